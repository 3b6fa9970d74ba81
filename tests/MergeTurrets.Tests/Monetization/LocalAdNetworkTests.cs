/*
 * Drives the local ad network's card in a headless game, mostly through a grid cell that is
 * unlocked by watching a video. WatchCellVideo waits for a video, taps the cell and leaves the
 * card up with the game paused; each test then lets time pass and ends the card in its own way.
 * The outcome is read from the cell, the time scale and the recorded analytics lines.
 */
using MergeTurrets.Board;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Board;

namespace MergeTurrets.Tests.Monetization;

/// <summary>
/// The desktop's own ad network in a headless game: its card, its countdown and close button, what
/// each way of ending reports, and a reward earned just before the window closes.
/// </summary>
[Collection(GameStateCollection.Name)]
public class LocalAdNetworkTests
{
    private static LocalAdNetwork Network(AdSession s) => s.Session.World.FindObjectOfType<LocalAdNetwork>()!;

    /// <summary>
    /// Gives the first video cell that is still locked, so after an unlock it would find another
    /// one; tests keep the cell they tapped.
    /// </summary>
    private static Cell VideoCell() => GridHelper.Instance!.cells.Find(c => c.data.isFree && !c.data.isUnlocked)!;

    /// <summary>Waits for the first video to load, then taps the video cell.</summary>
    private static Cell WatchCellVideo(AdSession s)
    {
        // The wait is on the ad manager's flag, not the network's, because the cell's mark depends
        // on what the manager knows.
        Assert.True(s.Session.Host.RunUntil(() => s.Ads.isRewardedAvailable, 60 * 10), "the first video loads");
        var cell = VideoCell();
        Assert.True(cell.rwWatchable!.ActiveSelf, "the cell shows its video mark");
        cell.ClickToUnlock();
        Assert.True(Network(s).CardShowing);
        Assert.Equal(0f, s.TimeScale);
        return cell;
    }

    [Fact]
    public void A_video_asked_for_before_it_loaded_fails_and_the_cell_shows_its_loading_mark()
    {
        using var s = new AdSession(localAds: true);
        var net = Network(s);
        Assert.False(net.IsRewardedVideoAvailable);
        Assert.True(VideoCell().rwLoading!.ActiveSelf);
        RewardedResult? got = null;
        // The manager's callback is swapped out to catch the result and put back afterwards. The
        // failure arrives within the call, so got is already set.
        var keep = net.RewardedResultCallback;
        net.RewardedResultCallback = r => got = r;
        net.ShowRewardedVideo();
        net.RewardedResultCallback = keep;
        Assert.Equal(RewardedResult.Failed, got);
        Assert.False(net.CardShowing);
    }

    [Fact]
    public void Closed_before_the_countdown_ends_it_is_skipped_and_pays_nothing()
    {
        using var s = new AdSession(localAds: true);
        var cell = WatchCellVideo(s);
        var net = Network(s);
        // The card's countdown goes on although the game's time scale is 0.
        s.Seconds(1f);
        Assert.False(net.CloseVisible, "no close button in the first seconds");
        // Together with the second above, this passes rewardedCloseAfter but not the video's end,
        // so closing now counts as a skip.
        s.Seconds(net.rewardedCloseAfter);
        Assert.True(net.CloseVisible);
        net.Close();
        Assert.False(cell.data.isUnlocked);
        Assert.Equal(1f, s.TimeScale);
        Assert.Contains("skipped cell_unlock", s.Analytics.Lines);
        Assert.False(s.Ads.isRewardedAvailable || net.IsRewardedVideoAvailable, "the next video is still loading");
        // The extra 2.5 s give the ad manager time to notice the loaded video.
        s.Seconds(net.loadSeconds + 2.5f);
        Assert.True(s.Ads.isRewardedAvailable);
    }

    [Fact]
    public void Watched_to_the_end_it_pays_once_on_close_and_focus_loss_meanwhile_changes_nothing()
    {
        using var s = new AdSession(localAds: true);
        var cell = WatchCellVideo(s);
        var net = Network(s);
        s.Seconds(2f);
        // Losing and regaining focus must neither close the card nor pay early.
        s.Session.World.NotifyApplicationFocus(false);
        s.Session.World.NotifyApplicationFocus(true);
        Assert.True(net.CardShowing);
        Assert.False(cell.data.isUnlocked);
        s.Seconds(net.rewardedSeconds);
        Assert.True(net.CloseVisible);
        Assert.False(cell.data.isUnlocked, "paid when the card closes");
        net.Close();
        // The second Close must do nothing; the single "successful" line below proves that the
        // reward was paid once.
        net.Close();
        Assert.True(cell.data.isUnlocked);
        Assert.Single(s.Analytics.Lines, l => l == "successful cell_unlock");
        Assert.Equal(1f, s.TimeScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_window_closing_with_the_card_up_pays_an_earned_reward_before_the_save(bool watchedToTheEnd, bool unlockedAfterRestart)
    {
        // The folder is declared outside the first session so that its save survives for the
        // second one, which opens only after the first is disposed.
        using var folder = new TempFolder();
        string name;
        using (var s = new AdSession(folder: folder.Path, localAds: true))
        {
            var cell = WatchCellVideo(s);
            // The restart builds new cells, so the name is what identifies this one in both games.
            name = cell.data.name;
            s.Seconds(watchedToTheEnd ? Network(s).rewardedSeconds + 0.5f : 2f);
            s.Session.Quit();
            // Checked straight after Quit, so the reward must be paid during shutdown and not on
            // the next start.
            Assert.Equal(unlockedAfterRestart, cell.data.isUnlocked);
        }
        using var again = new AdSession(folder: folder.Path);
        Assert.Equal(unlockedAfterRestart, GridHelper.Instance!.cells.Find(c => c.data.name == name)!.data.isUnlocked);
        // The pause under the card must not carry over into the restarted game.
        Assert.Equal(1f, again.Session.World.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_then_the_game_runs()
    {
        using var s = new AdSession(localAds: true);
        var net = Network(s);
        // The interstitial has to load before the timer is pushed past its limit, or the single
        // frame below would show nothing.
        s.Seconds(net.loadSeconds + 0.5f);
        s.Ads.interstitialTimer = 150.5f;
        s.Frames(1);
        Assert.True(net.CardShowing);
        Assert.Equal(0f, s.TimeScale);
        // Stops 1 s before the countdown's end; the next 1.2 s go 0.2 s past it.
        s.Seconds(net.interstitialSeconds - 1f);
        Assert.False(net.CloseVisible);
        s.Seconds(1.2f);
        Assert.True(net.CloseVisible);
        // Escape must close the card like the close button once that is visible.
        s.Session.Host.TapKey(MergeTurrets.Engine.Input.Key.Escape);
        Assert.False(net.CardShowing);
        Assert.Equal(1f, s.TimeScale);
        Assert.Contains("interstitial_progress", s.Analytics.Lines);
    }

    [Fact]
    public void Unattended_the_card_closes_itself_when_watched_so_the_game_never_waits_on_it()
    {
        using var s = new AdSession(localAds: true);
        var net = Network(s);
        // Set before the card opens, so that nobody has to press close: 0.2 s after the video's
        // end the card is gone and the cell paid.
        net.closeWhenDone = true;
        var cell = WatchCellVideo(s);
        s.Seconds(net.rewardedSeconds + 0.2f);
        Assert.False(net.CardShowing);
        Assert.True(cell.data.isUnlocked);
        Assert.Equal(1f, s.TimeScale);
    }
}
