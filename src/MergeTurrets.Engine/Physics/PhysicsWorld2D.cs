using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using nkast.Aether.Physics2D.Dynamics;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The 2D physics of a world, over the Aether solver. Stepped by <see cref="GameWorld.Tick"/>:
/// each step first takes over what game code changed (moved transforms, layers), then steps the
/// solver and writes the bodies' poses back to their transforms, then moves the balls of
/// <see cref="IntegratedLayers"/> on the ball loop (<see cref="BallIntegrator"/>). Contacts that
/// begin during a step, the solver's first and then the ball loop's, are gathered and handed to
/// behaviours after it (<see cref="DispatchContacts"/>).
/// Queries (<see cref="OverlapCircle"/>, <see cref="CircleCast"/>, <see cref="OverlapPoint"/>,
/// <see cref="Raycast"/>) see the current transforms and layers at once and allocate nothing.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    static PhysicsWorld2D()
    {
        // Bullets find balls with circle casts, so the costly time-of-impact pass is not needed
        // (it also allocates on every step). The library keeps this switch process-wide.
        AetherSettings.ContinuousPhysics = false;
    }

    private readonly GameWorld world;
    private readonly World solver;
    private readonly LayeredBroadPhase broadPhase;
    private SolverIterations iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    /// <summary>
    /// Room for the bodies and colliders of a full board from the start (the stress board has
    /// about 400 of each): a list that doubles while the pile and the ball pool fill up would
    /// allocate in the middle of play.
    /// </summary>
    private const int ExpectedColliders = 1024;

    /// <summary>Room for the solver's touching pairs of a full board (the stress board's pile and balls).</summary>
    private const int ExpectedContacts = 2048;

    private readonly List<Rigidbody2D> bodies = new(ExpectedColliders);
    private readonly List<Collider2D> colliders = new(ExpectedColliders);
    private readonly List<GameObject> pendingLayerChanges = new();
    private readonly List<Collider2D> scratchColliders = new();
    private readonly List<Rigidbody2D> scratchBodies = new();
    /// <summary>Every transform change up to this stamp is already known to the solver.</summary>
    private long syncedUpTo = -1;
    private Body? refilteredHost;

    internal PhysicsWorld2D(GameWorld world)
    {
        this.world = world;
        broadPhase = new LayeredBroadPhase(ExpectedColliders);
        solver = new World(broadPhase) { Gravity = AVector2.Zero }; // gravity is applied per body, scaled
        // The solver sizes its island's arrays to the bodies and contacts of each step, anew
        // whenever either reaches a new high; sized for a full board now, they do not grow in play.
        solver.Island.Reset(ExpectedColliders, ExpectedContacts, 0, solver.ContactManager);
        ReserveBodies();
        solver.ContactManager.BeginContact = OnBeginContact;
        solver.ContactManager.PreSolve = OnPreSolve;
        Layers = new PhysicsLayers();
        Layers.MatrixChanged += RefilterAll;
        gatherProxy = GatherProxy;
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public PhysicsLayers Layers { get; }

    /// <summary>Whether queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver passes over the velocities per step (more: stiffer stacks, more cost).</summary>
    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Solver passes over the positions per step.</summary>
    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Rigidbodies taking part in physics now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>True while the solver runs; no game code runs then.</summary>
    public bool InStep { get; private set; }

    /// <summary>
    /// Managed bytes allocated inside the solver's steps so far (its contact, tree, island and
    /// constraint pools growing to the board's size; nothing once they hold it).
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        MakeReservedContacts();
        ApplyPendingLayers();
        SyncTransforms();
        BeforeSolve(dt);
        InStep = true;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            solver.Step(dt, ref iterations);
        }
        catch (Exception e)
        {
            Log.Error($"Physics step failed: {e}");
        }
        finally
        {
            InStep = false;
            SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }
        AfterSolve();
        InStep = true;
        try
        {
            StepBalls(dt);
        }
        finally
        {
            InStep = false;
        }
        // The writes of both steps came from the physics itself: nothing to take over from them.
        syncedUpTo = world.TransformStamp;
    }

    internal void OnLayerChanged(GameObject go) => pendingLayerChanges.Add(go);

    /// <summary>Layer changes reach the bodies' contact filters at the start of the next step.</summary>
    private void ApplyPendingLayers()
    {
        for (int i = 0; i < pendingLayerChanges.Count; i++)
        {
            var list = pendingLayerChanges[i].ComponentList;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is Collider2D c && c.Fixture is not null)
                {
                    ApplyFilter(c);
                    UpdateIntegration(c.Attached);
                }
                else if (list[k] is Rigidbody2D rb) UpdateIntegration(rb);
            }
        }
        pendingLayerChanges.Clear();
        FindNewPairs();
    }

    private void ApplyFilter(Collider2D c)
    {
        var f = c.Fixture;
        if (f is null || c.Host is null) return; // a detached collider takes its layer when it attaches
        MarkShape(c);
        int layer = c.GameObject.Layer;
        var category = (Category)PhysicsLayers.Bit(layer);
        var collidesWith = (Category)Layers.CollisionMask(layer);
        if (f.CollisionCategories == category && f.CollidesWith == collidesWith) return;
        f.CollisionCategories = category;
        f.CollidesWith = collidesWith;
        refilteredHost = c.Host;
    }

    /// <summary>
    /// A refiltered fixture only touches its broad-phase entry; placing one of those bodies at its
    /// own pose makes the solver pair them now, so the new filter counts from this very step.
    /// </summary>
    private void FindNewPairs()
    {
        var host = refilteredHost;
        refilteredHost = null;
        if (host is null || host.World is null) return;
        var pos = host.Position;
        host.SetTransform(ref pos, host.Rotation);
    }

    private void RefilterAll()
    {
        if (balls is not null) balls.Shapes.Dirty = true;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Fixture is not null) ApplyFilter(colliders[i]);
        FindNewPairs();
    }

    internal Body CreateBody(Vector2 position, float rotationDegrees, BodyType type) =>
        solver.CreateBody(position.ToAether(), rotationDegrees * AetherMath.DegToRad, type);

    /// <summary>Gravity with each body's scale, and the sweeps asked for by <see cref="Rigidbody2D.MovePosition"/>.</summary>
    private void BeforeSolve(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (!body.Enabled) continue;
            if (rb.HasPendingMove)
            {
                if (rb.BodyType == RigidbodyType2D.Kinematic)
                {
                    rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
                    body.LinearVelocity = ((rb.PendingMove - body.Position.ToNumerics()) / dt).ToAether();
                }
                else
                {
                    rb.HasPendingMove = false;
                    Teleport(rb, rb.PendingMove, body.Rotation * AetherMath.RadToDeg);
                }
            }
            if (rb.BodyType != RigidbodyType2D.Dynamic || !body.Awake || rb.GravityScale == 0f) continue;
            var v = body.LinearVelocity;
            float s = rb.GravityScale * dt;
            body.LinearVelocity = new AVector2(v.X + g.X * s, v.Y + g.Y * s);
        }
    }

    /// <summary>Writes the bodies' new poses to their transforms.</summary>
    private void AfterSolve()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Integrated) continue;
            var body = rb.Body!;
            if (rb.HasPendingMove)
            {
                rb.HasPendingMove = false;
                body.LinearVelocity = rb.VelocityBeforeMove.ToAether();
            }
            if (!body.Enabled || rb.BodyType == RigidbodyType2D.Static) continue;
            var p = body.Position.ToNumerics();
            float r = body.Rotation * AetherMath.RadToDeg;
            if (p == rb.SyncedPosition && r == rb.SyncedRotation) continue;
            var t = rb.Transform;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            t.Rotation = r;
            rb.SyncedPosition = p;
            rb.SyncedRotation = r;
            if (rb.BodyType == RigidbodyType2D.Kinematic) MarkShapesOf(rb);
        }
    }
}
