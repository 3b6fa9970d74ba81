using System.Collections;
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;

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
}
