/*
 * Runs the dropper on a fully booted board and checks its drop timing, special balls, choice of
 * pipe, purchase of the second pipe and saved counters. BallBoard's constructor has already run
 * three frames, so one ball is out before a test body starts, and counts are therefore compared
 * with a value read first or set by hand. The tests share static game state, which is why they sit
 * in one xUnit collection and dispose their board when done.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>The dropper on the real board: timing, special drops, the second pipe and its button.</summary>
[Collection(GameStateCollection.Name)]
public sealed class BallDropperTests
{
    [Fact]
    public void The_first_frame_drops_an_ordinary_ball_from_the_first_pipe()
    {
        using var board = new BallBoard(secondPipeBought: true);
        // The counter holds the number of the coming drop: ball 1 has left, so it reads 2. One is
        // odd, so that ball used the first pipe even though the second is bought.
        Assert.Equal(2, board.Dropper.droppedBallCount);
        var ball = Assert.Single(board.LiveBalls());
        Assert.Equal(BoardLayout.FirstPipeMouth.X, ball.tr.Position.X, 4);
        Assert.Equal(BoardLayout.FirstPipeMouth.Y, ball.tr.Position.Y, 1); // one physics step of falling at most
        Assert.Equal(1, ball.DollarValue);
        Assert.InRange(board.Dropper.timer, 0f, 0.05f); // restarted at the drop
    }

    [Fact]
    public void A_drop_interval_shorter_than_a_frame_still_drops_one_ball_per_frame()
    {
        using var board = new BallBoard();
        board.SetDropInterval(0.0001);
        int before = board.Dropper.droppedBallCount;
        board.Host.RunFrames(10);
        Assert.Equal(before + 10, board.Dropper.droppedBallCount);

        // 0.3 seconds spans 3000 intervals of 0.0001, yet missed drops are not made up, so a stall
        // cannot flood the board.
        board.Host.FrameSeconds = 0.3f; // a stall: still one
        board.Host.RunFrame();
        Assert.Equal(before + 11, board.Dropper.droppedBallCount);
    }

    [Fact]
    public void The_drop_interval_is_read_afresh_every_frame()
    {
        using var board = new BallBoard();
        board.SetDropInterval(1.0);
        int before = board.Dropper.droppedBallCount;
        // The extra 0.05 seconds leaves room for drops that land on the frame after their interval
        // ends. Three drops fit here, and four more in 2.05 seconds at 0.5, which makes seven.
        board.Host.RunSeconds(3.05f);
        Assert.Equal(before + 3, board.Dropper.droppedBallCount);
        board.SetDropInterval(0.5);
        board.Host.RunSeconds(2.05f);
        Assert.Equal(before + 7, board.Dropper.droppedBallCount);
    }

    /// <summary>
    /// Six drops in a row are split by frequency: 3 makes two special and four ordinary, 1 makes
    /// all six special, and 0 turns special balls off instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(0, 0, 6)]
    [InlineData(3, 2, 4)]
    public void Every_nth_drop_is_a_special_ball(int frequency, int specials, int ordinary)
    {
        int made = 0;
        using var board = new BallBoard();
        // The replacement template only counts how often it is built, so special drops are tallied
        // apart from the ball pool.
        board.Dropper.specialBallTemplate = new ObjectTemplate("SpecialBall", _ => made++);
        board.Dropper.specialBallDropFrequency = frequency;
        // The boot drop moved the counter on, so it is set back to 1 to give each case the same
        // six numbers.
        board.Dropper.droppedBallCount = 1;
        board.SetDropInterval(0.0001);
        int handedBefore = board.BallPool.HandedOutCount;
        int drainedBefore = board.Collector.PaidBalls;
        board.Host.RunFrames(6);
        Assert.Equal(specials, made);
        // A ball that reaches the collector during these frames is no longer handed out, so the
        // newly paid balls are added back to count every ordinary drop.
        int ordinaryDropped = board.BallPool.HandedOutCount - handedBefore + (board.Collector.PaidBalls - drainedBefore);
        Assert.Equal(ordinary, ordinaryDropped);
    }

    [Fact]
    public void With_the_second_pipe_bought_but_not_yet_on_this_map_every_ball_leaves_the_first_pipe_then_they_alternate()
    {
        // The purchase flag is stored before boot, but the pipe also waits for map 2, so ownership
        // alone does not open it.
        using var board = new BallBoard("""{"SecondPipeStartMap":2}""", secondPipeBought: true);
        board.Game.map = 1;
        board.Game.maxUnlockedMap = 1;
        // The map fields are set before the event is raised, so that its handlers read the new
        // map.
        EventManager.Instance!.RaiseMapChanged(1);
        Assert.False(board.Dropper.secondPipe!.ActiveSelf);
        Assert.False(board.Dropper.IsSecondPipeUnlocked);
        Assert.False(board.Dropper.unlockButton!.ActiveSelf); // bought: never offered again

        var mouths = DropMouths(board, 4);
        Assert.All(mouths, x => Assert.Equal(BoardLayout.FirstPipeMouth.X, x));

        board.Game.map = 2;
        EventManager.Instance!.RaiseMapChanged(2);
        Assert.True(board.Dropper.secondPipe!.ActiveSelf);
        mouths = DropMouths(board, 4);
        // Counts alternate: even counts leave the second pipe.
        Assert.Equal(2, mouths.FindAll(x => x == BoardLayout.SecondPipeMouth.X).Count);
        Assert.Equal(2, mouths.FindAll(x => x == BoardLayout.FirstPipeMouth.X).Count);
        // Two balls from each pipe could also come as a pair from one and then a pair from the
        // other; this rules that order out.
        Assert.NotEqual(mouths[0], mouths[1]);
    }

    /// <summary>The x of the mouth of each of the next <paramref name="count"/> drops.</summary>
    private static List<float> DropMouths(BallBoard board, int count)
    {
        // With an interval shorter than a frame, each RunFrame below gives exactly one drop.
        board.SetDropInterval(0.0001);
        var xs = new List<float>();
        for (int i = 0; i < count; i++)
        {
            var seen = new HashSet<BallNew>(board.LiveBalls());
            board.Host.RunFrame();
            // The new ball is the one absent from the snapshot and still tagged as a pipe ball.
            // Special balls are not pooled, so a call that spans a special drop would find none
            // and fail.
            var fresh = board.LiveBalls().Find(b => !seen.Contains(b) && b.GameObject.CompareTag(Tag.BALL_INITIAL));
            Assert.NotNull(fresh);
            xs.Add(fresh!.tr.Position.X);
        }
        // The long interval holds back further drops, so a caller that runs on must set its own.
        board.SetDropInterval(100);
        return xs;
    }

    [Fact]
    public void Pressing_unlock_with_too_few_coins_changes_nothing()
    {
        using var board = new BallBoard();
        double coins = board.Game.Coins;
        // Guards the premise: if the starting coins covered the price, the checks below would test
        // a purchase instead of a refusal.
        Assert.True(coins < board.Dropper.unlockSecondPipePrice);
        Assert.True(board.Dropper.padlock_Cant!.ActiveSelf);
        Assert.False(board.Dropper.padlock_CanUnlock!.ActiveSelf);

        board.Dropper.UnlockSecondPipe();

        Assert.Equal(coins, board.Game.Coins);
        Assert.Equal(0, GameServices.Prefs.GetInt(BallDropperNew.IsSecondPipeUnlockedKey, 0));
        Assert.True(board.Dropper.unlockButton!.ActiveSelf);
    }

    [Fact]
    public void Buying_the_second_pipe_charges_once_stores_the_flag_and_hides_the_button()
    {
        using var board = new BallBoard();
        double price = board.Dropper.unlockSecondPipePrice;
        Assert.Equal(500000, price);
        Assert.Equal(" 500K", board.Dropper.priceText1!.Text);
        Assert.Equal(board.Dropper.priceText1.Text, board.Dropper.priceText2!.Text);

        // 2.5 prices is 1,250,000, so 750,000 is left after buying. That still covers a second
        // purchase, so the unchanged balance at the end shows that ownership stops the charge, not
        // a lack of coins.
        board.Game.Coins = price * 2.5;
        Assert.True(board.Dropper.padlock_CanUnlock!.ActiveSelf); // padlocks follow the coins
        Assert.False(board.Dropper.padlock_Cant!.ActiveSelf);
        board.Dropper.UnlockSecondPipe();

        Assert.Equal(price * 1.5, board.Game.Coins);
        Assert.Equal(1, GameServices.Prefs.GetInt(BallDropperNew.IsSecondPipeUnlockedKey, 0));
        Assert.False(board.Dropper.unlockButton!.ActiveSelf);
        Assert.Single(Analytics.AnalyticsLines.Events(board.Folder, "unlock_second_pipe"));
        // The transaction carries the price and the balance after the charge, here 500,000 and
        // 750,000.
        Assert.Contains(("unlock_second_pipe", (long)price, (long)board.Game.Coins), Analytics.AnalyticsLines.Transactions(board.Folder));
        Assert.True(board.Dropper.IsSecondPipeUnlocked);

        board.Dropper.UnlockSecondPipe(); // a second press never charges again
        Assert.Equal(price * 1.5, board.Game.Coins);
    }

    [Fact]
    public void Before_purchase_a_newly_unlocked_map_raises_the_price_by_the_inflation()
    {
        using var board = new BallBoard();
        Assert.Equal(" 500K", board.Dropper.priceText1!.Text);
        board.Game.map = 1;
        board.Game.maxUnlockedMap = 1;
        EventManager.Instance!.RaiseMapChanged(1);
        // One newly unlocked map multiplies the price by 100, from 500,000 to 50,000,000, and the
        // label follows in the same event.
        Assert.Equal(50_000_000, board.Dropper.unlockSecondPipePrice);
        Assert.Equal(" 50M", board.Dropper.priceText1.Text);
    }

    [Fact]
    public void The_click_counters_load_from_their_record_and_save_on_write()
    {
        using (var first = new BallBoard())
        {
            first.Dropper.ballDropperNewData.StartCountClickTimes = 3;
            first.Dropper.ballDropperNewData.FrequencyClickTimes = 4;
            // No frame or explicit save comes between, so reading the record straight from storage
            // shows that the property setters write it themselves.
            var saved = SaveSystem.LoadData<BallDropperNewData>(BallDropperNewData.fileName);
            Assert.NotNull(saved);
            Assert.Equal((3, 4), (saved!.startCountClickTimes, saved.frequencyClickTimes));
        }
    }
}
