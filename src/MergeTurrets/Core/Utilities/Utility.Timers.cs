using System.Collections;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;

namespace PelkoGames;

public static partial class Utility
{
    /// <summary>
    /// Calls back after <paramref name="time"/> seconds of game time, counted frame by frame from
    /// the frame it is started in; stands still while the time scale is 0. With a time of 0 or less
    /// the callback runs at once, inside this call. Stopping or disabling the host ends it.
    /// </summary>
    public static Routine Delay(Behaviour host, float time, Action? callback) =>
        host.StartCoroutine(DelayRoutine(host.World.Time, time, callback));

    private static IEnumerator DelayRoutine(EngineTime clock, float time, Action? callback)
    {
        float timer = 0f;
        while (timer < time)
        {
            timer += clock.DeltaTime;
            yield return null;
        }
        callback?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> at the end of the current frame.</summary>
    public static Routine DelayOneFrame(Behaviour host, Action? action) =>
        host.StartCoroutine(DelayOneFrameRoutine(action));

    private static IEnumerator DelayOneFrameRoutine(Action? action)
    {
        yield return WaitForEndOfFrame.Instance;
        action?.Invoke();
    }

    /// <summary>
    /// Calls back once after <paramref name="startAfter"/> real seconds (at once, inside this call,
    /// when it is 0 or less), then every <paramref name="repeat"/> real seconds, forever. The time
    /// scale has no effect. A frame of a second or more counts nothing, so a suspended application
    /// or a long stall does not advance the timers.
    /// </summary>
    public static Routine InvokeRepeatingUnscaled(Behaviour host, Action? callBack, float startAfter, float repeat) =>
        host.StartCoroutine(InvokeRepeatingUnscaledRoutine(host.World.Time, callBack, startAfter, repeat));

    /// <summary>Longest frame that still counts towards an unscaled repeating timer.</summary>
    private const float LongestCountedFrame = 1f;

    private static IEnumerator InvokeRepeatingUnscaledRoutine(EngineTime clock, Action? callBack, float startAfter, float repeat)
    {
        float startTimer = 0f;
        while (startTimer < startAfter)
        {
            float delta = clock.UnscaledDeltaTime;
            if (delta < LongestCountedFrame) startTimer += delta;
            yield return null;
        }
        callBack?.Invoke();

        float repeatTimer = 0f;
        while (true)
        {
            if (repeatTimer < repeat)
            {
                float delta = clock.UnscaledDeltaTime;
                if (delta < LongestCountedFrame) repeatTimer += delta;
                yield return null;
            }
            else
            {
                repeatTimer = 0f;
                callBack?.Invoke();
                yield return null;
            }
        }
    }
}
