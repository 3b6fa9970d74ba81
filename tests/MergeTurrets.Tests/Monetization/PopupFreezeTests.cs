/*
 * Opens offer popups in an AdSession and checks the time scale, the popup flags and the analytics
 * lines after each step. A test opens a popup through Offer, which counts claims and declines,
 * then runs frames or seconds so that it can show, and only then clicks its buttons or presses
 * keys. The popup is also set against other things that hold the pause or the screen: the level-up
 * screen, a drag, a video, the curtain sweep and quitting. TimeScale is the common measure, 0
 * while something holds the game and 1 once nothing does.
 */
using MergeTurrets.Engine.Input;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using PelkoGames;

namespace MergeTurrets.Tests.Monetization;

/// <summary>The reward popup: one at a time, after any drag, the game paused exactly while it is open.</summary>
[Collection(GameStateCollection.Name)]
public class PopupFreezeTests
{
    private static readonly PopUpInfo Info = new() { offerText = "双倍收益", claimText = "领取", extraInfo = "60 秒" };

    private sealed class Offer
    {
        public int Claimed, Declined;
        /// <summary>
        /// A callback passed in replaces the counting one, so a test that also wants the count has
        /// to raise it in its own lambda. The -1 is the level of an offer that has none.
        /// </summary>
        public void Open(AdSession s, string id = "test_offer", float delay = 0f, Action? onClaim = null, Action? onDecline = null) =>
            s.Ui.OpenPopup(Info, onClaim ?? (() => Claimed++), onDecline ?? (() => Declined++), id, delay, -1, "不用了");
    }

