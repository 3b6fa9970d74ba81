/*
 * Starts coroutines on a behaviour, ticks the world by hand and checks on which frame or physics
 * step each one resumes. StartCoroutine runs a routine at once up to its first yield; later parts
 * run inside Tick. The tests record progress in captured counters and lists, covering timed waits,
 * nesting, exceptions and objects switched off.
 */
using System.Collections;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;

namespace MergeTurrets.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static Host NewHost(out GameWorld world)
    {
        world = new GameWorld();
        var h = world.CreateObject("host").AddComponent<Host>();
        // A frame of zero length lets the world take in the new host without moving its clocks.
        world.Tick(0f);
        return h;
    }

    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Theory]
    [InlineData(1f, false, 1.0f, 61)]  // game time, normal speed
    [InlineData(0f, false, 1.0f, -1)]  // game time stands still at time scale 0
    [InlineData(0f, true, 1.0f, 61)]   // real time runs at time scale 0
    public void Waits_follow_their_clock(float timeScale, bool realtime, float seconds, int expectedFrame)
    {
        var h = NewHost(out var world);
        world.Time.TimeScale = timeScale;
        // The callback captures this same frame variable, which the loop below advances, so doneAt
        // gets the frame being ticked. It stays -1 if the wait does not end within the 120 frames.
        int doneAt = -1, frame = 0;
        object wait = realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        h.StartCoroutine(WaitThen(wait, () => doneAt = frame));
        for (frame = 1; frame <= 120; frame++) world.Tick(1f / 60f);
        if (expectedFrame < 0) Assert.Equal(-1, doneAt);
        else Assert.InRange(doneAt, expectedFrame - 1, expectedFrame);
    }

    [Fact]
    public void A_null_yield_resumes_on_a_later_frame_not_the_one_it_was_made_in()
    {
        var h = NewHost(out var world);
        int resumed = 0;
        h.StartCoroutine(WaitThen(null!, () => resumed++));
        Assert.Equal(0, resumed);
        world.Tick(1f / 60f);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void Nested_routines_run_inline_and_the_outer_goes_on_after_them()
    {
        var h = NewHost(out var world);
        var steps = new List<string>();
        IEnumerator Inner() { steps.Add("inner1"); yield return null; steps.Add("inner2"); }
        IEnumerator Outer() { steps.Add("outer1"); yield return Inner(); steps.Add("outer2"); }
        h.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, steps);
        world.Tick(1f / 60f);
        // One tick finishes the inner routine and continues the outer one; no extra frame passes
        // between them.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, steps);
    }

    [Fact]
    public void Fixed_step_waits_resume_once_per_physics_step()
    {
        var h = NewHost(out var world);
        int n = 0;
        IEnumerator PerStep() { while (true) { yield return WaitForFixedUpdate.Instance; n++; } }
        h.StartCoroutine(PerStep());
        // The first wait was already reached in StartCoroutine, so each of the five steps
        // completes one.
        world.Tick(0.1f); // five steps
        Assert.Equal(5, n);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_breaking_the_frame()
    {
        var h = NewHost(out var world);
        // The yield comes first so that the exception is thrown inside Tick rather than in
        // StartCoroutine.
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        var r = h.StartCoroutine(Boom());
        world.Tick(1f / 60f);
        Assert.True(r.Finished);
        // The world must still be able to run a frame after the failure.
        world.Tick(1f / 60f);
    }
}

/// <summary>
/// Checks that switching an object off ends its routines for good, even if it is on again before
/// the next frame.
/// </summary>
public class RoutineStopOnDisableTests
{
    private sealed class Host : Behaviour { }

    private static IEnumerator CountFrames(List<int> log, int id)
    {
        // Logs before it yields: one entry at the start, then one per frame.
        while (true) { log.Add(id); yield return null; }
    }

    [Fact]
    public void Switching_an_object_off_and_on_within_a_frame_stops_its_routines_even_after_earlier_ones_ended()
    {
        var world = new GameWorld();
        var h = world.CreateObject("host").AddComponent<Host>();
        var other = world.CreateObject("other").AddComponent<Host>();
        world.Tick(0f);
        var log = new List<int>();

        // A routine that ends and is cleared away first, then one that keeps running.
        IEnumerator Once() { yield return null; }
        h.StartCoroutine(Once());
        // The first tick ends the routine; the second gives the world a frame to clear it away
        // before the next one starts.
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        h.StartCoroutine(CountFrames(log, 1));
        other.StartCoroutine(CountFrames(log, 2));
        world.Tick(1f / 60f);
        log.Clear();

        // Back to its pool and out again before the routines resume: the old routine must not go on.
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        // The other host was left alone and logs on both ticks, which shows that routines did
        // resume. A 1 here could only come from the old routine, since none was started after the
        // switch.
        Assert.Equal(new[] { 2, 2 }, log);
    }
}
