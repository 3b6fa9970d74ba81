/*
 * Checks that running tweens allocate nothing once the pool has filled. Churn plays one frame of
 * typical tween work; the test runs it 600 times to warm up, then measures 1200 further frames on
 * the same world.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Tests.Engine;

public class TweenPoolTests
{
    /// <summary>
    /// Shared, so that handing it to a sequence creates no delegate.
    /// </summary>
    private static readonly Action Noop = () => { };

    // What the game does all the time: balls grow in, turrets recoil, hits punch.
    private static void Churn(GameWorld world, Transform[] things, int frame)
    {
        var t = things[frame % things.Length];
        // Each object comes round again after 16 frames, about 0.27 s, while its 0.33 s grow tween
        // still runs, so this kill also sends unfinished tweens back to the pool.
        t.DoKill();
        t.LocalScale = Vector3.Zero;
        t.DoScale(1f, 0.33f).SetEase(Ease.OutBack);
        things[(frame + 3) % things.Length].DoPunchScale(new Vector3(0.25f), 0.1f);
        if (frame % 5 == 0)
            world.Tweens.NewSequence()
                .Append(t.DoLocalMoveY(-0.2f, 0.1f).SetRelative().SetEase(Ease.Linear))
                .Append(t.DoLocalMoveY(0.2f, 0.1f).SetRelative().SetEase(Ease.OutBack))
                .AppendCallback(Noop)
                .SetDelay(0.05f);
        world.Tick(1f / 60f);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_once_the_pool_is_warm()
    {
        var world = new GameWorld();
        var things = new Transform[16];
        for (int i = 0; i < things.Length; i++) things[i] = world.CreateObject("thing" + i).Transform;
        for (int f = 0; f < 600; f++) Churn(world, things, f);
        Assert.True(world.Tweens.PooledCount > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 600; f < 1800; f++) Churn(world, things, f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.InRange(world.Tweens.ActiveCount, 1, 64); // finished tweens went back, nothing piles up
    }
}
