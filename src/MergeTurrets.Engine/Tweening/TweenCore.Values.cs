/*
 * Reads, blends and writes the value that a single tween moves. Goto captures the start on the
 * tween's first step, then applies the progress it worked out; a sequence skips both and steps its
 * children through their own Goto. Floats, vectors and colors all travel as a Vector4, with a lone
 * number in X, so the same arithmetic serves them all. The accessor decides where that Vector4 is
 * read from and written to, and it must agree with the stored state and delegates, which are cast
 * with no check beforehand.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Tweening;

/// <summary>What a single tween moves: the kind of value and how it is read and written.</summary>
internal enum ValueKind { Float, Vector2, Vector3, Color }

/// <summary>
/// Transform members need a Transform in State, while Color and Alpha need an IColorTarget; a
/// mismatch throws at the cast.
/// </summary>
internal enum Accessor
{
    /// <summary>
    /// Nothing is written, and a read just hands back StartValue.
    /// </summary>
    None,
    /// <summary>A getter and setter pair (Func&lt;T&gt; / Action&lt;T&gt;).</summary>
    Delegates,
    /// <summary>A getter and setter that take a state object (no closure needed).</summary>
    StateDelegates,
    /// <summary>A value from a fixed start handed to a callback; nothing is read.</summary>
    Value,
    Position,
    LocalPosition,
    PositionX,
    PositionY,
    LocalPositionX,
    LocalPositionY,
    LocalScale,
    Rotation,
    LocalRotation,
    Color,
    Alpha,
}

internal sealed partial class TweenCore
{
    /// <summary>
    /// Selects the delegate signature for Delegates, StateDelegates and Value; the other accessors
    /// ignore it.
    /// </summary>
    internal ValueKind Kind;
    internal Accessor Access;
    internal object? State;
    internal Delegate? Getter;
    internal Delegate? Setter;
    /// <summary>
    /// When set, StartValue must be filled in before the first step, because CaptureStart then
    /// reads nothing.
    /// </summary>
    internal bool FixedStart;
    internal bool Relative;
    internal bool IsPunch;
    internal int Vibrato;
    internal float Elasticity;
    /// <summary>The end as given (an offset when relative, the punch for a punch).</summary>
    internal Vector4 EndInput;
    internal Vector4 StartValue;
    internal Vector4 EndValue;

    /// <summary>
    /// Runs through Reset both when a tween is released and when it is created; clearing the
    /// references keeps a pooled tween from holding on to game objects and closures.
    /// </summary>
    private void ResetValues()
    {
        Kind = ValueKind.Float;
        Access = Accessor.None;
        State = null;
        Getter = Setter = null;
        FixedStart = Relative = IsPunch = false;
        Vibrato = 0;
        Elasticity = 0f;
        EndInput = StartValue = EndValue = default;
    }

    /// <summary>
    /// Runs once per life: a restart leaves Started set, so it replays from the start read the
    /// first time, even if the target has moved since.
    /// </summary>
    private void CaptureStart()
    {
        if (!FixedStart) StartValue = Read();
        // With a start of 3 and an input of 2, a relative tween ends at 5 and an absolute one at
        // 2.
        EndValue = IsPunch ? StartValue : Relative ? StartValue + EndInput : EndInput;
    }

    /// <summary>Writes the value at progress <paramref name="t"/> (0..1 before easing) of round <paramref name="loop"/>.</summary>
    private void ApplyValue(float t, int loop)
    {
        Vector4 v;
        if (IsPunch)
        {
            // The round number plays no part here, so each round of a punch swings around the same
            // start.
            v = StartValue + EndInput * Easing.Punch(t, Vibrato, Elasticity);
        }
        else
        {
            var from = StartValue;
            var change = EndValue - StartValue;
            // Each finished round shifts the start by one full change: from 3 to 5, round index 2
            // begins at 3 + 2 * 2 = 7 and heads for 9.
            if (LoopType == LoopType.Incremental && loop > 0) from += change * loop;
            // Rotations are blended as plain numbers with no wrapping, so 350 to 10 runs down
            // through 180.
            v = from + change * Easing.Evaluate(Ease, t, Overshoot);
        }
        Write(v);
    }

    /// <summary>
    /// Needs a captured or fixed start, so callers check Started first.
    /// </summary>
    internal void WriteStart() => Write(StartValue);

    private Vector4 Read()
    {
        switch (Access)
        {
            case Accessor.Delegates:
                return Kind switch
                {
                    ValueKind.Float => Pack(((Func<float>)Getter!)()),
                    ValueKind.Vector2 => Pack(((Func<Vector2>)Getter!)()),
                    ValueKind.Vector3 => Pack(((Func<Vector3>)Getter!)()),
                    _ => Pack(((Func<Color>)Getter!)()),
                };
            case Accessor.StateDelegates:
                return Kind switch
                {
                    ValueKind.Float => Pack(((Func<object, float>)Getter!)(State!)),
                    ValueKind.Vector2 => Pack(((Func<object, Vector2>)Getter!)(State!)),
                    ValueKind.Vector3 => Pack(((Func<object, Vector3>)Getter!)(State!)),
                    _ => Pack(((Func<object, Color>)Getter!)(State!)),
                };
            case Accessor.Position: return Pack(((Transform)State!).Position);
            case Accessor.LocalPosition: return Pack(((Transform)State!).LocalPosition);
            case Accessor.PositionX: return Pack(((Transform)State!).Position.X);
            case Accessor.PositionY: return Pack(((Transform)State!).Position.Y);
            case Accessor.LocalPositionX: return Pack(((Transform)State!).LocalPosition.X);
            case Accessor.LocalPositionY: return Pack(((Transform)State!).LocalPosition.Y);
            case Accessor.LocalScale: return Pack(((Transform)State!).LocalScale);
            case Accessor.Rotation: return Pack(((Transform)State!).Rotation);
            case Accessor.LocalRotation: return Pack(((Transform)State!).LocalRotation);
            case Accessor.Color: return Pack(((IColorTarget)State!).Color);
            case Accessor.Alpha: return Pack(((IColorTarget)State!).Color.A);
            // Reached by None and Value; the start stays as it was set, or zero after a reset.
            default: return StartValue;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Access)
        {
            case Accessor.Delegates:
            case Accessor.Value:
                switch (Kind)
                {
                    case ValueKind.Float: ((Action<float>)Setter!)(v.X); break;
                    case ValueKind.Vector2: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
                    case ValueKind.Vector3: ((Action<Vector3>)Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                    default: ((Action<Color>)Setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
                }
                break;
            case Accessor.StateDelegates:
                switch (Kind)
                {
                    case ValueKind.Float: ((Action<object, float>)Setter!)(State!, v.X); break;
                    case ValueKind.Vector2: ((Action<object, Vector2>)Setter!)(State!, new Vector2(v.X, v.Y)); break;
                    case ValueKind.Vector3: ((Action<object, Vector3>)Setter!)(State!, new Vector3(v.X, v.Y, v.Z)); break;
                    default: ((Action<object, Color>)Setter!)(State!, new Color(v.X, v.Y, v.Z, v.W)); break;
                }
                break;
            case Accessor.Position: ((Transform)State!).Position = new Vector3(v.X, v.Y, v.Z); break;
            case Accessor.LocalPosition: ((Transform)State!).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            // Reads the position afresh and replaces one axis, so separate tweens can move X and Y
            // of the same transform.
            case Accessor.PositionX: { var t = (Transform)State!; var p = t.Position; p.X = v.X; t.Position = p; break; }
            // The number sits in v.X even though it goes to Y, since Pack puts a lone float there.
            case Accessor.PositionY: { var t = (Transform)State!; var p = t.Position; p.Y = v.X; t.Position = p; break; }
            case Accessor.LocalPositionX: { var t = (Transform)State!; var p = t.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case Accessor.LocalPositionY: { var t = (Transform)State!; var p = t.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case Accessor.LocalScale: ((Transform)State!).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Accessor.Rotation: ((Transform)State!).Rotation = v.X; break;
            case Accessor.LocalRotation: ((Transform)State!).LocalRotation = v.X; break;
            case Accessor.Color: ((IColorTarget)State!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            // Starts from the target's current color, so color changes made between steps are not
            // overwritten by an old copy.
            case Accessor.Alpha: { var c = (IColorTarget)State!; c.Color = c.Color.WithAlpha(v.X); break; }
        }
    }
}
