using System.Numerics;
using MergeTurrets.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace MergeTurrets.Engine.Physics;

// Bodies and colliders joining and leaving the solver, and transforms moved by game code.
public sealed partial class PhysicsWorld2D
{
    internal void AddBody(Rigidbody2D rb)
    {
        var body = rb.EnsureBody();
        PullPose(rb, force: true);
        rb.InPhysics = true;
        body.Enabled = rb.Simulated;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        rb.Transform.CountPhysics(1);
        // Colliders already in physics below this body (as static shapes or on a body further up) move onto it.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.InPhysics || c.Attached == rb || FindRigidbody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        scratchColliders.Clear();
        UpdateIntegration(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.InPhysics) return;
        rb.InPhysics = false;
        UpdateIntegration(rb);
        if (rb.Body is not null) rb.Body.Enabled = false;
        RemoveAt(bodies, rb.ListIndex);
        rb.ListIndex = -1;
        rb.Transform.CountPhysics(-1);
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        RemoveBody(rb);
        if (rb.Body is null) return;
        // Colliders still on it (their objects outlive the body) fall back to static shapes.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Attached == rb) scratchColliders.Add(colliders[i]);
        var body = rb.Body;
        for (int i = 0; i < scratchColliders.Count; i++) Detach(scratchColliders[i]);
        solver.Remove(body);
        rb.Body = null;
        for (int i = 0; i < scratchColliders.Count; i++) Attach(scratchColliders[i]);
        scratchColliders.Clear();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.InPhysics) return;
        c.InPhysics = true;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        c.Transform.CountPhysics(1);
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.InPhysics) return;
        Detach(c);
        c.InPhysics = false;
        RemoveAt(colliders, c.ListIndex);
        c.ListIndex = -1;
        c.Transform.CountPhysics(-1);
    }

    internal void DestroyCollider(Collider2D c)
    {
        RemoveCollider(c);
        if (c.OwnBody is not null) { solver.Remove(c.OwnBody); c.OwnBody = null; }
        c.Fixture = null;
    }

    /// <summary>
    /// Builds the library bodies and fixtures of an object's rigidbodies and colliders (and its
    /// children's) that have none yet, switched off and without putting the fixtures into the
    /// physics: a spare made switched off then joins the physics on its first use without
    /// allocating, as it does on every use after.
    /// </summary>
    public void PrepareBodies(GameObject go)
    {
        scratchBodies.Clear();
        go.GetComponentsInChildren(scratchBodies, includeInactive: true);
        for (int i = 0; i < scratchBodies.Count; i++)
            if (!scratchBodies[i].IsDestroyed) scratchBodies[i].EnsureBody();
        scratchBodies.Clear();
        scratchColliders.Clear();
        go.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.Fixture is not null || c.IsDestroyed) continue;
            c.Fixture = new Fixture(c.CreateShape(FramePreparedFor(c))) { Tag = c };
        }
        scratchColliders.Clear();
    }

    /// <summary>The frame <see cref="Attach"/> will build the collider's shape in: its rigidbody's, or its own.</summary>
    private static BodyFrame FramePreparedFor(Collider2D c)
    {
        var t = FindRigidbody(c)?.Transform ?? c.Transform;
        var p = t.Position;
        return new BodyFrame(new Vector2(p.X, p.Y), t.Rotation);
    }

    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return rb;
        }
        return null;
    }

    /// <summary>Puts the collider's fixture on its rigidbody, or on its own static body.</summary>
    private void Attach(Collider2D c)
    {
        var rb = FindRigidbody(c);
        Body host;
        BodyFrame frame;
        if (rb is not null)
        {
            host = rb.EnsureBody();
            var p = rb.Transform.Position;
            frame = new BodyFrame(new Vector2(p.X, p.Y), rb.Transform.Rotation);
        }
        else
        {
            var p = c.Transform.Position;
            var pos = new Vector2(p.X, p.Y);
            float rot = c.Transform.Rotation;
            if (c.OwnBody is null)
            {
                c.OwnBody = CreateBody(pos, rot, BodyType.Static);
                c.OwnBody.Tag = c;
            }
            else
            {
                var ap = pos.ToAether();
                c.OwnBody.SetTransform(ref ap, rot * AetherMath.DegToRad);
            }
            host = c.OwnBody;
            frame = new BodyFrame(pos, rot);
        }

        if (c.Fixture is null)
        {
            c.Fixture = new Fixture(c.CreateShape(frame)) { Tag = c };
        }
        else
        {
            c.UpdateShape(c.Fixture.Shape, frame);
        }
        var f = c.Fixture;
        f.Restitution = c.Bounciness;
        f.Friction = c.Friction;
        if (rb is not null)
        {
            // Counted first: a body that becomes a ball of the ball loop leaves the solver before
            // the fixture joins it, so the fixture never enters the solver's broad phase.
            rb.AttachedCount++;
            if (c is CircleCollider2D circle) rb.AttachedCircle = circle;
            c.Attached = rb;
            UpdateIntegration(rb);
        }
        host.Add(f);
        c.Host = host;
        ApplyFilter(c);
        c.Attached = rb;
        c.Generation++;
        if (rb is not null) rb.ApplyMass();
        else host.Enabled = true;
        MarkShape(c);
        if (rb is not null) MarkBallMoved(rb);
    }

    private void Detach(Collider2D c)
    {
        MarkShape(c);
        var rb = c.Attached;
        if (c.Host is not null && c.Fixture is not null)
        {
            c.Host.Remove(c.Fixture);
            rb?.ApplyMass();
        }
        if (c.OwnBody is not null) c.OwnBody.Enabled = false;
        c.Host = null;
        c.Attached = null;
        if (rb is not null)
        {
            rb.AttachedCount--;
            if (ReferenceEquals(rb.AttachedCircle, c)) rb.AttachedCircle = null;
            UpdateIntegration(rb);
            MarkBallMoved(rb);
        }
    }

    /// <summary>A collider's size or offset changed: rebuild its shape in place.</summary>
    internal void RefreshColliderShape(Collider2D c)
    {
        if (c.Host is null || c.Fixture is null) return;
        if (!c.UpdateShape(c.Fixture.Shape, FrameOf(c))) return;
        MarkShape(c);
        UpdateIntegration(c.Attached);
        if (c.Attached is { } attached) MarkBallMoved(attached);
        c.Attached?.ApplyMass();
        // Re-placing the body at its own pose refreshes its broad-phase boxes and finds new contacts.
        var pos = c.Host.Position;
        c.Host.SetTransform(ref pos, c.Host.Rotation);
        if (c.Host.BodyType == BodyType.Dynamic) c.Host.Awake = true;
    }

    private static BodyFrame FrameOf(Collider2D c)
    {
        var t = c.Attached is not null ? c.Attached.Transform : c.Transform;
        var p = t.Position;
        return new BodyFrame(new Vector2(p.X, p.Y), t.Rotation);
    }

    /// <summary>
    /// Takes over every transform that game code has written since the last step: bodies are
    /// teleported, static shapes follow, shapes are resized when the scale changed. Cheap when
    /// nothing moved. Runs at the start of each step and before each query.
    /// </summary>
    internal void SyncTransforms()
    {
        long now = world.TransformStamp;
        if (now == syncedUpTo) return;
        // Only objects with nothing of the physics on or below them moved: nothing to take over.
        if (world.PhysicsTransformStamp <= syncedUpTo) { syncedUpTo = now; return; }
        long since = syncedUpTo;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.ChainStamp > since) PullPose(rb, force: false);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Host is null || c.Transform.ChainStamp <= since) continue;
            if (c.Attached is null)
            {
                var p = c.Transform.Position;
                var pos = new Vector2(p.X, p.Y);
                float rot = c.Transform.Rotation;
                var host = c.Host;
                if (Vector2.DistanceSquared(host.Position.ToNumerics(), pos) > 1e-12f
                    || MathF.Abs(host.Rotation * AetherMath.RadToDeg - rot) > 1e-5f)
                {
                    var ap = pos.ToAether();
                    host.SetTransform(ref ap, rot * AetherMath.DegToRad);
                    MarkShape(c);
                }
            }
            RefreshColliderShape(c);
        }
        syncedUpTo = now;
    }

    /// <summary>Moves a body to where its transform says, if game code put it somewhere else.</summary>
    private static void PullPose(Rigidbody2D rb, bool force)
    {
        var t = rb.Transform;
        var p = t.Position;
        var pos = new Vector2(p.X, p.Y);
        float rot = t.Rotation;
        if (!force && Vector2.DistanceSquared(pos, rb.SyncedPosition) <= 1e-12f && MathF.Abs(rot - rb.SyncedRotation) <= 1e-5f) return;
        Teleport(rb, pos, rot);
    }

    private static void Teleport(Rigidbody2D rb, Vector2 pos, float rotationDegrees)
    {
        if (rb.Integrated)
        {
            rb.SyncedPosition = pos;
            rb.SyncedRotation = rotationDegrees;
            rb.World.Physics.MarkBallMoved(rb);
            return;
        }
        var body = rb.Body!;
        var ap = pos.ToAether();
        // A switched-off body has nothing in the broad phase: no new contacts to look for.
        if (body.Enabled) body.SetTransform(ref ap, rotationDegrees * AetherMath.DegToRad);
        else body.SetTransformIgnoreContacts(ref ap, rotationDegrees * AetherMath.DegToRad);
        if (rb.BodyType == RigidbodyType2D.Dynamic) body.Awake = true;
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rotationDegrees;
    }

    private static void RemoveAt<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < list.Count)
        {
            if (moved is Rigidbody2D rb) rb.ListIndex = index;
            else if (moved is Collider2D c) c.ListIndex = index;
        }
    }
}
