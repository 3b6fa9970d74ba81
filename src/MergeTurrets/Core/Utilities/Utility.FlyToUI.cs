using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;

namespace PelkoGames;

// Tweened flights of world objects to a user-interface element found by its tag (the coin counter,
// a button): they swing along an arc, spin and shrink away as they arrive.
public static partial class Utility
{
    /// <summary>Spin of a single flying object, degrees per second.</summary>
    private const float SingleSpinSpeed = 90f;

    /// <summary>Spin of each flying dollar bill, degrees per second.</summary>
    private const float DollarSpinSpeed = 360f;

    /// <summary>
    /// Flies <paramref name="toMove"/> to the element tagged <paramref name="tag"/> over
    /// <paramref name="delay"/> + 1 seconds of game time, spinning at 90 degrees per second, and
    /// shrinks it to nothing over the last <paramref name="delay"/> + 0.5 seconds; then calls
    /// <paramref name="onComplete"/>. The returned tween is the flight (kill it to cancel the call).
    /// Without a tagged object the flight stays where it starts and still calls back.
    /// </summary>
    public static Tween MoveTowardsUI(Transform toMove, string tag, float delay, Action? onComplete)
    {
        var world = toMove.GameObject.World;
        var destination = FindFlightDestination(world, tag);
        return StartFlight(world, toMove, destination, delay, 1f, delay + 1f, SingleSpinSpeed, onComplete);
    }

    /// <summary>
    /// Flies a group of dollar bills to the element tagged <paramref name="tag"/>, each spinning
    /// at 360 degrees per second. The last bill takes <paramref name="delay"/> + 1 seconds and,
    /// on arrival, calls <paramref name="onComplete"/> and then pays <paramref name="coinAmount"/>
    /// coins to the game manager (when there is one). Every other bill arrives halfway through a
    /// flight of <paramref name="delay"/> + 2 seconds and stays there. Missing bills (null entries)
    /// are skipped, but the payment is made all the same; with no bills at all it is made at once.
    /// Returns the last bill's flight.
    /// </summary>
    public static Tween MoveDollarsTowardsUI(Transform?[] objects, string tag, float delay, Action? onComplete, int coinAmount)
    {
        Action finish = () =>
        {
            onComplete?.Invoke();
            GameManager.Instance?.IncreaseCoin(coinAmount);
        };
        var first = FirstPresent(objects);
        if (first is null)
        {
            finish();
            return Tween.None;
        }

        var world = first.GameObject.World;
        var destination = FindFlightDestination(world, tag);
        int last = objects.Length - 1;
        for (int i = 0; i < last; i++)
            StartFlight(world, objects[i], destination, delay, 2f, delay + 2f, DollarSpinSpeed, null);
        return StartFlight(world, objects[last], destination, delay, 1f, delay + 1f, DollarSpinSpeed, finish);
    }

    /// <summary>Whether the pointer is over at least one hit-testable user-interface element now.</summary>
    public static bool IsPointerOverUIObject(GameWorld world) => world.Canvas.IsPointerOverUI;

    private static Transform? FirstPresent(Transform?[]? objects)
    {
        if (objects is null) return null;
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] is { } t && !t.GameObject.IsDestroyed) return t;
        return null;
    }

    private static Transform? FindFlightDestination(GameWorld world, string tag)
    {
        var found = world.FindWithTag(tag);
        if (found is null) Log.Warning($"no object tagged '{tag}' to fly to; the flight ends where it starts");
        return found?.Transform;
    }

    private static Tween StartFlight(GameWorld world, Transform? toMove, Transform? destination, float delay,
        float progressEnd, float duration, float spinSpeed, Action? onComplete)
    {
        Tween flight;
        if (toMove is null || toMove.GameObject.IsDestroyed)
        {
            // Nothing to move, but whoever waits for the arrival still hears of it on time.
            flight = Tween.Value(world, 0f, progressEnd, duration, static _ => { });
        }
        else
        {
            toMove.DoScale(0f, delay + 0.5f).SetEase(Ease.Linear).SetDelay(delay + 0.5f);
            float direction = GameServices.Random.Value() < 0.5f ? -1f : 1f;
            var state = new UIFlight(world, toMove, destination, direction * spinSpeed);
            flight = Tween.Value(world, 0f, progressEnd, duration, state.Step);
        }
        return flight.OnComplete(onComplete);
    }

    /// <summary>
    /// One object on its way: placed each step on the arc from where it started to the point
    /// under the destination, by the flight's progress (held at the destination past 1).
    /// </summary>
    private sealed class UIFlight
    {
        private readonly GameWorld world;
        private readonly Transform toMove;
        private readonly Transform? destination;
        private readonly UIRect? destinationRect;
        private readonly Vector3 start;
        private readonly float spin;
        private Vector2 target;

        public UIFlight(GameWorld world, Transform toMove, Transform? destination, float spin)
        {
            this.world = world;
            this.toMove = toMove;
            this.destination = destination;
            destinationRect = destination?.GameObject.GetComponent<UIRect>();
            start = toMove.Position;
            this.spin = spin;
            target = new Vector2(start.X, start.Y);
        }

        public void Step(float progress)
        {
            var go = toMove.GameObject;
            if (go.IsDestroyed || go.IsDestroying || !go.ActiveInHierarchy) return;
            RefreshTarget();
            var p = Slerp(new Vector2(start.X, start.Y), target, progress);
            toMove.Position = new Vector3(p.X, p.Y, toMove.Position.Z);
            toMove.Rotation += spin * world.Time.DeltaTime;
        }

        /// <summary>The world point under the destination's window point, followed while it lives.</summary>
        private void RefreshTarget()
        {
            if (destination is null || destination.GameObject.IsDestroyed) return;
            var camera = world.MainCamera;
            Vector2 window;
            if (destinationRect is not null && !destinationRect.IsDestroyed)
            {
                window = destinationRect.WindowCenter;
            }
            else
            {
                var p = destination.Position;
                window = camera.WorldToScreen(new Vector2(p.X, p.Y));
            }
            target = camera.ScreenToWorld(window);
        }
    }

    /// <summary>
    /// Spherical interpolation of two points taken as vectors from the world origin: the direction
    /// turns through the angle between them and the length goes linearly, by <paramref name="t"/>
    /// clamped to 0..1. Points on opposite sides turn counter-clockwise; a zero vector goes straight.
    /// </summary>
    internal static Vector2 Slerp(Vector2 from, Vector2 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float lengthFrom = from.Length();
        float lengthTo = to.Length();
        if (lengthFrom < 1e-6f || lengthTo < 1e-6f) return Vector2.Lerp(from, to, t);
        var a = from / lengthFrom;
        var b = to / lengthTo;
        float angle = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        float turn = angle * t;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        var direction = new Vector2(a.X * cos - a.Y * sin, a.X * sin + a.Y * cos);
        return direction * (lengthFrom + (lengthTo - lengthFrom) * t);
    }
}
