/*
 * Uses reflection to find which engine callbacks a behaviour class overrides and caches the answer
 * per type as bit flags. GameWorld asks when a behaviour is added, keeps the flags on it, and uses
 * them to join and later leave the matching walk lists.
 */
using System.Reflection;

namespace MergeTurrets.Engine.Core;

/// <summary>Which callbacks a behaviour class overrides; worked out once per class.</summary>
[Flags]
internal enum Callbacks
{
    /// <summary>
    /// Each value is its own bit so they combine: overriding Update and LateUpdate gives 1 | 4 = 5.
    /// </summary>
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Start = 8,
    Collision = 16,
    Trigger = 32,
    Application = 64,
}

internal static class BehaviourKinds
{
    private static readonly Dictionary<Type, Callbacks> cache = new();
    private static readonly object gate = new();

    public static Callbacks Of(Type type)
    {
        // Dictionary is not safe for concurrent writes, so lookup and fill share one lock.
        lock (gate)
        {
            if (cache.TryGetValue(type, out var c)) return c;
            c = Callbacks.None;
            if (Overrides(type, nameof(Behaviour.Update))) c |= Callbacks.Update;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) c |= Callbacks.FixedUpdate;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) c |= Callbacks.LateUpdate;
            if (Overrides(type, nameof(Behaviour.Start))) c |= Callbacks.Start;
            if (Overrides(type, nameof(Behaviour.OnCollisionEnter2D))) c |= Callbacks.Collision;
            if (Overrides(type, nameof(Behaviour.OnTriggerEnter2D))) c |= Callbacks.Trigger;
            // One override is enough to receive all three broadcasts; the others run the empty
            // base methods.
            if (Overrides(type, nameof(Behaviour.OnApplicationPause)) || Overrides(type, nameof(Behaviour.OnApplicationFocus))
                || Overrides(type, nameof(Behaviour.OnApplicationQuit))) c |= Callbacks.Application;
            cache[type] = c;
            return c;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition check rejects a same-named method that hides the callback; an
        // override inherited from an intermediate class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
