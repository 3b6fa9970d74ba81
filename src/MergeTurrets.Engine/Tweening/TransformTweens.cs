using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// Tween shortcuts on transforms. Each one targets the transform: it dies with its object, and
/// <see cref="DoKill"/> / <see cref="DoComplete"/> find it. Rotations are degrees counter-clockwise
/// about the view axis and are not wrapped, so a relative 720 turns twice.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration) => Make(t, ValueKind.Vector3, Accessor.Position, TweenCore.Pack(end), duration);
    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration) => Make(t, ValueKind.Vector3, Accessor.LocalPosition, TweenCore.Pack(end), duration);
    public static Tween DoMoveX(this Transform t, float end, float duration) => Make(t, ValueKind.Float, Accessor.PositionX, TweenCore.Pack(end), duration);
    public static Tween DoMoveY(this Transform t, float end, float duration) => Make(t, ValueKind.Float, Accessor.PositionY, TweenCore.Pack(end), duration);
    public static Tween DoLocalMoveX(this Transform t, float end, float duration) => Make(t, ValueKind.Float, Accessor.LocalPositionX, TweenCore.Pack(end), duration);
    public static Tween DoLocalMoveY(this Transform t, float end, float duration) => Make(t, ValueKind.Float, Accessor.LocalPositionY, TweenCore.Pack(end), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DoScale(this Transform t, Vector3 end, float duration) => Make(t, ValueKind.Vector3, Accessor.LocalScale, TweenCore.Pack(end), duration);
    public static Tween DoScale(this Transform t, float end, float duration) => DoScale(t, new Vector3(end, end, end), duration);

    public static Tween DoRotate(this Transform t, float degrees, float duration) => Make(t, ValueKind.Float, Accessor.Rotation, TweenCore.Pack(degrees), duration);
    public static Tween DoLocalRotate(this Transform t, float degrees, float duration) => Make(t, ValueKind.Float, Accessor.LocalRotation, TweenCore.Pack(degrees), duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it was,
    /// dying away: <paramref name="vibrato"/> swings per second (at least two in all, out and back);
    /// <paramref name="elasticity"/> 1 swings as far past the start as towards the punch, 0 stays
    /// on the punch's side.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Accessor.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>The same kick for the local position.</summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Accessor.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => t.GameObject.World.Tweens.KillTarget(t, complete);

    /// <summary>Jumps the tweens that target this transform to their ends; returns how many.</summary>
    public static int DoComplete(this Transform t) => t.GameObject.World.Tweens.CompleteTarget(t);

    private static Tween Punch(Transform t, Accessor access, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Make(t, ValueKind.Vector3, access, TweenCore.Pack(punch), duration);
        var c = tween.Core!;
        c.IsPunch = true;
        c.Vibrato = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * c.Duration));
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.Linear;
        return tween;
    }

    private static Tween Make(Transform t, ValueKind kind, Accessor access, Vector4 end, float duration) =>
        Tween.Make(t.GameObject.World, kind, access, t, null, null, end, duration);
}
