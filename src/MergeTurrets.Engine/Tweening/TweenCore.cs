using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// One pooled tween or sequence: its settings, its place on its time line and, for a single tween,
/// the values it moves. Game code never sees this class; it holds a <see cref="Tween"/> or
/// <see cref="Sequence"/> handle whose version stamp goes stale when the object is recycled.
/// </summary>
internal sealed partial class TweenCore
{
    internal TweenCore(TweenRunner runner) { Runner = runner; }

    internal readonly TweenRunner Runner;
    /// <summary>Bumped on every kill, so handles to an earlier life stop matching.</summary>
    internal int Version;
    internal bool Alive;
    internal bool InPool;
    internal bool IsSequence;
    /// <summary>The sequence this tween has been placed in; it then runs on the sequence's time line only.</summary>
    internal TweenCore? Parent;

    // ---- settings --------------------------------------------------------------------------
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal int LoopsSet = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal string? Id;
    internal object? Target;
    internal GameObject? TargetObject;
    internal Action? StartAction, UpdateAction, CompleteAction, KillAction;

    // ---- state -----------------------------------------------------------------------------
    internal bool Playing = true;
    internal bool Started;
    /// <summary>Reached its end and stays (auto-kill off) until restarted or killed.</summary>
    internal bool Finished;
    internal float DelayElapsed;
    /// <summary>Time since the delay ended, over all rounds.</summary>
    internal float Position;
    /// <summary>The time-line position last applied (-1 before the first).</summary>
    internal float LastApplied = -1f;

    /// <summary>Rounds × duration; infinite loops give infinity.</summary>
    internal float Span => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>The length this tween takes inside a sequence: infinite loops play one round there.</summary>
    internal float NestedSpan => Loops < 0 ? Duration : Duration * Loops;

    internal bool IsTargetDead
    {
        get
        {
            var go = TargetObject;
            return go is not null && (go.IsDestroyed || go.IsDestroying);
        }
    }

    internal void SetTarget(object? target)
    {
        Target = target;
        TargetObject = target switch
        {
            GameObject g => g,
            Transform t => t.GameObject,
            Component c => c.GameObjectOrNull,
            _ => null,
        };
    }

    /// <summary>
    /// Puts the tween at a point of its time line (0 .. <see cref="Span"/>, the delay excluded),
    /// starting it first if this is its first step.
    /// </summary>
    internal void Goto(float position)
    {
        if (!Started)
        {
            Started = true;
            if (!IsSequence) CaptureStart();
            Runner.Fire(StartAction);
            if (!Alive) return;
        }
        LastApplied = position;

        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            local = 0f;
        }
        else
        {
            int rounds = Loops < 0 ? int.MaxValue : Loops;
            float q = position / Duration;
            loop = q >= rounds ? rounds : (int)MathF.Floor(q);
            if (loop >= rounds) { loop = rounds - 1; local = Duration; }
            else local = position - loop * Duration;
        }
        bool reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (reversed) local = Duration - local;

        if (IsSequence) ApplySequenceRound(loop, local);
        else ApplyValue(Duration > 0f ? local / Duration : (reversed ? 0f : 1f), loop);
        if (!Alive) return;
        Runner.Fire(UpdateAction);
    }

    internal void Reset()
    {
        Alive = false;
        IsSequence = false;
        Parent = null;
        Duration = 0f;
        Delay = 0f;
        Loops = LoopsSet = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Default;
        Overshoot = Easing.DefaultOvershoot;
        Unscaled = false;
        AutoKill = true;
        Id = null;
        Target = null;
        TargetObject = null;
        StartAction = UpdateAction = CompleteAction = KillAction = null;
        Playing = true;
        Started = false;
        Finished = false;
        DelayElapsed = 0f;
        Position = 0f;
        LastApplied = -1f;
        ResetValues();
        ResetSequence();
    }

    internal static Vector4 Pack(float v) => new(v, 0f, 0f, 0f);
    internal static Vector4 Pack(Vector2 v) => new(v.X, v.Y, 0f, 0f);
    internal static Vector4 Pack(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    internal static Vector4 Pack(Graphics.Color c) => new(c.R, c.G, c.B, c.A);
}
