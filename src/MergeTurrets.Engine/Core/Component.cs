namespace MergeTurrets.Engine.Core;

/// <summary>
/// Something attached to a scene object. Engine parts (bodies, colliders, renderers, UI elements)
/// derive from it directly and hear about activation through the internal hooks; game behaviours
/// derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The component has been added to an object.</summary>
    public bool IsAttached => gameObject is not null;
    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;

    /// <summary>True once the component's object has been destroyed (or the component removed).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>The object, or null while the component is not attached yet.</summary>
    internal GameObject? GameObjectOrNull => gameObject;

    /// <summary>Called once when the component first becomes part of an active object.</summary>
    internal virtual void InternalAwake() { }
    /// <summary>Called when the component becomes active and enabled.</summary>
    internal virtual void InternalEnable() { }
    /// <summary>Called when the component stops being active and enabled.</summary>
    internal virtual void InternalDisable() { }
    /// <summary>Called when the component is destroyed with its object.</summary>
    internal virtual void InternalDestroy() { }

    /// <summary>Whether the component wants its callbacks now (its object is active, and it is enabled if it can be).</summary>
    public virtual bool IsActiveAndEnabled => gameObject is not null && !IsDestroyed && gameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(GameObject target) => World.Destroy(target);

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
