using System.Numerics;

namespace MergeTurrets.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a physics layer, an active flag, a transform and components.
/// Objects are made by <see cref="GameWorld.CreateObject"/> or from an <see cref="ObjectTemplate"/>
/// and are removed at the end of the frame in which they are destroyed.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    internal GameObject(GameWorld world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
    }

    public GameWorld World { get; }
    /// <summary>Creation number, unique within the world; orders ties in drawing and queries.</summary>
    public long Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Physics layer index (see <see cref="Physics.PhysicsLayers"/>). A change reaches the body on its next step.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            World.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);

    /// <summary>Destroy was asked for; the object disappears at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }
    /// <summary>The object is gone: its components have been torn down.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; internal set; }
    /// <summary>The scene load generation the object belongs to.</summary>
    internal int SceneGeneration { get; set; }

    /// <summary>Routines on this object's behaviours still held by the routine runner.</summary>
    internal int RoutineCount;

    public int ComponentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveState(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var hit = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Creates a child object at a local position.</summary>
    public GameObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = World.CreateObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RefreshActiveState(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.OnActiveChanged(this, now);
    }

    internal void ForEachComponent(Action<Component> action)
    {
        for (int i = 0; i < components.Count; i++) action(components[i]);
    }

    internal List<Component> ComponentList => components;

    public override string ToString() => Name;
}
