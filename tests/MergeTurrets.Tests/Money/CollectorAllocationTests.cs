using System.Numerics;
using MergeTurrets.Balls;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

[Collection(GameStateCollection.Name)]
public sealed class CollectorAllocationTests
{
    /// <summary>
    /// In steady state a payout allocates only the new coin text (the amount's label text is kept
    /// while the amount repeats, the bills and labels come from their pools, the tweens from theirs).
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
}
