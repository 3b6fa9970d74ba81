/*
 * Pins down how a Sequence lays tweens, pauses and calls on one time line and plays them. Tests
 * take a fresh GameWorld, compose a sequence and advance the world in fixed frames, so results
 * depend on the ticks given and not on real time. Build supplies the 1.25 s layout shared by the
 * timeline, callback and completion tests; its callbacks write to Layout.Events, whose order is
 * then compared.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Tests.Engine;

public class TweenSequenceTests
{
    private static void Run(GameWorld world, float seconds, float frame = 0.05f)
    {
        // Rounded, not truncated: a float quotient such as 0.7 / 0.05 can fall just under 14, and
        // the cast alone would drop a frame.
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) world.Tick(frame);
    }

    private sealed class Layout
    {
        public Transform A = null!, B = null!, C = null!;
        public List<string> Events = new();
        public Sequence Seq;
    }

    // A: 0..0.5, B joined: 0..0.5, pause 0.25, C: 0.75..1.25, a call inserted at 0.3, a call at the end.
    private static Layout Build(GameWorld world)
    {
        // The layout is created before the sequence because the callbacks capture it to reach
        // Events; Seq is filled in last.
        var l = new Layout
        {
            A = world.CreateObject("a").Transform,
            B = world.CreateObject("b").Transform,
            C = world.CreateObject("c").Transform,
        };
        // Append starts at the current end and Join at the start of the entry appended before it,
        // so the length is 0.5 + 0.25 + 0.5 = 1.25. InsertCallback takes an absolute time and
        // leaves the length alone, so the end call still lands at 1.25.
        l.Seq = world.Tweens.NewSequence()
            .Append(l.A.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).OnStart(() => l.Events.Add("A start")))
            .Join(l.B.DoMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(l.C.DoMoveX(1f, 0.5f).SetEase(Ease.Linear).OnStart(() => l.Events.Add("C start")).OnComplete(() => l.Events.Add("C done")))
            .InsertCallback(0.3f, () => l.Events.Add("at 0.3"))
            .AppendCallback(() => l.Events.Add("end call"))
            .OnComplete(() => l.Events.Add("sequence done"));
        return l;
    }

    /// <summary>
    /// C starts at 0.75, so at 1.0 s it has played 0.25 of its 0.5 s and stands at 0.5.
    /// </summary>
    public static IEnumerable<object[]> TimelineCases => new[]
    {
        //            seconds, a,     b,     c
        new object[] { 0.25f, 0.5f,  0.5f,  0f },
        new object[] { 0.5f,  1f,    1f,    0f },
        new object[] { 0.7f,  1f,    1f,    0f },   // the pause
        new object[] { 1.0f,  1f,    1f,    0.5f },
        new object[] { 1.25f, 1f,    1f,    1f },
    };

    [Theory]
    [MemberData(nameof(TimelineCases))]
    public void Append_join_interval_and_insert_lay_out_the_time_line(float seconds, float a, float b, float c)
    {
        var world = new GameWorld();
        var l = Build(world);
        Assert.Equal(1.25f, l.Seq.Duration, 4);
        Run(world, seconds);
        Assert.Equal(a, l.A.Position.X, 3);
        Assert.Equal(b, l.B.Position.X, 3);
        Assert.Equal(c, l.C.Position.X, 3);
    }

    [Fact]
    public void Callbacks_fire_once_in_time_line_order()
    {
        var world = new GameWorld();
        var l = Build(world);
        Run(world, 2f);
        Assert.Equal(new[] { "A start", "at 0.3", "C start", "C done", "end call", "sequence done" }, l.Events);
        Assert.False(l.Seq.IsActive);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Only "A start" has fired at 0.2 s. Complete has to run the other callbacks in time line
    /// order before the sequence's own OnComplete, as if it had played through.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_half_way_puts_everything_at_its_end_and_fires_the_rest()
    {
        var world = new GameWorld();
        var l = Build(world);
        Run(world, 0.2f);
        l.Seq.Complete();
        Assert.Equal(1f, l.C.Position.X, 4);
        Assert.Equal(new[] { "A start", "at 0.3", "C start", "C done", "end call", "sequence done" }, l.Events);
        Assert.False(l.Seq.IsActive);
    }

    [Fact]
    public void Relative_steps_read_their_start_when_their_turn_comes()
    {
        // The barrel's recoil: back by 0.2, then forward by 0.2, twice in a row with a complete between.
        var world = new GameWorld();
        var barrel = world.CreateObject("barrel").Transform;
        barrel.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // The second step adds 0.2 to the 0.3 that the first one left. Had it read its start when
        // it was built, it would end at 0.7 and the barrel would creep forward with each recoil.
        Sequence Recoil() => world.Tweens.NewSequence()
            .Append(barrel.DoLocalMoveY(-0.2f, 0.1f).SetRelative().SetEase(Ease.Linear))
            .Append(barrel.DoLocalMoveY(0.2f, 0.1f).SetRelative().SetEase(Ease.OutBack));
        var first = Recoil();
        world.Tick(0.1f);
        Assert.Equal(0.3f, barrel.LocalPosition.Y, 4);
        world.Tick(0.05f);
        first.Complete();
        Assert.Equal(0.5f, barrel.LocalPosition.Y, 4);
        Recoil();
        Run(world, 0.3f);
        Assert.Equal(0.5f, barrel.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_whole_sequence_delays_runs_on_real_time_and_restarts_by_id()
    {
        var world = new GameWorld();
        // Time scale 0 freezes scaled tweens, so any movement here comes from SetUpdate(true).
        world.Time.TimeScale = 0f;
        var t = world.CreateObject("curtain").Transform;
        var sweep = world.Tweens.NewSequence()
            .Append(t.DoLocalMoveX(-660f, 0.75f).SetRelative())
            .Append(t.DoLocalMoveX(-660f, 0.75f).SetRelative())
            .SetDelay(0.5f).SetUpdate(true).SetId("sweep").SetAutoKill(false);
        Run(world, 0.5f);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        // 1.6 s covers both 0.75 s moves of -660. SetAutoKill(false) keeps the finished sequence,
        // and without it Restart would find nothing with this id.
        Run(world, 1.6f);
        Assert.Equal(-1320f, t.LocalPosition.X, 2);
        Assert.True(sweep.IsComplete);
        Assert.Equal(1, world.Tweens.Restart("sweep"));
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Run(world, 2f);
        Assert.Equal(-1320f, t.LocalPosition.X, 2);
    }

    [Fact]
    public void Sequence_loops_start_each_round_from_the_start_values()
    {
        var world = new GameWorld();
        var t = world.CreateObject("t").Transform;
        int calls = 0;
        world.Tweens.NewSequence()
            .Append(t.DoMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DoMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => calls++)
            .SetLoops(3);
        // One round lasts 1 s, so this is 0.25 s into round two: x is half way again and y, which
        // ended round one at 1, is back at 0.
        Run(world, 1.25f);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Y, 3);
        Run(world, 2f);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(1f, t.Position.Y, 3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_destroyed_object_in_a_sequence_is_skipped_and_the_rest_plays_on()
    {
        var world = new GameWorld();
        var gone = world.CreateObject("fake ball").Transform;
        var stays = world.CreateObject("anchor").Transform;
        bool done = false;
        world.Tweens.NewSequence()
            .Append(gone.DoScale(0f, 1f))
            .Join(stays.DoMoveX(2f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        Run(world, 0.5f);
        world.Destroy(gone.GameObject);
        Run(world, 1f);
        Assert.True(done);
        Assert.Equal(2f, stays.Position.X, 3);
    }

    [Fact]
    public void Nested_tweens_cannot_be_driven_on_their_own_and_a_playing_sequence_takes_no_new_entries()
    {
        var world = new GameWorld();
        var t = world.CreateObject("t").Transform;
        var inner = t.DoMoveX(1f, 1f).SetEase(Ease.Linear);
        var seq = world.Tweens.NewSequence().Append(inner);
        Run(world, 0.5f);
        inner.Kill();                      // ignored: it belongs to the sequence
        seq.Append(t.DoMoveY(1f, 1f));     // ignored (logged): the sequence already plays; the tween runs alone
        // The length still being 1 shows that the late Append was turned down.
        Assert.Equal(1f, seq.Duration, 4);
        Run(world, 0.5f);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.False(inner.IsActive);      // gone with its sequence
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_frame()
    {
        var world = new GameWorld();
        bool done = false;
        world.Tweens.NewSequence().OnComplete(() => done = true);
        world.Tick(0.016f);
        Assert.True(done);
    }

    [Fact]
    public void Prepend_moves_the_rest_later()
    {
        var world = new GameWorld();
        var t = world.CreateObject("t").Transform;
        // Each prepend goes to time 0 and shifts what is there: y ends up at 0.25..0.75 and x at
        // 0.75..1.25. At 0.5 s y is half way and x has not begun; at 1.0 s x is half way.
        var seq = world.Tweens.NewSequence()
            .Append(t.DoMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Prepend(t.DoMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.25f);
        Assert.Equal(1.25f, seq.Duration, 4);
        Run(world, 0.5f);
        Assert.Equal(0.5f, t.Position.Y, 3);
        Assert.Equal(0f, t.Position.X, 3);
        Run(world, 0.5f);
        Assert.Equal(0.5f, t.Position.X, 3);
    }
}
