/*
 * Exercises the UI manager through an AdSession: the options drawer with its switches and added
 * rows, the privacy page, panels opened by name, and the coin counter. Most steps call the manager
 * or click a button directly, then let time or frames pass only where something has to move or be
 * laid out. The sound test also starts a second session on the same folder to see the setting come
 * back.
 */
using MergeTurrets.Engine.UI;
using MergeTurrets.Tests.Board;
using MergeTurrets.Tests.Monetization;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Tests.UI;

/// <summary>The UI manager's panels, switches and options drawer.</summary>
[Collection(GameStateCollection.Name)]
public class UIManagerTests
{
    [Fact]
    public void Sound_switched_off_in_the_drawer_stays_off_after_a_restart()
    {
        using var folder = new TempFolder();
        using (var s = new AdSession(folder: folder.Path))
        {
            s.Ui.OnOptionsClicked();
            s.Seconds(0.5f);
            // The manager exposes only the icon; the button that takes the click sits on its
            // parent object.
            var soundButton = s.Ui.Sound!.Transform.Parent!.GameObject.GetComponent<Button>()!;
            Assert.True(soundButton.GameObject.ActiveInHierarchy, "the sound switch shows in the open drawer");
            soundButton.Click();
            Assert.False(s.Session.Game.SoundOn);
            Assert.True(s.Session.World.Audio.Paused);
            Assert.Same(UiIcons.SoundOff, s.Ui.Sound.Drawable);
            s.Session.Quit();
        }
        using var again = new AdSession(folder: folder.Path);
        Assert.False(again.Session.Game.SoundOn);
        Assert.True(again.Session.World.Audio.Paused);
        Assert.Same(UiIcons.SoundOff, again.Ui.Sound!.Drawable);
        // Vibration was not touched, so its icon must still show on: the restart brings back the
        // one switch that changed and leaves the other alone.
        Assert.Same(UiIcons.VibrationOn, again.Ui.Vibration!.Drawable);
    }

    [Fact]
    public void The_drawer_eases_between_45_and_160_over_its_backdrop_which_closes_it()
    {
        using var s = new AdSession();
        var strip = s.Ui.optionsContainer!;
        Assert.Equal(OptionsDrawer.ClosedHeight, strip.SizeDelta.Y);
        s.Ui.OnOptionsClicked();
        s.Seconds(0.2f);
        // Partway through, only the direction is checked; the exact height is compared after half
        // a second in all, when the easing must have finished.
        Assert.True(strip.SizeDelta.Y > OptionsDrawer.ClosedHeight);
        s.Seconds(0.3f);
        Assert.Equal(OptionsDrawer.OpenHeight, strip.SizeDelta.Y, 0.01f);
        Assert.True(s.Ui.bgDarkButton!.ActiveSelf);
        Assert.Equal(Tag.BLACK_BG, s.Ui.bgDarkButton.Tag);

        s.Ui.bgDarkButton.GetComponent<Button>()!.Click();
        // No time passes after the click, so the flag and the backdrop must change at once, while
        // the strip takes its time to shrink.
        Assert.False(s.Ui.isOptionsOpen);
        Assert.False(s.Ui.bgDarkButton.ActiveSelf);
        s.Seconds(0.5f);
        Assert.Equal(OptionsDrawer.ClosedHeight, strip.SizeDelta.Y, 0.01f);
    }

    [Fact]
    public void Rows_added_by_others_keep_their_order_switch_their_setting_and_a_dozen_fit_the_screen()
    {
        using var s = new AdSession();
        var options = s.Ui.Options;
        // The drawer already has rows of its own, so their count is taken first and skipped when
        // looking for the added ones.
        int before = options.RowCount;
        bool analytics = true;
        int exports = 0;
        // The row keeps no value itself: it reads through the getter and writes through the
        // setter, so a click turns the local variable from true to false.
        options.AddToggle("测试开关", () => analytics, v => analytics = v);
        options.AddButton("测试按钮", () => exports++);
        for (int i = 0; i < 10; i++) options.AddButton("设置" + i, () => { });
        Assert.Equal(PrivacyPage.Title, options.RowLabels[0]);
        Assert.Equal(new[] { "测试开关", "测试按钮" }, options.RowLabels.Skip(before).Take(2));

        Assert.True(options.ClickRow("测试开关"));
        Assert.False(analytics);
        Assert.True(options.ClickRow("测试按钮"));
        Assert.Equal(1, exports);
        // An unknown label is reported by the return value and does not throw.
        Assert.False(options.ClickRow("没有这一行"));

        s.Ui.OnOptionsClicked();
        s.Frames(2);
        // Measured with the drawer open and two frames run, with the twelve added rows on top of
        // the existing ones.
        var card = options.Card.CanvasRect;
        Assert.True(card.Y >= 0f, "the card stays on the screen");
        Assert.True(card.YMax <= s.Session.World.Canvas.Height);
    }

    [Fact]
    public void The_privacy_row_opens_a_page_naming_the_data_folder_and_what_is_kept_there()
    {
        using var s = new AdSession();
        s.Ui.Options.ClickRow(PrivacyPage.Title);
        var page = s.Ui.Privacy!;
        Assert.True(page.IsOpen);
        foreach (var word in new[] { s.Session.Folder, "save2.dat", "prefs.json", "crash.log", "analytics.jsonl", "关闭" })
            Assert.Contains(word, page.BodyText);
        // No frame runs between the key and the check, so Escape has to close the page while the
        // tap itself is handled.
        s.Session.Host.TapKey(MergeTurrets.Engine.Input.Key.Escape);
        Assert.False(page.IsOpen);
    }

    [Fact]
    public void Panels_open_by_name_the_short_form_skips_an_open_one_and_an_unknown_name_changes_nothing()
    {
        using var s = new AdSession();
        int setups = 0;
        // The setup callback counts real openings. Passing false runs it even when the panel is
        // already open, while the short form leaves an open panel alone, so the count goes 1, 1,
        // 2.
        s.Ui.UIPanelsDictionary[PanelNames.MainMenu].UIPanelSetup.Add(() => setups++);
        s.Ui.OpenPanel(PanelNames.MainMenu, false);
        s.Ui.OpenPanel(PanelNames.MainMenu);
        Assert.Equal(1, setups);
        s.Ui.OpenPanel(PanelNames.MainMenu, false);
        Assert.Equal(2, setups);
        s.Ui.OpenPanel(PanelNames.GameWin, true); // no such panel here: logged, the others stay as they were
        Assert.True(s.Ui.UIPanelsDictionary[PanelNames.MainMenu].UIPanel.ActiveSelf);
        s.Ui.CloseAllPanels();
        Assert.False(s.Ui.UIPanelsDictionary[PanelNames.MainMenu].UIPanel.ActiveSelf);
    }

    [Fact]
    public void The_coin_counter_follows_the_coins_and_the_level_end_decline_banks_once()
    {
        using var s = new AdSession();
        var game = s.Session.Game;
        game.Coins = 1500;
        Assert.Equal("1.5K", s.Ui.coinText!.Text);
        game.AccumulatedCoin = 200;
        s.Ui.canCheckForInput = true;
        s.Ui.OnNoThanksClicked();
        // The first click banks 1500 + 200 = 1700 and empties the accumulated coins; the second
        // must add nothing.
        s.Ui.OnNoThanksClicked();
        Assert.Equal(1700, game.Coins);
        Assert.Equal(0, game.AccumulatedCoin);
    }
}
