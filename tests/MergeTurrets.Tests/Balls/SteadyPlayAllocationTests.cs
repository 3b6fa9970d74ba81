using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Monetization;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>Things that happen all through a steady board and must allocate nothing once warm.</summary>
[Collection(GameStateCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    private static readonly Vector3 Shooter = new(0f, 3f, 0f);

    /// <summary>
    /// A stun hit, its frames and its end: the effects and tweens come from their pools, the
    /// ball's value text is one already shown (every ball starts at the same value), and the stun
    /// itself is no routine made per hit.
    /// </summary>
    [Fact]
    public void A_stun_from_hit_to_end_allocates_nothing_once_its_pools_are_warm()
    {
        using var board = new BallBoard();
        board.StopDropping();
        board.Host.RunUntil(() => board.LiveBalls().Count == 0, 60 * 20);
        // Each round stuns a fresh ball of one value: the label shows the same text every time.
        BallNew Stun()
        {
            var ball = board.SpawnLiveBall(new Vector2(0f, 4f), 10);
            board.Host.RunFrames(2);
            ball.OnShot(Shooter, 1f, 1f, BulletType.Stun);
            return ball;
        }
        for (int i = 0; i < 3; i++)
        {
            var warm = Stun();
            board.Host.RunUntil(() => !warm.isStunned, 60 * 5);
            board.Host.RunSeconds(0.5f); // the frost shrinks away, the effects go back
            warm.ReturnToPool();
        }

        var ball = board.SpawnLiveBall(new Vector2(0f, 4f), 10);
        board.Host.RunFrames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ball.OnShot(Shooter, 1f, 1f, BulletType.Stun);
        long hit = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ball.isStunned);
        Assert.Equal(0, hit);

        // The frames of the stun: against as many frames of the same ball once it is over.
        long during = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (ball.isStunned && frames < 60 * 5) { board.Host.RunFrame(); frames++; }
        during = GC.GetAllocatedBytesForCurrentThread() - during;
        Assert.False(ball.isStunned);
        Assert.True(during < 64, $"{during} bytes over the {frames} frames of a stun");
    }

    [Fact]
    public void The_power_up_tick_allocates_nothing_while_both_offers_wait()
    {
        using var board = new BallBoard();
        var prompts = PromptsManager.Instance!;
        prompts.doubleIncomePrompt.promptPopupTime = 1e9f;
        prompts.fireRatePrompt.promptPopupTime = 1e9f;
        for (int i = 0; i < 3; i++) prompts.CheckAndShowPrompts();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) prompts.CheckAndShowPrompts();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(prompts.doubleIncomePrompt.isPromptShown);
    }
}
