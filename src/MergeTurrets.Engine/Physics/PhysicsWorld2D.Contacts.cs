using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace MergeTurrets.Engine.Physics;

// Contacts that begin inside a step are written down there and handed to behaviours after it.
//
// Triggers are ordinary (solid) fixtures to the solver: their contacts are switched off in the
// pre-solve pass of every step, so they push nothing, and their beginning is reported as a
// trigger. The solver's own sensors would do the same, but it tests a sensor pair's overlap
// with two freshly allocated distance proxies on every step; the solid-pair manifold it builds
// instead allocates nothing and touches at the same distance (the shapes' skins included).
public sealed partial class PhysicsWorld2D
{
    private struct BegunContact
    {
        public Collider2D A, B;
        public int GenerationA, GenerationB;
        public bool IsTrigger;
        public Vector2 Point;
        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
        public Vector2 VelocityA, VelocityB;
    }

    // Room for the contacts a full board begins in one step: doubling it while the board fills
    // allocated in the middle of play.
    private BegunContact[] begun = new BegunContact[512];
    private int begunCount;
    private readonly Collision2D collision = new();

    /// <summary>Contacts gathered by the last step and not yet handed out.</summary>
    public int PendingContactCount => begunCount;

    /// <summary>Called by the solver inside the step: only writes the contact down.</summary>
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (a.IsTrigger || b.IsTrigger)
        {
            AddBegunContact(a, b, true, default, default, fa.Body.LinearVelocity.ToNumerics(), fb.Body.LinearVelocity.ToNumerics());
            return true;
        }
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
        int n = contact.Manifold.PointCount;
        AVector2 p = n >= 2 ? new AVector2((points[0].X + points[1].X) * 0.5f, (points[0].Y + points[1].Y) * 0.5f) : points[0];
        AddBegunContact(a, b, false, p.ToNumerics(), normal.ToNumerics(),
            fa.Body.GetLinearVelocityFromWorldPoint(ref p).ToNumerics(), fb.Body.GetLinearVelocityFromWorldPoint(ref p).ToNumerics());
        return true;
    }

    /// <summary>A begun contact written down: the solver's during its step, then the ball loop's after them.</summary>
    internal void AddBegunContact(Collider2D a, Collider2D b, bool trigger, Vector2 point, Vector2 normal,
        Vector2 velocityA, Vector2 velocityB)
    {
        if (begunCount == begun.Length) Array.Resize(ref begun, begun.Length * 2);
        ref var e = ref begun[begunCount++];
        e.A = a;
        e.B = b;
        e.GenerationA = a.Generation;
        e.GenerationB = b.Generation;
        e.IsTrigger = trigger;
        e.Point = point;
        e.Normal = normal;
        e.VelocityA = velocityA;
        e.VelocityB = velocityB;
    }

    /// <summary>Called by the solver for every touching solid pair before it solves them: a trigger pair is left out.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTriggerFixture(contact.FixtureA) || IsTriggerFixture(contact.FixtureB)) contact.Enabled = false;
    }

    internal static bool IsTriggerFixture(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

    /// <summary>
    /// Hands every contact of the last step to the behaviours of both objects, in the order the
    /// solver found them. A side is skipped when either object has since been disabled,
    /// deactivated or destroyed (also by an earlier callback of this same dispatch), so a ball
    /// sent back to its pool by one trigger is not paid again by another.
    /// </summary>
    internal void DispatchContacts()
    {
        for (int i = 0; i < begunCount; i++)
        {
            ref var e = ref begun[i];
            var a = e.A;
            var b = e.B;
            int ga = e.GenerationA, gb = e.GenerationB;
            if (e.IsTrigger)
            {
                DeliverTrigger(a, ga, b, gb);
                DeliverTrigger(b, gb, a, ga);
            }
            else
            {
                var point = e.Point;
                var normal = e.Normal;
                var relative = e.VelocityA - e.VelocityB;
                DeliverCollision(a, ga, b, gb, point, -normal, relative);
                DeliverCollision(b, gb, a, ga, point, normal, -relative);
            }
        }
        for (int i = 0; i < begunCount; i++) begun[i] = default;
        begunCount = 0;
    }

    private static bool Live(Collider2D c, int generation) =>
        c.InPhysics && c.Generation == generation && !c.IsDestroyed && !c.GameObject.IsDestroying && c.GameObject.ActiveInHierarchy;

    private void DeliverCollision(Collider2D self, int gs, Collider2D other, int go, Vector2 point, Vector2 normal, Vector2 relative)
    {
        if (!Live(self, gs) || !Live(other, go)) return;
        DeliverToObject(self.GameObject, self, gs, other, go, Callbacks.Collision, point, normal, relative);
        var rbObject = self.Attached?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject)
            DeliverToObject(rbObject, self, gs, other, go, Callbacks.Collision, point, normal, relative);
    }

    private void DeliverTrigger(Collider2D self, int gs, Collider2D other, int go)
    {
        if (!Live(self, gs) || !Live(other, go)) return;
        DeliverToObject(self.GameObject, self, gs, other, go, Callbacks.Trigger, default, default, default);
        var rbObject = self.Attached?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject)
            DeliverToObject(rbObject, self, gs, other, go, Callbacks.Trigger, default, default, default);
    }

    private void DeliverToObject(GameObject target, Collider2D self, int gs, Collider2D other, int go, Callbacks kind,
        Vector2 point, Vector2 normal, Vector2 relative)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour behaviour || ((Callbacks)behaviour.ScheduleFlags & kind) == 0) continue;
            // An earlier callback may have switched off either side.
            if (!Live(self, gs) || !Live(other, go)) return;
            if (!behaviour.EnableNotified || behaviour.IsDestroyed) continue;
            long mark = AllocationLedger.Mark();
            try
            {
                if (kind == Callbacks.Trigger)
                {
                    behaviour.OnTriggerEnter2D(other);
                }
                else
                {
                    collision.Collider = other;
                    collision.OtherCollider = self;
                    collision.Point = point;
                    collision.Normal = normal;
                    collision.RelativeVelocity = relative;
                    behaviour.OnCollisionEnter2D(collision);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{(kind == Callbacks.Trigger ? "OnTriggerEnter2D" : "OnCollisionEnter2D")} of {behaviour} failed: {ex}");
            }
            AllocationLedger.Charge(behaviour.GetType(), kind == Callbacks.Trigger ? "OnTriggerEnter2D" : "OnCollisionEnter2D", mark);
        }
    }
}
