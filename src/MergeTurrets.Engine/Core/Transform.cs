using System.Numerics;

namespace MergeTurrets.Engine.Core;

/// <summary>
/// Where an object is: position, rotation about the view axis (degrees, counter-clockwise) and
/// scale, relative to its parent. World values are derived on read; nothing is cached, so a
/// parent's move is seen by its children at once.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }

    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    /// <summary>Rotation about the view (z) axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    /// <summary>World-wide change number of the last write to this transform (position, rotation,
    /// scale or parent). Physics compares it to find objects that game code moved.</summary>
    internal long Stamp { get; private set; }

    /// <summary>The newest <see cref="Stamp"/> of this transform and its ancestors: it grows whenever
    /// anything that decides this transform's world pose changes.</summary>
    internal long ChainStamp
    {
        get
        {
            long s = Stamp;
            for (var t = parent; t is not null; t = t.parent) if (t.Stamp > s) s = t.Stamp;
            return s;
        }
    }

    /// <summary>Bodies and colliders in the physics on this object and the objects below it.</summary>
    private int physicsBelow;

    /// <summary>The physics took in (+1) or let go (-1) a body or collider of this object.</summary>
    internal void CountPhysics(int change)
    {
        for (var t = this; t is not null; t = t.parent) t.physicsBelow += change;
    }

    private void Touch()
    {
        var world = GameObject.World;
        Stamp = ++world.TransformStamp;
        // Nothing of the physics on it or below it (a bullet, a turret's head, a label): the physics
        // need not look for what moved before its next query.
        if (physicsBelow > 0) world.PhysicsTransformStamp = Stamp;
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>Position of this transform among its parent's children.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => parent is null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    /// <summary>Scale in world space (product of the scales up the chain).</summary>
    public Vector3 LossyScale => parent is null ? LocalScale : parent.LossyScale * LocalScale;

    /// <summary>The direction the object's local x axis points to in the world.</summary>
    public Vector2 Right
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    /// <summary>The direction the object's local y axis points to in the world.</summary>
    public Vector2 Up
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LocalScale;
        var p = new Vector2(local.X * s.X, local.Y * s.Y);
        Vector3 rotated;
        // Most holders (pool roots, scene roots) are not turned: no need for the sine and cosine.
        if (LocalRotation == 0f) rotated = new Vector3(p.X, p.Y, local.Z * s.Z) + LocalPosition;
        else
        {
            float r = LocalRotation * MathF.PI / 180f;
            float c = MathF.Cos(r), sn = MathF.Sin(r);
            rotated = new Vector3(p.X * c - p.Y * sn, p.X * sn + p.Y * c, local.Z * s.Z) + LocalPosition;
        }
        return parent is null ? rotated : parent.TransformPoint(rotated);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = parent is null ? world : parent.InverseTransformPoint(world);
        var d = inParent - LocalPosition;
        var s = LocalScale;
        if (LocalRotation == 0f) return new Vector3(SafeDivide(d.X, s.X), SafeDivide(d.Y, s.Y), SafeDivide(d.Z, s.Z));
        float r = -LocalRotation * MathF.PI / 180f;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector3(
            SafeDivide(d.X * c - d.Y * sn, s.X),
            SafeDivide(d.X * sn + d.Y * c, s.Y),
            SafeDivide(d.Z, s.Z));
    }

    private static float SafeDivide(float v, float s) => s == 0f ? 0f : v / s;

    /// <summary>Hangs this transform under <paramref name="newParent"/> (null: the scene root).</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent?.CountPhysics(-physicsBelow);
        parent = newParent;
        newParent?.children.Add(this);
        newParent?.CountPhysics(physicsBelow);
        Touch();
        GameObject.World.OnParentChanged(GameObject);
        if (keepWorldPosition) { Position = worldPos; Rotation = worldRot; }
        GameObject.RefreshActiveState(wasActive);
    }

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    /// <summary>Depth-first search of this object and its children, in child order, for a name.</summary>
    public Transform? Find(string name)
    {
        if (GameObject.Name == name) return this;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = children[i].Find(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent?.CountPhysics(-physicsBelow);
        parent = null;
    }
}