    [Fact]
    public void The_popup_pauses_the_game_after_its_delay_and_a_decline_runs_it_again()
    {
        using var s = new AdSession();
        var offer = new Offer();
        offer.Open(s, delay: 1f);
        // isPopUpOpen is true as soon as the offer is taken, IsPopUpShown only after the delay.
        // The checks at 0.9 s and 1.1 s stand on either side of the 1 s delay, and the game must
        // still run at the first.
        Assert.True(s.Ui.isPopUpOpen);
        s.Seconds(0.9f);
        Assert.False(s.Ui.IsPopUpShown);
        Assert.Equal(1f, s.TimeScale);
        s.Seconds(0.2f);
        Assert.True(s.Ui.IsPopUpShown);
        Assert.Equal(0f, s.TimeScale);
        Assert.True(s.Ui.popUpParent!.ActiveSelf);
        Assert.Equal(new[] { "offered test_offer" }, s.Analytics.Lines);

        // The decline is invisible for 2 s and fades in over the next half second, though the game is paused.
        Assert.False(s.Ui.popUp!.DeclineVisible);
        // The popup has been up for about 0.1 s, so this step ends near 1.7 s, short of the 2 s,
        // and the next one near 2.4 s, inside the fade.
        s.Seconds(1.6f);
        Assert.False(s.Ui.popUp.DeclineVisible);
        s.Seconds(0.7f);
        Assert.True(s.Ui.popUp.DeclineVisible);

        s.Ui.popUp.noThanksButton!.Click();
        Assert.Equal(1, offer.Declined);
        Assert.False(s.Ui.isPopUpOpen);
        Assert.False(s.Ui.popUpParent.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(new[] { "offered test_offer", "noThanks test_offer" }, s.Analytics.Lines);
    }

    [Fact]
    public void Two_offers_in_one_frame_the_second_is_declined_at_once_even_when_its_decline_closes_popups()
    {
        using var s = new AdSession();
        var first = new Offer();
        var second = new Offer();
        first.Open(s);
        // The second offer is refused inside OpenPopup, before any frame runs. The ClosePopup
        // called from that refusal must leave the first offer standing, while the plain ClosePopup
        // at the end of the test does close it.
        second.Open(s, "second", onDecline: () => { second.Declined++; s.Ui.ClosePopup(); });
        Assert.Equal(1, second.Declined);
        s.Frames(2);
        Assert.True(s.Ui.IsPopUpShown, "the first offer is still shown");
        Assert.Equal(0f, s.TimeScale);
        Assert.DoesNotContain("offered second", s.Analytics.Lines);
        s.Ui.ClosePopup();
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void An_offer_while_the_level_up_screen_is_open_is_declined_and_nothing_unpauses()
    {
        using var s = new AdSession();
        s.Ui.isSkillOpen = true;
        // The flag is set directly here, so the pause has to be worked out again by hand; the same
        // goes for clearing it below.
        s.Ui.UpdateTimeScale();
        var offer = new Offer();
        offer.Open(s, onDecline: () => { offer.Declined++; s.Ui.ClosePopup(); });
        Assert.Equal(1, offer.Declined);
        Assert.False(s.Ui.isPopUpOpen);
        Assert.Equal(0f, s.TimeScale);
        s.Ui.isSkillOpen = false;
        s.Ui.UpdateTimeScale();
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void The_popup_waits_for_a_drag_to_end_and_no_level_up_opens_meanwhile()
    {
        using var s = new AdSession();
        var host = s.Session.Host;
        var place = MergeTurrets.Board.TurretManager.Instance!.mergeArea!.mergePlaces[0];
        var at = place.GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter;
        host.MovePointer(at);
        host.PressPointer();
        host.RunFrames(3);
        host.MovePointer(at + new System.Numerics.Vector2(0f, -120f));
        host.RunFrames(3);
        // Guards the set-up: the popup is only put to the test if a drag is really under way when
        // it is offered.
        Assert.True(MergeTurrets.Board.TurretMover.isMoving);

        // The offer has no delay, so the drag alone holds it back for the whole second, and the
        // game must keep running or the drag could not go on.
        new Offer().Open(s);
        s.Seconds(1f);
        Assert.False(s.Ui.IsPopUpShown);
        Assert.Equal(1f, s.TimeScale);
        Assert.True(MergeTurrets.Progression.LevelUpProgressManager.LevelUpHeldBack, "a level-up waits for the popup");

        host.ReleasePointer();
        // The drop may take several frames, so up to 120 are allowed, and one more lets the
        // waiting popup show.
        Assert.True(host.RunUntil(() => !MergeTurrets.Board.TurretMover.isMoving, 120), "the drag ends though a popup waits");
        s.Frames(1);
        Assert.True(s.Ui.IsPopUpShown);
        Assert.Equal(0f, s.TimeScale);
    }

    [Fact]
    public void Claiming_with_a_video_closes_the_popup_and_the_video_pays_once_then_the_game_runs()
    {
        using var s = new AdSession();
        s.VideoReady();
        int paid = 0;
        new Offer().Open(s, "double_income_popup",
            onClaim: () => s.Ads.ShowRewardedVideo(new Reward("double_income_popup", () => paid++)));
        s.Frames(2);
        s.Ui.popUp!.claimButton!.Click();
        // The claim callback has started the video within the click, so by now the popup is closed
        // and the ad alone accounts for the time scale of 0.
        Assert.False(s.Ui.isPopUpOpen);
        Assert.True(s.Ads.IsFullScreenAdShowing);
        Assert.Equal(0f, s.TimeScale); // the video pauses the game in its turn
        s.Net.EndRewarded(RewardedResult.Finished);
        // The repeated result must find nothing left to pay: paid stays 1 and the analytics end in
        // a single "rewarded 1".
        s.Net.EndRewarded(RewardedResult.Finished);
        Assert.Equal(1, paid);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(new[] { "offered double_income_popup", "claimTapped double_income_popup", "impression double_income_popup",
            "successful double_income_popup", "rewarded 1" }, s.Analytics.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_with_an_offer_open_pays_its_decline_once_before_the_save(bool shown)
    {
        using var folder = new MergeTurrets.Tests.Board.TempFolder();
        double before;
        using (var s = new AdSession(folder: folder.Path))
        {
            var game = s.Session.Game;
            before = game.Coins;
            int declines = 0;
            // With a delay of 30 s the two frames are far too few for the popup to show, so the
            // false case quits with an offer that is open but unseen. Its decline is owed all the
            // same.
            new Offer().Open(s, "offline_income", delay: shown ? 0f : 30f, onDecline: () => { declines++; game.Coins += 500; });
            s.Frames(2);
            Assert.Equal(shown, s.Ui.IsPopUpShown);
            s.Session.Quit();
            // A second quit must not run the decline again, or the player would be paid 1000 in
            // place of 500.
            s.Session.Quit();
            Assert.Equal(1, declines);
            Assert.False(s.Ui.isPopUpOpen);
        }
        // This session loads what the first one saved in the same folder. Coins added after the
        // last save would be missing here, so before + 500 shows that the decline was paid in
        // time.
        using var again = new AdSession(folder: folder.Path);
        Assert.Equal(before + 500, again.Session.Game.Coins, 3);
    }

    [Fact]
    public void Claiming_without_a_video_leaves_the_popup_open_with_its_loading_mark()
    {
        using var s = new AdSession();
        var offer = new Offer();
        // With no video available this claim does nothing, and the popup must then stay up with
        // the game still paused.
        offer.Open(s, onClaim: () => { if (s.Ads.isRewardedAvailable) offer.Claimed++; });
        s.Frames(2);
        Assert.True(s.Ui.popUp!.loadingImage!.ActiveSelf);
        Assert.False(s.Ui.popUp.adImage!.ActiveSelf);
        s.Ui.popUp.claimButton!.Click();
        Assert.True(s.Ui.IsPopUpShown);
        Assert.Equal(0, offer.Claimed);
        Assert.Equal(0f, s.TimeScale);

        // The network's flag alone changes nothing on screen; the ad sign takes the place of the
        // loading mark only when the next poll has seen it.
        s.Net.RewardedAvailable = true;
        s.Seconds(2.1f); // the availability poll runs on unscaled time
        Assert.True(s.Ui.popUp.adImage.ActiveSelf);
        Assert.False(s.Ui.popUp.loadingImage.ActiveSelf);
    }

    [Fact]
    public void A_video_ending_while_the_level_up_screen_is_open_keeps_the_game_paused()
    {
        using var s = new AdSession();
        s.VideoReady();
        s.Ui.isSkillOpen = true;
        s.Ui.UpdateTimeScale();
        s.Ads.ShowRewardedVideo(new Reward("rw_increment_Clone", null));
        // The end of the video takes away only the video's own reason to pause. isSkillOpen still
        // holds the game, so the time scale stays 0 until that is cleared too.
        s.Net.EndRewarded(RewardedResult.Skipped);
        Assert.Equal(0f, s.TimeScale);
        s.Ui.isSkillOpen = false;
        s.Ui.UpdateTimeScale();
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void Esc_declines_the_popup_closes_the_drawer_and_leaves_the_level_up_screen_alone()
    {
        using var s = new AdSession();
        var offer = new Offer();
        offer.Open(s);
        s.Frames(2);
        // Escape has to act as the decline button does: the callback runs once, the popup closes
        // and the game goes on.
        s.Session.Host.TapKey(Key.Escape);
        Assert.Equal(1, offer.Declined);
        Assert.False(s.Ui.isPopUpOpen);
        Assert.Equal(1f, s.TimeScale);

        s.Ui.OnOptionsClicked();
        Assert.True(s.Ui.isOptionsOpen);
        s.Frames(2);
        s.Session.Host.TapKey(Key.Escape);
        Assert.False(s.Ui.isOptionsOpen);
        Assert.False(s.Ui.bgDarkButton!.ActiveSelf);

        s.Ui.isSkillOpen = true;
        s.Ui.UpdateTimeScale();
        // The level-up screen is the exception: the key must neither close it nor lift its pause.
        s.Session.Host.TapKey(Key.Escape);
        Assert.True(s.Ui.isSkillOpen);
        Assert.Equal(0f, s.TimeScale);
    }

    [Fact]
    public void A_popup_during_a_map_sweep_holds_the_curtain_and_closing_it_lets_the_sweep_finish()
    {
        using var s = new AdSession();
        s.Ui.ApplyTransition();
        // Stops part of the way through the sweep, so that the popup catches the curtain in
        // motion.
        s.Seconds(0.3f);
        new Offer().Open(s);
        s.Frames(2);
        float held = s.Ui.CurtainX;
        s.Seconds(2f);
        // The comparison is exact: with the time scale at 0 the curtain must not move at all in 2
        // s.
        Assert.Equal(held, s.Ui.CurtainX);
        s.Ui.ClosePopup();
        s.Seconds(1.5f);
        Assert.Equal(UIManager.CurtainWidth, s.Ui.CurtainX);
        Assert.Equal(1f, s.TimeScale);

        // A second sweep while one runs completes the first at once: the curtain never stops half-way.
        s.Ui.ApplyTransition();
        s.Seconds(0.5f);
        s.Ui.ApplyReverseTransition();
        // The reverse sweep sets out from +CurtainWidth, where the first was completed to, so
        // after 0.75 s it is about half-way, near 0, and 0.8 s more brings it to -CurtainWidth.
        // Setting out from where the first sweep was cut off would miss the middle at this moment.
        s.Seconds(0.75f);
        Assert.InRange(s.Ui.CurtainX, -1f, 1f);
        s.Seconds(0.8f);
        Assert.Equal(-UIManager.CurtainWidth, s.Ui.CurtainX);
    }
}
