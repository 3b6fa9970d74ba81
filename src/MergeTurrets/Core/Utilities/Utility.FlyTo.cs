using System.Collections;
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.UI;

namespace PelkoGames;

public static partial class Utility
{
    /// <summary>
    /// Flies <paramref name="toMove"/> to the world point under a screen element, one physics step
    /// at a time: each step it covers a growing fraction (elapsed / time) of what is left of the
    /// way and shrinks its scale by as much, then calls back when <paramref name="time"/> is up.
    /// <paramref name="target"/>'s position is read as a window point in pixels. The moving object
    /// keeps its depth. If it is destroyed on the way, the flight ends and still calls back.
    /// </summary>
    public static Routine MoveTowardsCoins(Behaviour host, float time, Transform toMove, Transform target, Action? callback)
    {
        var p = target.Position;
        return MoveTowardsCoins(host, time, toMove, new Vector2(p.X, p.Y), callback);
    }

    /// <summary>The same flight towards a window point given in pixels.</summary>
    public static Routine MoveTowardsCoins(Behaviour host, float time, Transform toMove, Vector2 targetWindowPoint, Action? callback)
    {
        var world = host.World.MainCamera.ScreenToWorld(targetWindowPoint);
        return host.StartCoroutine(MoveTowardsCoinsRoutine(time, toMove, world, callback));
    }

    private static IEnumerator MoveTowardsCoinsRoutine(float time, Transform toMove, Vector2 destination, Action? callback)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (toMove.GameObject.IsDestroyed || toMove.GameObject.IsDestroying) break;
            float t = Math.Clamp(elapsed / time, 0f, 1f);
            var from = toMove.Position;
            toMove.Position = new Vector3(from.X + (destination.X - from.X) * t, from.Y + (destination.Y - from.Y) * t, from.Z);
            toMove.LocalScale *= 1f - t;
            elapsed += EngineTime.FixedStep;
            yield return WaitForFixedUpdate.Instance;
        }
        callback?.Invoke();
    }

    /// <summary>
    /// Slides a user-interface element to another one's local position, one physics step at a
    /// time: each step it stands a fraction (elapsed / time) of the way from where it started,
    /// without scaling. When <paramref name="time"/> is up it is put on the target's local
    /// position and <paramref name="callback"/> runs. If either element is destroyed on the way,
    /// the slide ends there and still calls back.
    /// </summary>
    public static Routine RectTransformMoveTowards(Behaviour host, float time, UIRect toMove, UIRect target, Action? callback) =>
        host.StartCoroutine(RectTransformMoveTowardsRoutine(time, toMove, target, callback));

    private static IEnumerator RectTransformMoveTowardsRoutine(float time, UIRect toMove, UIRect target, Action? callback)
    {
        var from = toMove.Transform.LocalPosition;
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (IsGone(toMove) || IsGone(target)) break;
            float t = Math.Clamp(elapsed / time, 0f, 1f);
            toMove.Transform.LocalPosition = Vector3.Lerp(from, target.Transform.LocalPosition, t);
            elapsed += EngineTime.FixedStep;
            yield return WaitForFixedUpdate.Instance;
        }
        // The last step stands short of the end by one step's share: finish the way.
        if (!IsGone(toMove) && !IsGone(target)) toMove.Transform.LocalPosition = target.Transform.LocalPosition;
        callback?.Invoke();
    }

    private static bool IsGone(Component c) => c.IsDestroyed || c.GameObject.IsDestroyed || c.GameObject.IsDestroying;
}
