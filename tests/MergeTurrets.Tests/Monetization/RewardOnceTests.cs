/*
 * Asks s.Ads for rewarded videos, lets s.Net report the results by hand through EndRewarded, and
 * counts the pay and failure callbacks of each Reward. The Cases table gives the availability, the
 * results in order and the expected outcome, and one theory plays every row. Separate tests cover
 * a second request during a video, the availability event and the banner. Availability is set
 * before the show, since a show without it is refused.
 */
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;

namespace MergeTurrets.Tests.Monetization;

/// <summary>A rewarded video pays its reward exactly once, whatever the network reports and in whatever order.</summary>
[Collection(GameStateCollection.Name)]
public class RewardOnceTests
{
    /// <param name="Results">What the network reports after the show, in order.</param>
    public sealed record Case(string Name, bool Available, RewardedResult[] Results, bool Started, int Paid, int Failed, string[] Analytics)
    {
        /// <summary>
        /// Names each row in the test's display name, in place of the record's full list of
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly RewardedResult F = RewardedResult.Finished, S = RewardedResult.Skipped, X = RewardedResult.Failed;

    /// <summary>
    /// The first result settles the matter: [F, F] pays once, and [S, F] fails once and pays
    /// nothing. A show that is refused still logs its impression and calls the failure callback,
    /// and a Finished that arrives afterwards has no reward to pay.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("watched to the end", true, [F], true, 1, 0, ["impression r", "successful r", "rewarded 1"]),
        new("a second Finished", true, [F, F], true, 1, 0, ["impression r", "successful r", "rewarded 1"]),
        new("skipped", true, [S], true, 0, 1, ["impression r", "skipped r"]),
        new("Finished after Skipped", true, [S, F], true, 0, 1, ["impression r", "skipped r"]),
        new("failed while showing", true, [X], true, 0, 1, ["impression r", "failed r"]),
        new("Finished after Failed", true, [X, F], true, 0, 1, ["impression r", "failed r"]),
        new("no video available", false, [], false, 0, 1, ["impression r"]),
        new("no video available, then a stray Finished", false, [F], false, 0, 1, ["impression r"]),
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_reward_is_paid_at_most_once_and_the_game_runs_again(Case c)
    {
        using var s = new AdSession();
        s.VideoReady(c.Available);
        int paid = 0, failed = 0;
        bool started = s.Ads.ShowRewardedVideo(new Reward("r", () => paid++, null, () => failed++));
        Assert.Equal(c.Started, started);
        // Only a video that has started may pause the game; a refused one leaves it running.
        Assert.Equal(c.Started ? 0f : 1f, s.TimeScale);
        foreach (var result in c.Results) s.Net.EndRewarded(result);
        s.Frames(2);

        Assert.Equal(c.Paid, paid);
        Assert.Equal(c.Failed, failed);
        Assert.Equal(c.Analytics, s.Analytics.Lines);
        Assert.False(s.Ads.IsFullScreenAdShowing);
        Assert.Equal(1f, s.TimeScale);
    }

    [Fact]
    public void A_second_request_while_a_video_shows_is_refused_and_the_first_still_pays_once()
    {
        using var s = new AdSession();
        s.VideoReady();
        int first = 0, second = 0, secondFailed = 0;
        Assert.True(s.Ads.ShowRewardedVideo(new Reward("a", () => first++)));
        // The refused reward gets its own failure callback and must not take the first one's
        // place, or the Finished below would pay b.
        Assert.False(s.Ads.ShowRewardedVideo(new Reward("b", () => second++, null, () => secondFailed++)));
        s.Net.EndRewarded(RewardedResult.Finished);
        Assert.Equal((1, 0, 1), (first, second, secondFailed));
    }

    [Fact]
    public void Availability_is_announced_on_a_change_only()
    {
        using var s = new AdSession();
        int raised = 0;
        s.Ads.OnRewardedLoadEvent += () => raised++;
        // Several polls pass in which the video stays unavailable, and none of them may raise the
        // event.
        s.Seconds(5f);
        Assert.Equal(0, raised);
        s.Net.RewardedAvailable = true;
        s.Seconds(2.1f);
        Assert.Equal(1, raised);
        Assert.True(s.Ads.isRewardedAvailable);
        s.Seconds(6f);
        Assert.Equal(1, raised);
        s.Net.RewardedAvailable = false;
        // Losing the video is a change as well, so the count goes to 2, though the 6 s with it
        // still available added nothing.
        s.Seconds(2.1f);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void The_banner_shows_once_the_sdk_is_up_and_the_tutorial_over()
    {
        using var s = new AdSession();
        s.Seconds(1f); // the banner routine looks again every half second
        // The routine has looked more than once by now, so a count of exactly 1 also shows that it
        // does not put up a second banner.
        Assert.Equal(1, s.Net.BannersShown);
        Assert.Equal("1f0c8a3d5", s.Net.AppKey);
        s.Net.ClickAd();
        Assert.Equal(new[] { "banner_ad_tapped" }, s.Analytics.Lines);
    }
}
