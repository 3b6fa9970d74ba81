/*
 * Covers single tweens: clock, delay, stopping, restart, loops, easing, pooling and callbacks.
 * Most tests get a world and one Transform from NewWorld, start a tween on it and step the world
 * with Run, usually in 0.1 s frames. Linear easing is set where an exact part-way value is
 * checked, because progress then equals the share of time played. A Tween is a handle onto a
 * pooled Core, so several tests check that a handle goes dead once its tween has ended. Calls by
 * id or target return how many tweens they reached.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Tests.Engine;

public class TweenTests
{
    private const float Frame = 0.1f;

    private static GameWorld NewWorld(out Transform t)
    {
        var world = new GameWorld();
        t = world.CreateObject("thing").Transform;
        return world;
    }

    private static void Run(GameWorld world, float seconds, float frame = Frame)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) world.Tick(frame);
    }

    [Theory]
    [InlineData(1f, false, 10f)] // normal play reaches the end
    [InlineData(0f, false, 0f)]  // paused game: a scaled tween does not move
    [InlineData(0f, true, 10f)]  // a real-time tween plays through a paused game
    [InlineData(0.5f, false, 5f)] // half speed: half way after one real second (linear)
    public void Tweens_follow_their_clock(float timeScale, bool unscaled, float expectedX)
    {
        var world = NewWorld(out var t);
        world.Time.TimeScale = timeScale;
        // One real second is ten ticks of 0.1 s. At half speed the scaled clock gains 0.5 s, so x
        // is 5; the unscaled row ignores TimeScale and reaches 10 even at 0.
        t.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled);
        Run(world, 1f);
        Assert.Equal(expectedX, t.Position.X, 3);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_delay_of_zero_or_less_starts_on_the_first_frame(float delay)
    {
        var world = NewWorld(out var t);
        // One 0.1 s frame must already give 1. A delay of -1 counts as none: it is not credited as
        // time already played, which would put x at 10.
        t.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(delay);
        world.Tick(Frame);
        Assert.Equal(1f, t.Position.X, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        var world = NewWorld(out var t);
        // If the start were read here, the last check would see 5 (half way from 0 to 10) and not
        // 8.
        var tween = t.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(world, 0.4f);
        Assert.Equal(0f, t.Position.X, 3);
        Assert.True(tween.IsActive);
        t.Position = new Vector3(6f, 0f, 0f); // moved by someone else during the wait
        Run(world, 0.6f); // 0.5 s of wait, then 0.5 s of play
        Assert.Equal(8f, t.Position.X, 3);    // half way from 6 to 10
    }

    /// <summary>
    /// OnKill fires in each row, because a completed tween is killed as well; a plain kill leaves
    /// OnComplete silent.
    /// </summary>
    public static IEnumerable<object[]> StopCases => new[]
    {
        //           stop,       x after,  completed, killed
        new object[] { "kill",          5f, false, true },
        new object[] { "kill+complete", 10f, true, true },
        new object[] { "complete",     10f, true, true },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void Kill_leaves_the_value_and_complete_jumps_to_the_end(string stop, float expectedX, bool completed, bool killed)
    {
        var world = NewWorld(out var t);
        bool onComplete = false, onKill = false;
        var tween = t.DoMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => onComplete = true).OnKill(() => onKill = true);
        Run(world, 0.5f);
        switch (stop)
        {
            case "kill": tween.Kill(); break;
            case "kill+complete": tween.Kill(complete: true); break;
            case "complete": tween.Complete(); break;
        }
        Assert.Equal(expectedX, t.Position.X, 3);
        Assert.Equal(completed, onComplete);
        Assert.Equal(killed, onKill);
        Assert.False(tween.IsActive);
        Run(world, 1f); // nothing moves it afterwards
        Assert.Equal(expectedX, t.Position.X, 3);
    }

    [Fact]
    public void Complete_before_the_first_frame_reads_the_start_and_lands_on_the_relative_end()
    {
        var world = NewWorld(out var t);
        t.Position = new Vector3(1f, 0f, 0f);
        var tween = t.DoMoveX(-0.2f, 0.1f).SetRelative().SetDelay(5f);
        // No tick has run, so Complete itself must skip the 5 s delay, read the start of 1 and add
        // -0.2 to give 0.8.
        tween.Complete();
        Assert.Equal(0.8f, t.Position.X, 4);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Restart_by_id_starts_every_tween_with_the_id_over_from_its_start_values()
    {
        var world = NewWorld(out var t);
        var other = world.CreateObject("other").Transform;
        int completions = 0;
        // SetAutoKill(false) keeps a finished tween available to Restart; the rotation below
        // leaves it out, so its id finds nothing later.
        t.DoScale(2f, 0.5f).SetId("GameWonOpen").SetAutoKill(false).OnComplete(() => completions++);
        other.DoMoveY(3f, 0.5f).SetRelative().SetId("GameWonOpen").SetAutoKill(false);
        var unrelated = t.DoRotate(90f, 0.5f).SetId("GameLoseOpen");
        Run(world, 1f);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Assert.Equal(3f, other.Position.Y, 3);
        Assert.Equal(1, completions);

        // The relative move keeps its first start of 0 and so ends at 3 again; reading the start
        // afresh after the first run would give 6.
        Assert.Equal(2, world.Tweens.Restart("GameWonOpen"));
        Assert.Equal(1f, t.LocalScale.X, 3);      // back at the start values at once
        Assert.Equal(0f, other.Position.Y, 3);    // a relative tween restarts from where it began, no drift
        Run(world, 1f);
        Assert.Equal(2f, t.LocalScale.X, 3);
        Assert.Equal(3f, other.Position.Y, 3);
        Assert.Equal(2, completions);
        Assert.False(unrelated.IsActive);         // auto-killed long ago; no restart possible
        Assert.Equal(0, world.Tweens.Restart("GameLoseOpen"));
    }

    [Fact]
    public void Restart_of_a_paused_animation_plays_it()
    {
        var world = NewWorld(out var t);
        // Paused before its first tick, so the scale stays at 1 however long the world runs.
        var pulse = t.DoScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false).Pause();
        Run(world, 1f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.False(pulse.IsPlaying);
        pulse.Restart();
        // 0.5 s is one outward leg of the yoyo, so the scale is at its peak of 1.2 and, with
        // endless loops, the tween is still playing.
        Run(world, 0.5f);
        Assert.Equal(1.2f, t.LocalScale.X, 3);
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void Kill_and_complete_by_id_and_target_reach_only_the_matching_tweens()
    {
        var world = NewWorld(out var t);
        var other = world.CreateObject("other").Transform;
        // The first two tweens share an id but not a target, the last two a target but not an id,
        // so each call below shows which key it matches by.
        var a = t.DoMoveX(10f, 1f).SetId("a");
        var b = other.DoMoveX(10f, 1f).SetId("a");
        var c = other.DoScale(3f, 1f);
        Run(world, 0.5f);
        Assert.Equal(1, t.DoKill());
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);
        Assert.Equal(1, world.Tweens.CompleteAll("a"));
        Assert.Equal(10f, other.Position.X, 3);
        Assert.True(c.IsActive);
        Assert.Equal(1, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // just inside the ends the curves are continuous
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Fact]
    public void Back_eases_overshoot_and_the_default_is_out_quad()
    {
        float maxOut = 0f, minIn = 0f;
        for (int i = 1; i < 100; i++)
        {
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, i / 100f));
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.InRange(maxOut, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.InRange(minIn, -0.11f, -0.09f);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.3f), Easing.Evaluate(Ease.Default, 0.3f));

        var world = NewWorld(out var t);
        t.LocalScale = Vector3.Zero;
        t.DoScale(1f, 1f).SetEase(Ease.OutBack);
        float peak = 0f;
        // Sampled each frame because the overshoot is gone by the end: the scale passes 1.05 on
        // the way and must still settle at 1.
        for (int i = 0; i < 20; i++) { world.Tick(0.05f); peak = MathF.Max(peak, t.LocalScale.X); }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_or_deactivated_is_killed_quietly()
    {
        var world = NewWorld(out var t);
        var hidden = world.CreateObject("hidden").Transform;
        bool completed = false, killed = false, hiddenKilled = false;
        // Both tweens lose their object at 0.3 s of 1 s. OnKill must fire for each, but completed
        // has to stay false: losing the object is not reaching the end.
        var tween = t.DoScale(0f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        var hiddenTween = hidden.DoScale(0f, 1f).OnKill(() => hiddenKilled = true);
        Run(world, 0.3f);
        world.Destroy(t.GameObject);
        hidden.GameObject.SetActive(false);
        Run(world, 1f);
        Assert.False(tween.IsActive);
        Assert.True(killed);
        Assert.False(completed);
        Assert.False(hiddenTween.IsActive);
        Assert.True(hiddenKilled);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_killed_handle_cannot_reach_the_tween_that_reuses_its_slot()
    {
        var world = NewWorld(out var t);
        var first = t.DoMoveX(10f, 1f);
        first.Kill();
        world.Tick(Frame); // the killed tween goes back to the pool
        var second = t.DoMoveY(10f, 1f).SetEase(Ease.Linear);
        // With one Core behind both handles, the old handle must be told apart by more than the
        // object reference; otherwise the calls below would stop the new tween or hang the failing
        // callback on it.
        Assert.Same(first.Core, second.Core); // the pool handed out the same object
        first.Kill();
        first.Complete();
        first.Pause();
        first.SetId("x").OnComplete(() => throw new InvalidOperationException());
        Assert.False(first.IsActive);
        Assert.True(second.IsPlaying);
        Assert.Null(second.Id);
        Run(world, 0.5f);
        Assert.Equal(5f, t.Position.Y, 3);
        Assert.NotEqual(first, second);
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // "no tween" is safe to use
    }

    [Fact]
    public void Callbacks_may_create_and_kill_tweens_safely()
    {
        var world = NewWorld(out var t);
        var other = world.CreateObject("other").Transform;
        Tween victim = other.DoMoveX(10f, 1f).SetEase(Ease.Linear);
        Tween follow = default;
        int updates = 0;
        var first = t.DoMoveX(1f, 0.2f).SetEase(Ease.Linear)
            .OnUpdate(() => { if (++updates == 1) victim.Kill(); })
            .OnComplete(() => follow = t.DoMoveY(1f, 0.2f).SetEase(Ease.Linear));
        // The victim is killed while the world is still updating tweens; the first tween must go
        // on unharmed and reach 0.5 after half of its 0.2 s.
        world.Tick(0.1f);
        Assert.False(victim.IsActive);
        Assert.Equal(0.5f, t.Position.X, 3);
        world.Tick(0.1f); // completes; the follow-up joins now but moves from the next update on
        Assert.True(follow.IsActive);
        Assert.Equal(0f, t.Position.Y, 3);
        world.Tick(0.1f);
        Assert.Equal(0.5f, t.Position.Y, 3);

        // A tween that kills itself, and one that kills everything, in their own callbacks.
        Tween self = default;
        // self is declared beforehand so that the lambda can capture it; the callback sees the
        // real handle, as it only runs on a later tick.
        self = t.DoScale(2f, 1f).OnUpdate(() => self.Kill());
        t.DoRotate(90f, 1f).OnUpdate(() => world.Tweens.KillAll());
        world.Tick(0.1f);
        world.Tick(0.1f);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        var world = NewWorld(out var t);
        var lines = new List<string>();
        Action<MergeTurrets.Engine.Services.LogLevel, string> sink = (_, m) => lines.Add(m);
        MergeTurrets.Engine.Services.Log.AddSink(sink);
        try
        {
            t.DoMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
            // Outlasts the failing tween by 0.1 s, so reaching 1 proves that updates went on after
            // the throw.
            t.DoMoveY(1f, 0.2f);
            Run(world, 0.3f);
            Assert.Equal(1f, t.Position.X, 3);
            Assert.Equal(1f, t.Position.Y, 3);
            Assert.Contains(lines, l => l.Contains("boom"));
        }
        finally
        {
            // The log is static and outlives this test, so the sink is taken out even when an
            // assert fails.
            MergeTurrets.Engine.Services.Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Each round lasts 1 s. At 1.5 s Restart is half way out and Yoyo half way back, both at 5.
    /// After its second round a yoyo ends where it began, at 0, and three incremental rounds of 10
    /// add up to 30. The endless row plays 1000 rounds and a half to show that no error builds up.
    /// </summary>
    public static IEnumerable<object[]> LoopCases => new[]
    {
        //            loops, type,                 seconds, x
        new object[] { 2, LoopType.Restart,     1.5f, 5f },
        new object[] { 2, LoopType.Restart,     3f,   10f },
        new object[] { 2, LoopType.Yoyo,        1.5f, 5f },
        new object[] { 2, LoopType.Yoyo,        3f,   0f },
        new object[] { 3, LoopType.Incremental, 3f,   30f },
        new object[] { -1, LoopType.Yoyo,       1000.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_repeat_turn_round_or_build_up(int loops, LoopType type, float seconds, float expectedX)
    {
        var world = NewWorld(out var t);
        t.DoMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // Frames of 0.25 s are exact in binary, so thousands of ticks add up without rounding
        // error.
        Run(world, seconds, 0.25f);
        Assert.Equal(expectedX, t.Position.X, 2);
    }

    [Fact]
    public void A_punch_swings_both_ways_and_settles_back_where_it_was()
    {
        var world = NewWorld(out var t);
        t.LocalScale = new Vector3(0.7f);
        t.DoPunchScale(new Vector3(0.25f), 0.1f, 10, 1f);
        float min = 1f, max = 0f;
        for (int i = 0; i < 7; i++) // 0.1 s at 60 frames per second, and one frame more
        {
            world.Tick(1f / 60f);
            min = MathF.Min(min, t.LocalScale.X);
            max = MathF.Max(max, t.LocalScale.X);
        }
        Assert.True(max > 0.8f && min < 0.65f, $"{min}..{max}");
        Assert.Equal(0.7f, t.LocalScale.X, 4);
        Assert.Equal(0, world.Tweens.ActiveCount);

        // With elasticity 0 the punch must not swing below the resting 0.7. The odd 0.0123 s step
        // samples different points of the swing, and ten of them, 0.123 s, run past the 0.1 s end.
        t.DoPunchScale(new Vector3(0.25f), 0.1f, 10, elasticity: 0f);
        for (int i = 0; i < 10; i++) { world.Tick(0.0123f); Assert.True(t.LocalScale.X >= 0.7f - 1e-5f); }
    }

    [Fact]
    public void Value_colour_and_accessor_tweens_hand_out_the_eased_values()
    {
        var world = new GameWorld();
        var seen = new List<float>();
        // The callback gets its first value after the first frame, 0.1 / 0.4 = 0.25; the start
        // value 0 is not delivered.
        Tween.Value(world, 0f, 1f, 0.4f, v => seen.Add(v)).SetEase(Ease.Linear);
        var colour = MergeTurrets.Engine.Graphics.Color.White.WithAlpha(0f);
        Tween.To(world, () => colour, c => colour = c, MergeTurrets.Engine.Graphics.Color.White, 0.4f).SetEase(Ease.Linear);
        var size = new Vector2(100f, 45f);
        var box = new object();
        Tween.To(world, box, static _ => Vector2.Zero, (_, v) => size = v, new Vector2(100f, 160f), 0.4f).SetEase(Ease.Linear);
        Run(world, 0.4f);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, colour.A, 4);
        Assert.Equal(new Vector2(100f, 160f), size); // read its start from the getter (0, 0)
    }
}
