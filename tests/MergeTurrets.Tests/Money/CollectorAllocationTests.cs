using System.Numerics;
using MergeTurrets.Balls;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

[Collection(GameStateCollection.Name)]
public sealed class CollectorAllocationTests
{
    /// <summary>
    /// In steady state a payout allocates next to nothing: the money labels write new amounts into
    /// their own characters, the bills and labels come from their pools, the tweens from theirs.
    /// </summary>
    [Fact]
    public void A_payout_in_steady_state_allocates_little_more_than_the_coin_text()
    {
        using var board = new CollectorBoard();
        board.Killer.ballKillerData.highScore = 1e9; // no new bills: the pile is not what is measured here
        var incomes = board.Turrets.recentBallIncomes.incomes;
        var point = new Vector3(0f, Scene.BoardLayout.CollectorY, 0f);
        void PayPooledBall()
        {
            var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, point)!;
            go.Tag = Tag.BALL;
            board.Killer.PayBall(go, 50, point, new Vector2(0f, -5f), 0f);
            board.Host.RunFrame();
            incomes.Clear();
        }
        for (int i = 0; i < 200; i++) PayPooledBall();

        // The level-up bar saves its progress record on every update (about 2.7 KB a payout);
        // that is its own cost, left out so this measures the collector and the coin listeners.
        MergeTurrets.Progression.LevelUpProgressManager.ResetForTests();
        const int payouts = 100;
        long framesOnly = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < payouts; i++) board.Host.RunFrame();
        framesOnly = GC.GetAllocatedBytesForCurrentThread() - framesOnly;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < payouts; i++) PayPooledBall();
        long perPayout = (GC.GetAllocatedBytesForCurrentThread() - before - framesOnly) / payouts;

        Assert.True(perPayout < 200, $"{perPayout} bytes per payout");
    }

    /// <summary>The coin counter, the best payment and a payment label on show, given new amounts and drawn.</summary>
    [Fact]
    public void The_money_labels_show_new_amounts_without_allocating()
    {
        using var board = new CollectorBoard();
        board.Pay(10);
        board.Host.RunFrame();
        var gain = board.LiveLabels()[^1];
        var ui = UIManager.Instance!;
        var graphics = new MergeTurrets.Engine.Graphics.NullGraphicsBackend();
        void Show(int i)
        {
            board.Game.Coins = 1000 + i * 7;
            board.Killer.ballKillerData.highScore = 5000 + i * 3;
            board.Killer.UpdateHighScore();
            gain.AddIncome(1);
            board.World.Render(graphics);
        }
        for (int i = 0; i < 20; i++) Show(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 220; i++) Show(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(Utility.FormatBigNumbers(1000 + 219 * 7), ui.coinText!.Text);
        Assert.Equal("最高值" + Utility.FormatBigNumbers(5000 + 219 * 3, true), board.Killer.highScore!.Text);
        Assert.Equal(" " + Utility.FormatBigNumbers(gain.income), gain.tmp!.Text);
    }
}
