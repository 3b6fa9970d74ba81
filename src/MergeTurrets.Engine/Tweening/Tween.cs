using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// A handle to a running tween (or to a sequence, see <see cref="Sequence"/>). The default value
/// is "no tween". Handles are small values: keep one in a field to kill or complete the tween later.
/// Once the tween is killed the handle goes stale: <see cref="IsActive"/> is false and every
/// control call does nothing, even after the runner has reused the tween for something else.
/// Settings return the same handle so they chain; they are meant to be made right after creation.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core) { Core = core; Version = core.Version; }

    /// <summary>No tween.</summary>
    public static Tween None => default;

    internal TweenCore? Live => Core is { Alive: true } c && c.Version == Version ? c : null;

    /// <summary>The tween exists: not killed, not yet completed-and-removed.</summary>
    public bool IsActive => Live is not null;
    /// <summary>Alive, not paused and not parked at its end.</summary>
    public bool IsPlaying => Live is { Playing: true, Finished: false };
    /// <summary>Reached its end and kept alive (auto-kill off).</summary>
    public bool IsComplete => Live is { Finished: true };
    /// <summary>Length of one round in seconds, delay excluded.</summary>
    public float Duration => Live?.Duration ?? 0f;
    /// <summary>Seconds played since the delay ended, over all rounds.</summary>
    public float Elapsed => Live?.Position ?? 0f;
    public string? Id => Live?.Id;

    // ---- settings ------------------------------------------------------------------------------

    public Tween SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } c) { c.Ease = ease; c.Overshoot = overshoot; }
        return this;
    }

    /// <summary>Waits this many seconds before starting (start values are read when it starts). 0 or less: no wait.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>With true the tween runs on real time: it keeps playing while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    public Tween SetId(string? id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c && !c.Started)
        {
            c.Loops = c.LoopsSet = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>
    /// What the tween belongs to: a scene object, a transform or a component. The tween is killed
    /// when that object is destroyed, or becomes inactive while the tween plays; the target also
    /// finds the tween for <see cref="TweenRunner.KillTarget"/>.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>The end value is an offset from the start value read when the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { Started: false } c) c.Relative = relative;
        return this;
    }

    /// <summary>With false the tween stays at its end when done, and can be restarted, until it is killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.AutoKill = autoKill;
        return this;
    }

    public Tween OnStart(Action? action) { if (Live is { } c) c.StartAction = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.UpdateAction = action; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } c) c.CompleteAction = action; return this; }
    public Tween OnKill(Action? action) { if (Live is { } c) c.KillAction = action; return this; }

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Runner.Kill(c, complete);
    }

    /// <summary>Jumps to the end, fires the completion and (auto-kill on) kills the tween.</summary>
    public void Complete()
    {
        if (Live is { } c) c.Runner.Complete(c);
    }

    public Tween Pause() { if (Live is { } c) c.Playing = false; return this; }
    public Tween Play() { if (Live is { } c) c.Playing = true; return this; }

    /// <summary>Back to the start values and the start of the delay, playing.</summary>
    public void Restart()
    {
        if (Live is { } c) c.Runner.Restart(c);
    }

    // ---- creation ------------------------------------------------------------------------------

    public static Tween To(GameWorld world, Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(world, ValueKind.Float, Accessor.Delegates, null, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(world, ValueKind.Vector2, Accessor.Delegates, null, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(world, ValueKind.Vector3, Accessor.Delegates, null, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(world, ValueKind.Color, Accessor.Delegates, null, getter, setter, TweenCore.Pack(end), duration);

    /// <summary>
    /// A tween through accessors that take a state object, so static lambdas do the job without a
    /// closure: <c>Tween.To(world, rect, static r => ((Rect)r).Size, static (r, v) => ((Rect)r).Size = v, end, 0.4f)</c>.
    /// The state becomes the tween's target.
    /// </summary>
    public static Tween To(GameWorld world, object state, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Make(world, ValueKind.Float, Accessor.StateDelegates, state, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, object state, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Make(world, ValueKind.Vector2, Accessor.StateDelegates, state, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Make(world, ValueKind.Vector3, Accessor.StateDelegates, state, getter, setter, TweenCore.Pack(end), duration);

    public static Tween To(GameWorld world, object state, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        Make(world, ValueKind.Color, Accessor.StateDelegates, state, getter, setter, TweenCore.Pack(end), duration);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> at every step.</summary>
    public static Tween Value(GameWorld world, float from, float to, float duration, Action<float> onUpdate)
    {
        var t = Make(world, ValueKind.Float, Accessor.Value, null, null, onUpdate, TweenCore.Pack(to), duration);
        t.Core!.StartValue = TweenCore.Pack(from);
        t.Core.FixedStart = true;
        return t;
    }

    public static Sequence NewSequence(GameWorld world) => world.Tweens.NewSequence();

    internal static Tween Make(GameWorld world, ValueKind kind, Accessor access, object? state, Delegate? getter, Delegate? setter, Vector4 end, float duration)
    {
        var c = world.Tweens.Create(sequence: false);
        c.Kind = kind;
        c.Access = access;
        c.State = state;
        c.Getter = getter;
        c.Setter = setter;
        c.EndInput = end;
        c.Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        if (state is not null) c.SetTarget(state);
        return new Tween(c);
    }

    public bool Equals(Tween other) => Core == other.Core && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
