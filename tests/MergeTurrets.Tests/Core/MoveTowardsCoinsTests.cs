/*
 * Checks the coin flight of Utility.MoveTowardsCoins, which runs on a host behaviour in a world
 * ticked by hand: where the coin ends, how small it gets, and when and how often the callback
 * comes.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class MoveTowardsCoinsTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the flight a component to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    [Fact]
    public void Flies_to_the_world_point_under_the_target_shrinking_then_calls_back_once()
    {
        var world = new GameWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Tick(0f);
        var coin = world.CreateObject("coin");
        coin.Transform.Position = new Vector3(0f, 0f, 3f);
        var counter = world.CreateObject("coin counter");
        var window = new Vector2(500f, 40f);
        counter.Transform.Position = new Vector3(window, 0f);
        // The counter's position is in window coordinates, so the expected end is the world point
        // the main camera maps it to.
        var destination = world.MainCamera.ScreenToWorld(window);

        int calls = 0;
        long stepsAtCall = -1;
        Utility.MoveTowardsCoins(host, 0.2f, coin.Transform, counter.Transform, () => { calls++; stepsAtCall = world.Time.FixedStepCount; });
        // 30 ticks make 0.5 s, well past the 0.2 s flight, so a second callback would show in the
        // count.
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);

        Assert.Equal(1, calls);
        Assert.InRange(stepsAtCall, 10, 11); // 0.2 s of 0.02 s steps
        var p = coin.Transform.Position;
        Assert.Equal(destination.X, p.X, 2);
        Assert.Equal(destination.Y, p.Y, 2);
        Assert.Equal(3f, p.Z);
        Assert.True(coin.Transform.LocalScale.X < 0.001f);
    }

    [Fact]
    public void Stands_still_while_the_game_is_paused()
    {
        var world = new GameWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Tick(0f);
        var coin = world.CreateObject("coin");
        world.Time.TimeScale = 0f;
        int calls = 0;
        Utility.MoveTowardsCoins(host, 0.2f, coin.Transform, new Vector2(10f, 10f), () => calls++);
        // A full second of ticks, five times the flight, yet none of it counts at time scale 0.
        for (int i = 0; i < 60; i++) world.Tick(1f / 60f);
        Assert.Equal(0, calls);
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
    }
}
