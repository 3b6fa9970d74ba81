/*
 * Plays whole game sessions on a small config and checks when the two timed offers come, how long
 * a power-up runs and how long its button stays greyed afterwards. Start builds a session,
 * PlayDeclining takes it past both offers so that the permanent buttons are up, FlagSeconds
 * measures one use and WaitSeconds the wait that follows, so they are called in that order. Tests
 * of a restart run two sessions over one SaveSandbox folder and quit the first, so that the second
 * loads its save. PromptsManager.Instance and the active flags are static, so the manager is
 * fetched anew after each Start.
 */
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Core;
using MergeTurrets.Tests.Persistence;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Tests.Monetization;

/// <summary>The timed offers in the whole game: when they come, once per install, how long the power-ups last and the wait between two uses.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PromptsTests
{
    /// <summary>
    /// The expected values below rest on these numbers. The income offer is due at 5 s and the
    /// fire-rate offer at 8 s, so 9 s of play covers both. Income uses last 60 s, then 120 s, with
    /// waits of 20 s, then 40 s; a fire-rate use lasts 30 s with a wait of 10 s.
    /// </summary>
    private const string Config = """{"IncomePopupShowTime":5,"FireRatePopupShowTime":8,"IncomeRateTimes":{"data":[60,120]},"FireRateTimes":{"data":[30]},"IncomeRateWaits":{"data":[20,40]},"FireRateWaits":{"data":[10]}}""";

    /// <summary>
    /// Tests that need a second launch pass the same folder twice. The three frames and the check
    /// make PromptsManager.Instance ready to use as soon as this returns.
    /// </summary>
    private static GameSession Start(string? folder = null)
    {
        var session = new GameSession(GameSession.WithoutLevelUps(Config), folder: folder);
        session.Host.RunFrames(3);
        Assert.NotNull(PromptsManager.Instance);
        return session;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time, declining each offer popup as it shows.</summary>
    private static void PlayDeclining(GameSession s, float seconds)
    {
        double end = s.World.Time.Time + seconds;
        // The end is set in game time, which stands still while a popup shows. So the popup is
        // declined before the frame is run; otherwise only the cap of 36000 frames would end the
        // loop.
        for (int f = 0; f < 60 * 600 && s.World.Time.Time < end; f++)
        {
            if (UIManager.Instance is { IsPopUpShown: true, popUp: { } view }) view.OnNoThanksClick();
            s.Host.RunFrame();
        }
    }

    /// <summary>Runs until the double-income offer has been made; its timer then says on which tick it came.</summary>
    private static float TimerWhenIncomeOffered(GameSession s, float holdFrom, float holdTo)
    {
        var prompts = PromptsManager.Instance!;
        // a point on the board's wall, where a press moves nothing
        s.Host.MovePointer(s.Host.WorldToWindow(new System.Numerics.Vector2(-4.4f, 0f)));
        double start = s.World.Time.Time;
        for (int f = 0; f < 60 * 20 && !prompts.doubleIncomePrompt.isPromptShown; f++)
        {
            double t = s.World.Time.Time - start;
            // The finger is down while holdFrom <= t < holdTo, so 0 and 0 never press. With 4.5
            // and 5.5 the tick at 5 s finds it down, and the offer comes on the next one, when the
            // timer reads 6.
            if (t >= holdFrom && t < holdTo) s.Host.PressPointer(); else s.Host.ReleasePointer();
            s.Host.RunFrame();
        }
        // The loop may end in the middle of a hold, so the pointer is let go here.
        s.Host.ReleasePointer();
        Assert.True(prompts.doubleIncomePrompt.isPromptShown, "the offer never came");
        return prompts.doubleIncomePrompt.timer;
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]     // no touch: on the fifth second
    [InlineData(4.5f, 5.5f, 6f)] // a finger down at the fifth tick: one second later
    [InlineData(4.5f, 6.5f, 7f)] // held over two ticks: two seconds later
    [InlineData(1f, 3f, 5f)]     // a touch before it is due changes nothing
    public void The_double_income_offer_comes_after_its_play_time_and_waits_while_the_player_touches(float holdFrom, float holdTo, float expectedTimer)
    {
        using var s = Start();
        Assert.Equal(expectedTimer, TimerWhenIncomeOffered(s, holdFrom, holdTo));
    }

    [Fact]
    public void Each_offer_is_made_once_per_install_and_its_button_stays_from_the_first_tick_of_the_next_launch()
    {
        using var sandbox = new SaveSandbox();
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            Assert.False(p.permaIncomeButton!.ActiveSelf);
            // A declined offer counts as made: both prompts are marked as shown and both permanent
            // buttons appear.
            PlayDeclining(s, 9f);
            Assert.True(p.doubleIncomePrompt.isPromptShown);
            Assert.True(p.fireRatePrompt.isPromptShown);
            Assert.True(p.permaIncomeButton.ActiveSelf);
            Assert.True(p.permaFireButton!.ActiveSelf);
            s.Quit();
        }
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            // Start has run only three frames, far from the 5 s and 8 s, so these states come from
            // the save and not from the timers.
            Assert.True(p.doubleIncomePrompt.isPromptShown);
            Assert.True(p.permaIncomeButton!.ActiveSelf);
            Assert.True(p.permaFireButton!.ActiveSelf);
            // Ten seconds is past both due times, so an offer made again would be open by now.
            s.Host.RunSeconds(10f);
            Assert.False(UIManager.Instance!.isPopUpOpen); // not offered again
            Assert.Equal(0f, p.doubleIncomePrompt.timer); // nothing counts towards an offer made already
        }
    }

    /// <summary>Seconds of game time the double-income flag stays up after one activation.</summary>
    private static int FlagSeconds(GameSession s, PowerUp powerUp, Func<bool> flag)
    {
        var p = PromptsManager.Instance!;
        powerUp.Activate();
        int up = 0;
        // Seconds before the flag comes up are passed over, and the first one with it down after
        // that ends the count, so a 60 s use gives 60. The 400 rounds leave room for the longest
        // use, 120 s; a flag that never comes up gives 0.
        for (int second = 0; second < 400; second++)
        {
            s.Host.RunSeconds(1f);
            if (!flag()) { if (up > 0) break; continue; }
            up++;
            // This bears on the income power-up only; for the fire-rate one the comparison is
            // false and the check passes.
            Assert.False(p.permaIncomeButton!.ActiveSelf && powerUp == p.doubleIncomePowerUp, "the offer button shows while it runs");
        }
        return up;
    }

    [Fact]
    public void Power_ups_last_one_step_of_their_list_per_use_and_the_last_step_repeats()
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        PlayDeclining(s, 9f); // both offers made and declined: the buttons are up
        // The elements are evaluated in order, so these are three uses in a row. FlagSeconds calls
        // Activate directly, without button or video, and the wait after one use does not hold up
        // the next. The third use is past the end of the list and gets 120 s again.
        Assert.Equal(new[] { 60, 120, 120 }, new[]
        {
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive),
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive),
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive),
        });
        Assert.Equal(30, FlagSeconds(s, p.doubleFireRatePowerup, () => PromptsManager.doubleFireRatePowerActive));
        Assert.True(p.permaIncomeButton!.ActiveSelf);
        Assert.False(p.incomeCountdown!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RewardedResult.Finished, true)]
    [InlineData(RewardedResult.Skipped, false)]
    [InlineData(RewardedResult.Failed, false)]
    public void A_tap_on_a_permanent_button_runs_the_power_up_only_for_a_finished_video(RewardedResult result, bool runs)
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        PlayDeclining(s, 9f);
        var ads = s.Ads!;
        ads.RewardedAvailable = true;
        // Called by hand so that AdManager knows of the video now and not at its next poll.
        AdManager.Instance!.CheckRewardedAvailable();
        // With no result set beforehand the video stays up after the tap, so its reward can be
        // looked at before the test ends it.
        ads.NextRewardedResult = null;
        s.Host.Tap(p.permaFireButton!.GetComponent<UIRect>()!.WindowCenter);
        Assert.Equal(1, ads.RewardedShown);
        Assert.Equal(PromptsManager.doubleFireRatePopup, AdManager.Instance.currentReward!.rewardId);
        ads.EndRewarded(result);
        // A little over a second, so that at least one tick passes and the flag, countdown and
        // button can follow the result.
        s.Host.RunSeconds(1.1f);
        Assert.Equal(runs, PromptsManager.doubleFireRatePowerActive);
        Assert.Equal(runs, p.fireCountdown!.GameObject.ActiveSelf);
        Assert.Equal(!runs, p.permaFireButton.ActiveSelf);
        Assert.False(PromptsManager.doubleIncomePowerActive);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_while_a_power_up_runs()
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        PlayDeclining(s, 9f);
        p.doubleIncomePowerUp.Activate();
        // The half second keeps the reading clear of a tick, where one frame more or less would
        // change the text.
        s.Host.RunSeconds(10.5f);
        Assert.True(p.incomeCountdown!.GameObject.ActiveSelf);
        Assert.False(p.permaIncomeButton!.ActiveSelf);
        Assert.Equal("0:51", p.incomeCountdown.timeText!.Text); // ten ticks of 60: up for the 51 to come, this one included
    }

    [Fact]
    public void Closing_the_game_mid_use_ends_the_power_up_and_the_cut_use_is_not_counted()
    {
        using var sandbox = new SaveSandbox();
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            PlayDeclining(s, 9f);
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive); // the 60 s use, counted
            // This is the second use, of 120 s, and quitting 20 s into it cuts it short.
            p.doubleIncomePowerUp.Activate();
            s.Host.RunSeconds(20f);
            Assert.True(PromptsManager.doubleIncomePowerActive);
            s.Quit();
        }
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            s.Host.RunSeconds(2f);
            Assert.False(PromptsManager.doubleIncomePowerActive);
            Assert.False(p.doubleIncomePowerUp.isActive);
            Assert.True(p.permaIncomeButton!.GetComponent<Button>()!.Interactable, "a use cut short by quitting is followed by no wait");
            // The finished 60 s use was saved and has moved the list on, so the use after the
            // restart lasts 120 s.
            Assert.Equal(120, FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive));
        }
    }

    /// <summary>Ticks from now until the power-up's button can be taken again, checking the greyed face on each.</summary>
    private static int WaitSeconds(GameSession s, GameObject button, PowerUpWait face)
    {
        int greyed = 0;
        var b = button.GetComponent<Button>()!;
        // The step of one second stands in the loop header, so continue takes it too. The button
        // is looked at before any time runs, which counts a button already greyed on entry: a 20 s
        // wait gives 20.
        for (int second = 0; second < 400; second++, s.Host.RunSeconds(1f))
        {
            if (!button.ActiveSelf) continue; // the use is still running
            if (b.Interactable) break;
            greyed++;
            // The caption rounds up: with 12.3 s left it shows 13 s, so it does not reach zero
            // while the button is still greyed.
            Assert.Equal(PowerUpWait.Format((int)MathF.Ceiling(face.SecondsLeft)), face.caption!.Text);
            Assert.False(face.adSigns!.ActiveSelf, "the video sign shows on a waiting button");
        }
        return greyed;
    }

    [Fact]
    public void After_each_use_its_button_comes_back_greyed_for_one_step_of_the_wait_list_and_the_last_step_repeats()
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        PlayDeclining(s, 9f);
        var button = p.permaIncomeButton!;
        var waits = new List<int>();
        for (int use = 0; use < 3; use++)
        {
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive);
            // FlagSeconds stops at the first second with the flag down, which is where the wait
            // begins, so no greyed second is lost between the two.
            waits.Add(WaitSeconds(s, button, p.incomeWait!));
        }
        Assert.Equal(new[] { 20, 40, 40 }, waits);
        // After the wait the button must have its usual face back, with the offer's name in place
        // of the time and the video sign on.
        Assert.Equal("双倍收益", p.incomeWait!.caption!.Text);
        Assert.True(p.incomeWait.adSigns!.ActiveSelf);

        FlagSeconds(s, p.doubleFireRatePowerup, () => PromptsManager.doubleFireRatePowerActive);
        Assert.Equal(10, WaitSeconds(s, p.permaFireButton!, p.fireWait!));
    }

    [Fact]
    public void A_tap_during_the_wait_is_refused_with_the_time_left_and_starts_no_video()
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        PlayDeclining(s, 9f);
        var ads = s.Ads!;
        // A video is ready, so if the tap below starts none, the wait is the reason.
        ads.RewardedAvailable = true;
        AdManager.Instance!.CheckRewardedAvailable();
        FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive);
        // Five of the 20 s go by, which leaves a time in the teens, as the "00:1" below expects.
        s.Host.RunSeconds(5f);
        var rect = p.permaIncomeButton!.GetComponent<UIRect>()!;

        s.Host.Tap(rect.WindowCenter);
        Assert.Equal(0, ads.RewardedShown);
        Assert.Equal(PowerUpWait.WaitText + p.incomeWait!.caption!.Text, Toast.Instance!.Current);
        Assert.StartsWith(PowerUpWait.WaitText + "00:1", Toast.Instance.Current);
        p.ActivateDoubleIncome(); // nor by any other way in
        Assert.Equal(0, ads.RewardedShown);

        // Together with the 5 s before, this outlasts the 20 s wait, so the same tap now starts
        // the video.
        s.Host.RunSeconds(16f);
        s.Host.Tap(rect.WindowCenter);
        Assert.Equal(1, ads.RewardedShown);
    }

    [Fact]
    public void A_wait_left_at_quitting_goes_on_where_it_stood_at_the_next_launch()
    {
        using var sandbox = new SaveSandbox();
        float leftAtQuit;
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            PlayDeclining(s, 9f);
            FlagSeconds(s, p.doubleIncomePowerUp, () => PromptsManager.doubleIncomePowerActive);
            s.Host.RunSeconds(7f);
            leftAtQuit = p.doubleIncomePowerUp.waitLeft;
            // 20 s less 7 s leaves about 13 s; the range allows for where the ticks fall.
            Assert.InRange(leftAtQuit, 11f, 14f);
            s.Quit();
        }
        using (var s = Start(sandbox.Folder))
        {
            var p = PromptsManager.Instance!;
            // Equal to the last digit: the time between the two sessions is not taken off, and the
            // three frames of Start have not reached a tick.
            Assert.Equal(leftAtQuit, p.doubleIncomePowerUp.waitLeft);
            Assert.True(p.permaIncomeButton!.ActiveSelf);
            Assert.False(p.permaIncomeButton.GetComponent<Button>()!.Interactable);
            Assert.Equal(PowerUpWait.Format((int)leftAtQuit), p.incomeWait!.caption!.Text);
            // what was left, give or take the part of a second between the last tick and the quit
            Assert.InRange(WaitSeconds(s, p.permaIncomeButton, p.incomeWait), (int)leftAtQuit, (int)leftAtQuit + 1);
        }
    }

    /// <summary>
    /// A wait that is too long is cut to the 40 s step, while NaN, infinity and a negative number
    /// all become 0, which means no wait. Infinity is thus treated as a broken value and not as a
    /// long wait.
    /// </summary>
    public static TheoryData<float, float> SavedWaits => new()
    {
        // wait left in the save, wait left after loading (the list gives 40 s after the second use)
        { 12.5f, 12.5f },
        { 5000f, 40f },         // more than the list gives now (the remote wait was shortened)
        { float.NaN, 0f },
        { float.PositiveInfinity, 0f },
        { -3f, 0f },
    };

    [Theory]
    [MemberData(nameof(SavedWaits))]
    public void A_saved_wait_is_read_back_within_what_the_list_gives(float saved, float loaded)
    {
        using var s = Start();
        var p = PromptsManager.Instance!;
        // Two objects share one key: this one only writes the state to the save, and the one below
        // reads it back with its own lists. Index 2 is past the end of both lists and must still
        // come back as 2.
        var record = new PowerUp(p.doubleIncomePowerUp.timersKey) { currentTimeIndex = 2, waitLeft = saved };
        record.Save();
        var back = new PowerUp(p.doubleIncomePowerUp.timersKey, [60f], "IncomeRateWaits", [20f, 40f]);
        back.Load();
        Assert.Equal(2, back.currentTimeIndex);
        Assert.Equal(loaded, back.waitLeft);
    }
}
