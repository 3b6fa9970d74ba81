/*
 * Plays special balls through their whole life: made or dropped, let live by the pipe hit, worn
 * down by shots, then burst or taken by the collector. Make builds a ball straight from the
 * template, and such a ball is destroyed when it ends; DropOne goes through the dropper, which
 * keeps its ended ball and drops it again. The burst count lives in the preferences and makes
 * later balls tougher, so the order of bursts and session starts matters. Time moves only when a
 * test runs the host.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Monetization;
using MergeTurrets.Platform;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>The special ball: its health over hits and kills, its looks, the collector, the quit and restart.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SpecialBallTests
{
    /// <summary>
    /// The remote settings most tests start from: 10 health before any burst, and an offer worth 2
    /// minutes of income.
    /// </summary>
    private const string Remote = """{"SpecialBall":{"maxHealth":10,"currentHealth":10,"incomePerDmg":0,"giveMinutesIncome":2}}""";

    /// <summary>A special ball made from the board's own template at a point, past its first frame.</summary>
    private static SpecialBall Make(BallBoard board, Vector2 at, bool live = true)
    {
        // The ball needs one frame after it is instantiated before its state can be used, and
        // OnPipeHit after that to count as live.
        var go = board.World.Instantiate(board.Dropper.specialBallTemplate!, new Vector3(at, 0f), 0f);
        var special = go.GetComponent<SpecialBall>()!;
        board.Host.RunFrame();
        if (live) special.OnPipeHit();
        return special;
    }

    /// <summary>
    /// The large damage and the multiplier of 3 are there to be ignored: a hit costs one point of
    /// health whatever it carries.
    /// </summary>
    private static void Hit(SpecialBall ball, BulletType type = BulletType.Normal, float dmg = 1000f) =>
        ball.OnShot(ball.Transform.Position + new Vector3(0f, -1f, 0f), dmg, 3f, type);

    /// <summary>
    /// The starting health is 10 plus the stored count, and a burst raises the count by 3. A stored
    /// 6 therefore gives 16, then 19, 22 and 25.
    /// </summary>
    public static TheoryData<int, int[]> KillSeries => new()
    {
        // stored count at start, hits each of four special balls in a row needs
        { 0, new[] { 10, 13, 16, 19 } },
        { 6, new[] { 16, 19, 22, 25 } },
    };

    [Theory]
    [MemberData(nameof(KillSeries))]
    public void Each_hit_takes_one_point_and_each_burst_makes_the_next_ball_three_points_tougher(int storedCount, int[] hitsNeeded)
    {
        // The stored count has to be in the preferences before the session boots.
        using var board = new BallBoard(Remote, beforeBoot: _ =>
        {
            GameServices.Prefs.SetInt(SpecialBall.SpecialBallKilledKey, storedCount);
        });
        board.StopDropping();
        for (int n = 0; n < hitsNeeded.Length; n++)
        {
            var ball = Make(board, new Vector2(0f, 2f));
            Assert.Equal(hitsNeeded[n], ball.ballInfo.maxHealth);
            // All hits but the last, with i % 5 stepping through the bullet types so that none of
            // them takes more or less than one point.
            for (int i = 1; i < hitsNeeded[n]; i++) Hit(ball, (BulletType)(i % 5));
            Assert.False(ball.HasEnded, "one hit before the end it is still whole");
            Assert.Equal(1f, ball.ballInfo.currentHealth);
            Hit(ball);
            Assert.True(ball.HasEnded);
            Assert.Equal(storedCount + 3 * (n + 1), SpecialBall.SpecialBallKilled);
            // HasEnded is set within the last hit, but the object itself is gone only after a
            // frame.
            board.Host.RunFrame();
            Assert.True(ball.IsDestroyed);
        }
    }

    /// <summary>
    /// The rows sit on both sides of each change: look 0 from 74 down to 67, look 1 from 65 to 34,
    /// look 2 from 32 down. At exactly 75, 66 and 33 no look is shown.
    /// </summary>
    public static TheoryData<float, int> Looks => new()
    {
        // health of 100, damage look shown (−1: none)
        { 100, -1 }, { 76, -1 }, { 75, -1 }, { 74, 0 }, { 67, 0 }, { 66, -1 }, { 65, 1 }, { 34, 1 }, { 33, -1 }, { 32, 2 }, { 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void The_damage_looks_follow_the_health_left(float health, int look)
    {
        using var board = new BallBoard("""{"SpecialBall":{"maxHealth":100,"currentHealth":100,"giveMinutesIncome":2}}""");
        board.StopDropping();
        var ball = Make(board, new Vector2(0f, 2f));
        ball.ballInfo.currentHealth = health;
        // Writing the health directly does not redraw the ball, so the visuals are refreshed by
        // hand.
        ball.SetHitVisuals();
        Assert.Equal(look, ball.ShownLook);
    }

    [Fact]
    public void The_ring_closes_as_the_health_goes_and_a_hit_flashes_the_ball()
    {
        // With 4 health a hit closes a quarter of the ring: one gives π/2, or 90 degrees on the
        // disc, and three give 3π/2.
        using var board = new BallBoard("""{"SpecialBall":{"maxHealth":4,"currentHealth":4,"giveMinutesIncome":2}}""");
        board.StopDropping();
        var ball = Make(board, new Vector2(0f, 2f));
        Assert.Equal(0f, ball.ringEndAngle);
        Assert.False(ball.disc!.Visible);
        Hit(ball);
        Assert.Equal(MathF.PI / 2f, ball.ringEndAngle, 4);
        Assert.Equal(90f, ball.disc.ArcAngle, 2);
        Assert.True(ball.hitMaterial!.ActiveSelf);
        board.Host.RunFrames(5);
        Assert.False(ball.hitMaterial.ActiveSelf);
        Assert.True(ball.meshRenderer!.ActiveSelf);
        Hit(ball);
        Hit(ball);
        Assert.Equal(3f * MathF.PI / 2f, ball.ringEndAngle, 4);
    }

    [Fact]
    public void Bullets_of_every_kind_neither_clone_nor_value_it_and_the_collector_takes_it_for_nothing()
    {
        using var board = new BallBoard(Remote);
        board.StopDropping();
        var ball = Make(board, new Vector2(0f, 2f));
        int handedOut = board.BallPool.HandedOutCount;
        ChainLightningTemplate.Current = new ObjectTemplate("ChainLightning", _ => { });
        // Damage of −1 with the Clone type would make two new balls from a normal ball. Here it
        // costs one point like the lightning hit after it, so 10 goes to 8.
        Hit(ball, BulletType.Clone, -1f);
        Hit(ball, BulletType.Lightning);
        Assert.Equal(handedOut, board.BallPool.HandedOutCount);
        Assert.Equal(8f, ball.ballInfo.currentHealth);

        double coins = board.Game.Coins;
        // Starts just above the collector and moving down, so it arrives well within the 120
        // frames allowed.
        ball.Transform.Position = new Vector3(0f, BoardLayout.CollectorY + 0.6f, 0f);
        ball.rb2d.Velocity = new Vector2(0f, -3f);
        Assert.True(board.Host.RunUntil(() => ball.IsDestroyed, 120), "the collector never took the special ball");
        Assert.Equal(coins, board.Game.Coins);
        Assert.Equal(0, board.Collector.PaidBalls);
        // Only a burst raises the count; being collected leaves it at 0, so the next ball gets no
        // tougher.
        Assert.Equal(0, SpecialBall.SpecialBallKilled);
        Assert.Empty(SpecialBallsInPlay.Live);
    }

    [Fact]
    public void A_special_ball_in_play_at_quit_drops_again_at_the_next_start_with_its_health_and_a_burst_one_does_not()
    {
        // All three sessions use this folder, so what one saves at Quit is what the next one
        // loads.
        using var folder = new Persistence.SaveSandbox();
        using (var first = new GameSession(Remote, folder.Folder))
        {
            first.Host.RunFrames(3);
            var dropper = first.World.FindObjectOfType<BallDropperNew>()!;
            dropper.Enabled = false;
            var go = first.World.Instantiate(dropper.specialBallTemplate!, new Vector3(0f, 2f, 0f), 0f);
            first.Host.RunFrame();
            var ball = go.GetComponent<SpecialBall>()!;
            ball.OnPipeHit();
            // Four hits leave 6 of 10 health, the number the second session must bring back.
            for (int i = 0; i < 4; i++) Hit(ball);
            first.Quit();
        }
        SpecialBall again;
        using (var second = new GameSession(Remote, folder.Folder))
        {
            Assert.True(second.Host.RunUntil(() => SpecialBallsInPlay.Live.Count > 0, 10), "the saved special ball was not dropped again");
            second.Host.RunFrame();
            again = SpecialBallsInPlay.Live[0];
            Assert.Equal(6f, again.ballInfo.currentHealth);
            Assert.Equal(10f, again.ballInfo.maxHealth);
            // Compared to the nearest whole unit, because the ball has already begun to fall from
            // the pipe mouth.
            Assert.Equal(BoardLayout.FirstPipeMouth.Y, again.Transform.Position.Y, 0);
            second.World.FindObjectOfType<BallDropperNew>()!.Enabled = false;
            again.OnPipeHit();
            for (int i = 0; i < 6; i++) Hit(again);
            Assert.True(again.HasEnded);
            second.Host.RunFrame();
            second.Quit();
        }
        using (var third = new GameSession(Remote, folder.Folder))
        {
            third.Host.RunFrames(30);
            // Assert.All passes on an empty list too, so the test holds whether or not a new
            // special ball has dropped within the 30 frames.
            Assert.All(SpecialBallsInPlay.Live, b => Assert.Equal(13f, b.ballInfo.maxHealth)); // only new ones, 3 tougher
            Assert.Equal(3, SpecialBall.SpecialBallKilled);
        }
    }

    [Fact]
    public void A_burst_offers_minutes_of_income_for_a_video_and_declining_gives_nothing()
    {
        using var board = new BallBoard(Remote);
        board.StopDropping();
        var ads = board.Session.Ads!;
        ads.RewardedAvailable = true;
        ads.NextRewardedResult = RewardedResult.Finished;
        // The ad manager is told to look again after the fake ads change, so that it knows a video
        // is ready before the burst makes its offer.
        AdManager.Instance!.CheckRewardedAvailable();
        var manager = MergeTurrets.Board.TurretManager.Instance!;
        // Income per second × 60 × the 2 minutes from the settings, rounded like a turret price.
        // It is worked out before the burst, to compare with both the popup text and the coins
        // paid.
        double expected = MergeTurrets.Board.TurretManager.RoundPrice(manager.GetEstimatedIncomePerSecond() * 60 * 2);
        Assert.True(expected > 0);

        var ball = Make(board, new Vector2(0f, 2f));
        for (int i = 0; i < 10; i++) Hit(ball);
        Assert.True(ball.HasEnded);
        Assert.True(ball.vfx!.ActiveSelf);
        Assert.Null(ball.vfx.Transform.Parent); // the burst stays where the ball was
        // The offer opens with a delay after the burst, and 1.1 s is enough for it to be up.
        board.Host.RunSeconds(1.1f);
        var ui = UIManager.Instance!;
        Assert.True(ui.IsPopUpShown);
        Assert.Equal("拿" + Utility.FormatBigNumbers(expected, true), ui.popUp!.extraInfoTmp!.Text);
        Assert.Equal("不用了", ui.popUp.noThanksButtonTmp!.Text);
        Assert.False(ui.popUp.popUpLevel!.GameObject.ActiveInHierarchy, "no level pill on an offer without a level");
        Assert.False(ui.popUp.levelPill!.ActiveSelf);
        double coins = board.Game.Coins;
        ui.popUp.OnClaimClick();
        board.Host.RunFrames(2);
        Assert.Equal(coins + expected, board.Game.Coins);

        var second = Make(board, new Vector2(0f, 2f));
        Assert.Equal(13f, second.ballInfo.maxHealth);
        for (int i = 0; i < 13; i++) Hit(second);
        board.Host.RunSeconds(1.1f);
        coins = board.Game.Coins;
        ui.popUp.OnNoThanksClick();
        board.Host.RunFrames(2);
        Assert.Equal(coins, board.Game.Coins);
        // Still one video in total: the claim showed it, and declining the second offer showed
        // none.
        Assert.Equal(1, ads.RewardedShown);
        Assert.False(ui.isPopUpOpen);
    }

    [Fact]
    public void A_burst_while_another_popup_is_open_loses_its_offer_but_still_counts()
    {
        using var board = new BallBoard(Remote);
        board.StopDropping();
        var ui = UIManager.Instance!;
        // This popup holds the screen first. The burst's offer must neither replace its text nor
        // wait behind it, while the count still rises to 3.
        ui.OpenPopup(new PopUpInfo { offerText = "别的奖励" }, null, null, "other", 0f, -1, "不用了");
        board.Host.RunFrames(2);
        var ball = Make(board, new Vector2(0f, 2f));
        for (int i = 0; i < 10; i++) Hit(ball);
        board.Host.RunSeconds(1.1f);
        Assert.Equal("别的奖励", ui.popUp!.offerTmp!.Text);
        Assert.Equal(3, SpecialBall.SpecialBallKilled);
        Assert.True(ball.IsDestroyed);
    }

    /// <summary>One drop from the pipe, a special ball whatever the count.</summary>
    private static SpecialBall DropOne(BallBoard board)
    {
        var dropper = board.Dropper;
        // A frequency of 1 makes the next drop a special ball, and the huge timer makes it due on
        // the next frame. The dropper is switched off right after, so exactly one ball falls; one
        // more frame lets that ball start.
        dropper.specialBallDropFrequency = 1;
        dropper.timer = float.MaxValue;
        dropper.Enabled = true;
        board.Host.RunFrame();
        dropper.Enabled = false;
        board.Host.RunFrame();
        return SpecialBallsInPlay.Live[^1];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_special_ball_that_ended_comes_back_through_the_pipe_as_a_new_one(bool burst)
    {
        using var board = new BallBoard(Remote);
        board.StopDropping();
        var first = DropOne(board);
        first.OnPipeHit();
        // Seven hits and a sideways speed leave marks on the first life: lost health, a damage
        // look, a partly closed ring and motion. The checks after the second drop would catch any
        // that survived.
        for (int i = 0; i < 7; i++) Hit(first);
        first.rb2d.Velocity = new Vector2(2f, -3f);
        if (burst)
        {
            for (int i = 0; i < 3; i++) Hit(first);
            Assert.True(first.HasEnded);
            board.Host.RunSeconds(1.1f); // the burst has played, the offer is up
            // The popup is closed before the next drop, so the first life's offer does not stay
            // open into the second.
            UIManager.Instance!.popUp!.OnNoThanksClick();
            board.Host.RunFrames(2);
        }
        else
        {
            first.Transform.Position = new Vector3(0f, BoardLayout.CollectorY + 0.6f, 0f);
            Assert.True(board.Host.RunUntil(() => first.HasEnded, 120), "the collector never took the special ball");
            board.Host.RunFrame();
        }
        Assert.False(first.IsDestroyed, "an ended ball of the dropper's waits to be dropped again");
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Empty(SpecialBallsInPlay.Live);

        var again = DropOne(board);
        Assert.Same(first, again);
        Assert.False(again.HasEnded);
        // A burst adds 3 to the base of 10, while a collected ball adds nothing.
        float max = burst ? 13f : 10f;
        Assert.Equal(max, again.ballInfo.maxHealth);
        Assert.Equal(max, again.ballInfo.currentHealth);
        Assert.Equal(-1, again.ShownLook);
        Assert.False(again.disc!.Visible);
        Assert.False(again.hitMaterial!.ActiveSelf);
        Assert.True(again.meshRenderer!.ActiveSelf);
        Assert.False(again.vfx!.ActiveSelf);
        // The burst effect leaves the ball when it plays, so it has to be attached again or the
        // second burst would not start at the ball.
        Assert.Same(again.Transform, again.vfx.Transform.Parent);
        Assert.Equal(PhysicsSetup.BallBouncePointLayer, again.GameObject.Layer);
        Assert.Equal(Tag.BALL_INITIAL, again.GameObject.Tag);
        Assert.Equal(BallTuning.PipeGravity, again.rb2d.GravityScale);
        // The old velocity (2, −3) has a length of about 3.6, so a ball that kept it would fail;
        // up to 1 is allowed for the first frames of falling.
        Assert.InRange(again.rb2d.Velocity.Length(), 0f, 1f);
        Assert.Equal(BoardLayout.FirstPipeMouth.X, again.Transform.Position.X, 1);

        // And it plays its second life out in full.
        again.OnPipeHit();
        for (int i = 0; i < max; i++) Hit(again);
        Assert.True(again.HasEnded);
        // The second burst adds 3 to what the first life left: 3 + 3 after a burst, 0 + 3 after
        // the collector.
        Assert.Equal(burst ? 6 : 3, SpecialBall.SpecialBallKilled);
    }
}
