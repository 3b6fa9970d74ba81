/*
 * Checks when the delay and repeating timers call back, frame by frame, by driving a GameWorld
 * with hand-chosen tick lengths. Utility.Delay follows scaled game time and stops with its host,
 * while InvokeRepeatingUnscaled ignores the time scale and skips very long frames. Each test gets
 * a host from NewHost, starts a timer on it and then ticks the world, so the counts depend on no
 * real clock.
 */
using MergeTurrets.Engine.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class UtilityTimerTests
{
    /// <summary>
    /// An empty behaviour, there only because the timers need a host to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static Host NewHost(out GameWorld world)
    {
        world = new GameWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        // A zero-length tick takes the new host through one frame without moving the clock, so a
        // test's timer starts from time zero.
        world.Tick(0f);
        return host;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delay_of_no_time_calls_back_inside_the_call(float time)
    {
        var host = NewHost(out _);
        int calls = 0;
        Utility.Delay(host, time, () => calls++);
        // No tick comes before this check, so the callback must have run inside Delay itself.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delay_counts_game_time_and_stands_still_at_time_scale_0()
    {
        var host = NewHost(out var world);
        int calledAtFrame = -1;
        world.Time.TimeScale = 0f;
        int frame = 0;
        // The lambda captures the variable, not its value, so it records the frame the loops below
        // have reached when the callback runs. That is why both loops count with this same
        // variable.
        Utility.Delay(host, 1f, () => calledAtFrame = frame);
        // 300 frames are 5 seconds, five times the delay, so standing still cannot be mistaken for
        // being late.
        for (frame = 1; frame <= 300; frame++) world.Tick(1f / 60f);
        Assert.Equal(-1, calledAtFrame);

        world.Time.TimeScale = 1f;
        for (frame = 1; frame <= 120 && calledAtFrame < 0; frame++) world.Tick(1f / 60f);
        Assert.InRange(calledAtFrame, 60, 62); // one second of frames, give or take float rounding
    }

    [Fact]
    public void A_delay_ends_with_its_host()
    {
        var host = NewHost(out var world);
        int calls = 0;
        Utility.Delay(host, 0.1f, () => calls++);
        // Switching off the host's object is enough to cancel the delay; the 30 frames below cover
        // 0.5 s, well past the 0.1 s asked for.
        host.GameObject.SetActive(false);
        for (int i = 0; i < 30; i++) world.Tick(1f / 60f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_one_frame_delay_calls_back_at_the_end_of_the_current_frame()
    {
        var host = NewHost(out var world);
        int calls = 0;
        Utility.DelayOneFrame(host, () => calls++);
        Assert.Equal(0, calls);
        world.Tick(1f / 60f);
        Assert.Equal(1, calls);
        world.Tick(1f / 60f);
        // The second tick shows that the callback runs once and does not repeat.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Repeating_timer_with_no_start_wait_calls_back_during_its_start()
    {
        var host = NewHost(out _);
        int calls = 0;
        Utility.InvokeRepeatingUnscaled(host, () => calls++, 0f, 1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Frames_of_a_second_or_more_count_nothing_on_either_timer_and_the_time_scale_is_ignored()
    {
        var host = NewHost(out var world);
        world.Time.TimeScale = 0f;
        int calls = 0;
        Utility.InvokeRepeatingUnscaled(host, () => calls++, 0.5f, 0.5f);
        // Five frames of 1 s and one of 30 s would fill the 0.5 s start wait many times over, yet
        // none may count.
        for (int i = 0; i < 5; i++) world.Tick(1f);
        world.Tick(30f);
        Assert.Equal(0, calls);

        // 0.25 is exact in a float, so rounding plays no part. Two frames fill the 0.5 s wait, and
        // the third finds it full and makes the call without counting towards the next period,
        // which is why the repeat below takes three frames again.
        world.Tick(0.25f);
        world.Tick(0.25f);
        Assert.Equal(0, calls);
        world.Tick(0.25f);
        Assert.Equal(1, calls); // start wait over

        for (int i = 0; i < 5; i++) world.Tick(1f);
        Assert.Equal(1, calls); // the repeat timer did not move either
        world.Tick(0.25f);
        world.Tick(0.25f);
        world.Tick(0.25f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Repeating_timer_at_60_fps_calls_once_per_period_plus_the_frame_of_the_call()
    {
        var host = NewHost(out var world);
        var calledAt = new List<int>();
        int frame = 0;
        Utility.InvokeRepeatingUnscaled(host, () => calledAt.Add(frame), 0f, 1f);
        // 620 frames hold ten periods of 62. With the call made at frame 0, before any tick, that
        // gives 11 calls, the last on frame 620.
        for (frame = 1; frame <= 62 * 10; frame++) world.Tick(1f / 60f);

        // Sixty float steps of 1/60 s fall just short of 1 s, so 61 counted frames pass before
        // the call, and the frame of the call itself counts nothing.
        Assert.Equal(11, calledAt.Count);
        Assert.Equal(0, calledAt[0]);
        for (int i = 1; i < calledAt.Count; i++) Assert.Equal(62, calledAt[i] - calledAt[i - 1]);
    }
}
