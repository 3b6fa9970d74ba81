/*
 * Checks when the ad manager starts an interstitial on the scripted network. The table test sets
 * the timer directly, applies a hold-back, runs the game and counts the ads shown, then optionally
 * releases the hold and counts again. The other tests follow one ad through dismissal or failure,
 * and check that a finished rewarded video also restarts the count. Setting the timer near its
 * limit spares running the full wait.
 */
using MergeTurrets.Board;

namespace MergeTurrets.Tests.Monetization;

/// <summary>When an interstitial starts: its two intervals, each hold-back, the postpone after a popup.</summary>
[Collection(GameStateCollection.Name)]
public class InterstitialTimerTests
{
    /// <summary>
    /// Before is the timer's starting value. Shown is the count after Run, and ShownAfter is how
    /// many more must come after Release and RunAfter.
    /// </summary>
    public sealed record Case(string Name, bool FirstSeen, float Before, Action<AdSession>? Hold, float Run, int Shown,
        Action<AdSession>? Release = null, float RunAfter = 0f, int ShownAfter = 0)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The timer's start plus the run decides each case: 148.5 + 1 = 149.5 stays below 150, while
    /// 149.5 + 1 = 150.5 passes it. A popup closing at 148 leaves 5 s to go, so 4.8 s show nothing
    /// and 0.4 s more bring the ad. While an ad shows, 149 stands still, so the 0.5 s after it only
    /// reach 149.5.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        // A fresh install waits 150 s, strictly past it.
        new("fresh install, 1 s before the first interval", false, 150f - 1.5f, null, 1f, 0),
        new("fresh install, just past the first interval", false, 150f - 0.5f, null, 1f, 1),
        // Once a full-screen ad was seen, 60 s.
        new("after the first ad, just past 60 s", true, 60f - 0.5f, null, 1f, 1),
        new("after the first ad, half a second short of 60 s", true, 59f, null, 0.5f, 0),
        new("a turret dragged: waits, starts on the first frame after the drop", false, 150.5f,
            LiftTurret, 2f, 0, s => s.Session.Host.ReleasePointer(), 0.05f, 1),
        new("a popup open: waits until it closes", false, 150.5f,
            s => s.Ui.isPopUpOpen = true, 2f, 0, s => s.Ui.isPopUpOpen = false, 0.05f, 1),
        new("the level-up screen open: waits until it closes", false, 150.5f,
            s => s.Ui.isSkillOpen = true, 2f, 0, s => s.Ui.isSkillOpen = false, 0.05f, 1),
        new("an ad showing: the timer does not count", false, 149f,
            s => s.Ads.isFullScreenAdShowing = true, 5f, 0, s => s.Ads.isFullScreenAdShowing = false, 0.5f, 0),
        new("no interstitial loaded: none starts", false, 150.5f, s => s.Net.InterstitialReady = false, 2f, 0,
            s => s.Net.InterstitialReady = true, 0.05f, 1),
        // A popup closing 2 s before due pushes it to 5 s after the close; 10 s before changes nothing.
        new("a popup closing 2 s before due: 5 s after the close", false, 148f, s => s.Ui.ClosePopup(), 4.8f, 0,
            null, 0.4f, 1),
        new("a popup closing 10 s before due: on time", false, 140f, s => s.Ui.ClosePopup(), 10.3f, 1),
        // Closing the level-up screen does not postpone.
        new("the level-up screen closing 2 s before due: on time", false, 148f,
            s => { s.Ui.isSkillOpen = true; s.Ui.isSkillOpen = false; }, 2.3f, 1),
    };

    /// <summary>The finger lifts the first merge place's turret and keeps holding it.</summary>
    private static void LiftTurret(AdSession s)
    {
        // The pointer is pressed before any frame runs, because the timer is already past due and
        // a frame with nothing holding it back would start the ad. The frames in between let the
        // game see the press and the move as separate steps.
        var host = s.Session.Host;
        var place = TurretManager.Instance!.mergeArea!.mergePlaces[0];
        var at = place.GetComponent<MergeTurrets.Engine.UI.UIRect>()!.WindowCenter;
        host.MovePointer(at);
        host.PressPointer();
        host.RunFrames(3);
        host.MovePointer(at + new System.Numerics.Vector2(0f, -120f));
        host.RunFrames(3);
        // Checked here so that a failed pick-up is reported as such and not as an ad that came too
        // early.
        Assert.True(TurretMover.isMoving, "the turret is being dragged");
    }

    [Theory, MemberData(nameof(Cases))]
    public void An_interstitial_starts_when_due_and_nothing_holds_it_back(Case c)
    {
        using var s = new AdSession();
        s.Net.InterstitialReady = true;
        // An ad that starts stays up for the rest of the case.
        s.Net.DismissInterstitialAtOnce = false;
        // The flag and the timer are set before Hold runs, since a hold such as ClosePopup acts on
        // the timer it finds.
        s.Ads.firstInterstitialShown = c.FirstSeen;
        s.Ads.interstitialTimer = c.Before;
        c.Hold?.Invoke(s);
        s.Seconds(c.Run);
        Assert.Equal(c.Shown, s.Net.InterstitialsShown);
        // Cases without a second phase end here.
        if (c.Release is null && c.RunAfter == 0f) return;
        c.Release?.Invoke(s);
        s.Seconds(c.RunAfter);
        Assert.Equal(c.Shown + c.ShownAfter, s.Net.InterstitialsShown);
    }

    [Fact]
    public void A_shown_interstitial_pauses_the_game_until_dismissed_then_counts_from_0_at_60_s()
    {
        using var s = new AdSession();
        s.Net.InterstitialReady = true;
        s.Net.DismissInterstitialAtOnce = false;
        s.Ads.interstitialTimer = 150.5f;
        s.Frames(1);
        Assert.Equal(1, s.Net.InterstitialsShown);
        Assert.True(s.Ads.IsFullScreenAdShowing);
        Assert.Equal(0f, s.TimeScale);
        s.Seconds(30f);
        Assert.Equal(0f, s.Ads.interstitialTimer); // no counting while it shows

        // The checks below run no frame first, so the dismissal must unpause the game within the
        // call.
        s.Net.DismissInterstitial();
        Assert.Equal(1f, s.TimeScale);
        Assert.True(s.Ads.firstInterstitialShown);
        Assert.Equal(new[] { "interstitial_progress", "fullscreen 1" }, s.Analytics.Lines);
        // The first ad has been seen, so the limit is now 60 s: 59.5 s are too few, and one more
        // second makes 60.5. The network still has an ad ready for it.
        s.Seconds(59.5f);
        Assert.Equal(1, s.Net.InterstitialsShown);
        s.Seconds(1f);
        Assert.Equal(2, s.Net.InterstitialsShown);
    }

    [Fact]
    public void A_frame_of_a_second_or_more_adds_nothing_and_a_failed_interstitial_unpauses_and_is_not_counted()
    {
        using var s = new AdSession();
        s.Ads.interstitialTimer = 10f;
        // Three frames of 1 s would bring the timer to 13 if they counted. The normal frame length
        // is restored before the second half.
        s.Session.Host.FrameSeconds = 1f;
        s.Frames(3);
        Assert.Equal(10f, s.Ads.interstitialTimer);
        s.Session.Host.FrameSeconds = 1f / 60f;

        s.Net.InterstitialReady = true;
        s.Net.DismissInterstitialAtOnce = false;
        s.Ads.interstitialTimer = 150.5f;
        s.Frames(1);
        // A failure ends the pause as a dismissal does, but leaves firstInterstitialShown unset,
        // so the long first interval still applies.
        s.Net.FailInterstitial();
        Assert.False(s.Ads.IsFullScreenAdShowing);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Ads.firstInterstitialShown);
        Assert.DoesNotContain("fullscreen 1", s.Analytics.Lines);
    }

    [Fact]
    public void A_finished_rewarded_video_on_a_fresh_install_switches_to_60_s_and_restarts_the_count()
    {
        using var s = new AdSession();
        s.Net.InterstitialReady = true;
        // 100 s is below the first limit but above 60, so without the restart an interstitial
        // would be due as soon as the limit dropped.
        s.Ads.interstitialTimer = 100f;
        s.VideoReady();
        // The result is scripted before the call because the network reports it during
        // ShowRewardedVideo; no frame runs before the checks.
        s.Net.NextRewardedResult = MergeTurrets.Platform.Ads.RewardedResult.Finished;
        Assert.True(s.Ads.ShowRewardedVideo(new MergeTurrets.Monetization.Reward("test", null)));
        Assert.True(s.Ads.firstInterstitialShown);
        Assert.Equal(0f, s.Ads.interstitialTimer);
        Assert.Equal(60f, s.Ads.InterstitialThreshold);
    }
}
