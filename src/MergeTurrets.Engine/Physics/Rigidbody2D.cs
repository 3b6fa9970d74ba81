using System.Numerics;
using MergeTurrets.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// Puts an object (and the colliders on it and its children) under the physics: the world step
/// moves its transform. Moving the transform from game code teleports the body on the next step
/// (or query). Angles are in degrees, angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private float mass = 1f;
    private bool freezeRotation;
    private bool simulated = true;
    private bool sleepingAllowed = true;
    private Vector2 velocity;
    private float angularVelocity;

    internal Body? Body;
    internal bool InPhysics;
    internal int ListIndex = -1;
    /// <summary>The pose last exchanged between the body and the transform.</summary>
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal bool HasPendingMove;
    internal Vector2 PendingMove;
    internal Vector2 VelocityBeforeMove;
    /// <summary>Stepped by the ball loop, not the solver (its library body is switched off).</summary>
    internal bool Integrated;
    internal IntegratedBall? BallState;
    /// <summary>Colliders on this body, and the last disc that joined it.</summary>
    internal int AttachedCount;
    internal CircleCollider2D? AttachedCircle;

    /// <summary>The velocities the ball loop steps (angular in degrees per second).</summary>
    internal Vector2 RawVelocity { get => velocity; set => velocity = value; }
    internal float RawAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
            if (InPhysics)
            {
                World.Physics.UpdateIntegration(this);
                World.Physics.MarkShapesOf(this);
            }
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null || Integrated ? velocity : Body.LinearVelocity.ToNumerics();
        set { velocity = value; if (Body is not null && !Integrated) Body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null || Integrated ? angularVelocity : Body.AngularVelocity * AetherMath.RadToDeg;
        set { angularVelocity = value; if (Body is not null && !Integrated) Body.AngularVelocity = value * AetherMath.DegToRad; }
    }

    /// <summary>Share of the world's gravity this body feels (0: none).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    /// <summary>Drag: how fast the linear velocity dies away.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = MathF.Max(0f, value); if (Body is not null) Body.LinearDamping = linearDamping; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = MathF.Max(0f, value); if (Body is not null) Body.AngularDamping = angularDamping; }
    }

    /// <summary>Mass of the body, whatever the size of its colliders.</summary>
    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(0.0001f, float.IsFinite(value) ? value : 1f); ApplyMass(); }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body is not null) Body.FixedRotation = value; }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (a sleeping body is not simulated until touched).</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set { sleepingAllowed = value; if (Body is not null) Body.SleepingAllowed = value; }
    }

    /// <summary>A body that is not simulated neither moves nor touches nor shows in queries.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (Body is not null && !Integrated) Body.Enabled = value && InPhysics;
            if (InPhysics)
            {
                World.Physics.MarkBallMoved(this);
                World.Physics.MarkShapesOf(this);
            }
        }
    }

    /// <summary>Position of the body in world units (its transform's x and y after the last step).</summary>
    public Vector2 Position => Integrated ? SyncedPosition
        : Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : Body.Position.ToNumerics();

    /// <summary>Rotation of the body in degrees.</summary>
    public float Rotation => Integrated ? SyncedRotation : Body is null ? Transform.Rotation : Body.Rotation * AetherMath.RadToDeg;

    /// <summary>A body the ball loop steps never sleeps.</summary>
    public bool IsAwake => Integrated || (Body is not null && Body.Awake);

    public void Sleep() { if (Body is not null && !Integrated) Body.Awake = false; }

    public void WakeUp() { if (Body is not null && !Integrated) Body.Awake = true; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (Integrated)
        {
            // As the solver does: an impulse changes the velocity now, a force acts over the next step.
            if (mode == ForceMode2D.Impulse) velocity += force / mass;
            else BallState!.Force += force;
            return;
        }
        var f = force.ToAether();
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(ref f);
        else Body.ApplyForce(ref f);
    }

    /// <summary>Torque (or an angular impulse) about the body's centre.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null || bodyType != RigidbodyType2D.Dynamic) return;
        if (Integrated)
        {
            if (freezeRotation) return;
            float r = BallState!.Radius;
            float inertia = 0.5f * mass * r * r;
            if (inertia <= 0f) return;
            if (mode == ForceMode2D.Impulse) angularVelocity += torque / inertia * AetherMath.RadToDeg;
            else BallState.Torque += torque;
            return;
        }
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else Body.ApplyTorque(torque);
    }

    /// <summary>
    /// Moves the body to a position during the next step. A kinematic body sweeps there (pushing
    /// what it meets) and keeps its own velocity afterwards; any other body is placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        HasPendingMove = true;
        PendingMove = position;
    }

    internal Body EnsureBody()
    {
        if (Body is not null) return Body;
        var pos = Transform.Position;
        var body = World.Physics.CreateBody(new Vector2(pos.X, pos.Y), Transform.Rotation, ToAether(bodyType));
        body.Tag = this;
        body.IgnoreGravity = true; // gravity is applied per body with its scale
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.SleepingAllowed = sleepingAllowed;
        body.LinearVelocity = velocity.ToAether();
        body.AngularVelocity = angularVelocity * AetherMath.DegToRad;
        body.Enabled = false;
        Body = body;
        SyncedPosition = new Vector2(pos.X, pos.Y);
        SyncedRotation = Transform.Rotation;
        ApplyMass();
        return body;
    }

    /// <summary>Spreads the chosen mass over the colliders by their area, keeping the inertia consistent.</summary>
    internal void ApplyMass()
    {
        var body = Body;
        if (body is null || bodyType != RigidbodyType2D.Dynamic) return;
        var list = body.FixtureList;
        float area = 0f;
        for (int i = 0; i < list.Count; i++)
            if (!PhysicsWorld2D.IsTriggerFixture(list[i])) area += list[i].Shape.MassData.Area;
        bool countSensors = area <= 0f;
        if (countSensors)
            for (int i = 0; i < list.Count; i++) area += list[i].Shape.MassData.Area;
        if (area <= 0f) { body.Mass = mass; return; }
        float density = mass / area;
        for (int i = 0; i < list.Count; i++)
            list[i].Shape.Density = PhysicsWorld2D.IsTriggerFixture(list[i]) && !countSensors ? 0f : density;
        body.ResetMassData();
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal override void InternalEnable() => World.Physics.AddBody(this);
    internal override void InternalDisable() => World.Physics.RemoveBody(this);
    internal override void InternalDestroy() => World.Physics.DestroyBody(this);
}
