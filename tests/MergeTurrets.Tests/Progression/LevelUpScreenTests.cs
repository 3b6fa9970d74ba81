using System.Numerics;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Progression;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Progression;

/// <summary>
/// The level-up choice in the whole game, through the pointer: the bar fills from the balls
/// paid, the cards come up and freeze the game, a tap takes the free pick, a second tap asks for
/// a video for one more, and only a pick closes the screen.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelUpScreenTests
{
    // A bar that fills in a few balls; the timed offers far away.
    private const string Config = """{"ProgressSeconds":{"minSeconds":2,"maxSeconds":2,"progressToReachMax":1},"IncomePopupShowTime":86400,"FireRatePopupShowTime":86400}""";

    private static GameSession OpenLevelUp()
    {
        var s = new GameSession(Config);
        Assert.True(s.Host.RunUntil(() => UIManager.Instance is { isSkillOpen: true }, 60 * 120), "no level-up in two minutes");
        return s;
    }

    private static UIManager Ui => UIManager.Instance!;
    private static LevelUpProgressManager Progress => LevelUpProgressManager.Instance!;

    private static Vector2 CardPoint(int card) => Ui.popups[card].GameObject.GetComponent<UIRect>()!.WindowCenter;

    private static Vector2 ContinuePoint() => Ui.incrementalContinue!.GetComponentInChildren<Button>()!.GameObject.GetComponent<UIRect>()!.WindowCenter;

    private static IncrementType Kind(int card) => Enum.Parse<IncrementType>(Ui.popups[card].currentIncrement!.id);

    private static int LevelOf(IncrementType kind) => Progress.incrementDictionary[kind].level;

    /// <summary>The cards have grown in (their entrance runs on real time while the game stands).</summary>
    private static void WaitForCards(GameSession s) => s.Host.RunFrames(40);

    [Fact]
    public void The_bar_fills_the_cards_come_up_and_the_game_stands_still_behind_them()
    {
        using var s = OpenLevelUp();
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(Progress.GetProgressRatio() > 1f);
        Assert.True(Ui.levelUpPopupScreen!.ActiveInHierarchy);
        Assert.False(Ui.incrementalContinue!.ActiveInHierarchy);
        // the first curated offer, one card each, with its texts
        Assert.Equal(new[] { "IncreaseDmg", "DropSpeed", "OfflineIncome" }, Ui.popups.Select(c => c.currentIncrement!.id));
        Assert.Equal("火力增强", Ui.popups[0].nameTmp!.Text);
        Assert.Equal("等级 1", Ui.popups[0].levelTmp!.Text);
        Assert.All(Ui.popups, c => Assert.NotNull(c.incrementIcon!.Drawable));

        double time = s.World.Time.Time;
        double coins = s.Game.Coins;
        WaitForCards(s);
        s.Host.TapKey(Key.Escape); // Esc does not send the screen away
        s.Host.Tap(s.Host.WorldToWindow(Vector2.Zero)); // nor a tap on the backdrop
        s.Host.RunFrames(120);
        Assert.True(Ui.isSkillOpen);
        Assert.Equal(time, s.World.Time.Time);
        Assert.Equal(coins, s.Game.Coins);
    }

    public static TheoryData<int, int, RewardedResult?> Picks => new()
    {
        { 0, 1, RewardedResult.Finished },
        { 2, 0, RewardedResult.Finished }, // the first tap is free whichever card it is
        { 1, 2, RewardedResult.Skipped },
        { 0, 2, RewardedResult.Failed },
        { 0, 1, null },                    // no video to be had: the tap does nothing
    };

    [Theory, MemberData(nameof(Picks))]
    public void A_free_pick_then_an_extra_pick_paid_only_by_a_finished_video(int free, int extra, RewardedResult? video)
    {
        using var s = OpenLevelUp();
        var ads = s.Ads!;
        ads.RewardedAvailable = video is not null;
        AdManager.Instance!.CheckRewardedAvailable();
        ads.NextRewardedResult = null; // a video stays up until it is ended below
        WaitForCards(s);
        var freeKind = Kind(free);
        var extraKind = Kind(extra);
        int extraBefore = LevelOf(extraKind);

        s.Host.Tap(CardPoint(free));
        Assert.Equal(1, LevelOf(freeKind));
        Assert.Equal(1, Progress.GetProgressLevel());
        Assert.Equal(0, Progress.progress.amount);
        Assert.Equal(0, ads.RewardedShown); // the free pick never asks for a video
        Assert.True(Ui.popups[free].claimedObject!.ActiveInHierarchy);
        Assert.True(Ui.incrementalContinue!.ActiveInHierarchy);
        for (int i = 0; i < Ui.popups.Length; i++) Assert.Equal(i != free, Ui.popups[i].rwIcon!.ActiveInHierarchy);
        Assert.True(Ui.isSkillOpen);
        Assert.Equal(0f, s.World.Time.TimeScale);

        s.Host.Tap(CardPoint(extra));
        if (video is { } result)
        {
            Assert.Equal("rw_increment_" + extraKind, AdManager.Instance!.currentReward!.rewardId);
            Assert.Equal(0f, s.World.Time.TimeScale);
            ads.EndRewarded(result);
        }
        s.Host.RunFrames(2);
        if (video == RewardedResult.Finished)
        {
            Assert.Equal(extraBefore + 1, LevelOf(extraKind));
            Assert.Equal(1, Progress.GetProgressLevel()); // an extra pick leaves the progress level
            Assert.False(Ui.isSkillOpen);
            Assert.False(Ui.levelUpPopupScreen!.ActiveInHierarchy);
            Assert.Equal(1f, s.World.Time.TimeScale);
            return;
        }
        Assert.Equal(extraBefore, LevelOf(extraKind));
        Assert.True(Ui.isSkillOpen);
        Assert.Equal(0f, s.World.Time.TimeScale); // still frozen behind the open screen after the video
        Assert.True(Ui.popups[extra].rwIcon!.ActiveInHierarchy);

        s.Host.Tap(ContinuePoint());
        Assert.False(Ui.isSkillOpen);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(extraBefore, LevelOf(extraKind));
    }

    [Fact]
    public void A_second_finished_result_of_the_same_video_pays_one_extra_level()
    {
        using var s = OpenLevelUp();
        var ads = s.Ads!;
        ads.RewardedAvailable = true;
        AdManager.Instance!.CheckRewardedAvailable();
        ads.NextRewardedResult = null; // the video stays up until told
        WaitForCards(s);
        s.Host.Tap(CardPoint(0));
        var kind = Kind(1);
        s.Host.Tap(CardPoint(1));
        Assert.Equal(0f, s.World.Time.TimeScale);
        ads.EndRewarded(RewardedResult.Finished);
        ads.EndRewarded(RewardedResult.Finished);
        s.Host.RunFrames(2);
        Assert.Equal(1, LevelOf(kind));
        Assert.False(Ui.isSkillOpen);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }
}
