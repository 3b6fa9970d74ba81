using System.Numerics;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// Moves the balls: dynamic bodies with one disc, on a layer of
/// <see cref="PhysicsWorld2D.IntegratedLayers"/>, that meet only shapes the solver never moves.
/// They need no island, no contact graph and no solver iterations, so they leave the solver
/// (their library body is switched off) and this loop steps them against the
/// <see cref="StaticShapeGrid"/>. Per step and ball, in list order:
/// <list type="number">
/// <item>a pending <see cref="Rigidbody2D.MovePosition"/> places it;</item>
/// <item>gravity times its scale and the forces asked for since the last step (as the solver
/// does: <c>v += dt·(g·scale + F/m)</c>), then damping (<c>v /= 1 + dt·damping</c>), then the
/// solver's limits on the move per step;</item>
/// <item>the move, cut into sub-steps of at most half the radius, each followed by the contacts
/// at the new place: a disc pushed out of every solid shape it overlaps, its velocity into the
/// shape reflected with the larger of the two bouncinesses (none below the solver's velocity
/// threshold), a friction impulse of at most the geometric mean of the two frictions times the
/// normal impulse, turned into spin as well; trigger shapes only noted as overlapped;</item>
/// <item>its turn, its new pose written to the transform;</item>
/// <item>each shape touched now and not in the last step (as the same collider life) written
/// down as a begun contact: a collision with the point and normal, or a trigger.</item>
/// </list>
/// The world's step runs this after the solver's step, so the begun contacts follow the
/// solver's in the list <see cref="PhysicsWorld2D.DispatchContacts"/> hands out after the step.
/// Everything runs in list order on floats, so the same scene gives the same positions.
/// </summary>
internal sealed partial class BallIntegrator
{
    /// <summary>A solid contact counts as going on up to this gap (the solver's slop).</summary>
    private static readonly float TouchSlop = AetherSettings.LinearSlop;
    private static readonly float VelocityThreshold = AetherSettings.VelocityThreshold;
    private static readonly float MaxTranslation = AetherSettings.MaxTranslation;
    private static readonly float MaxRotation = AetherSettings.MaxRotation;
    private const int MaxSubSteps = 8;

    /// <summary>Balls the loop's list has room for from the start (a board keeps up to a few hundred in play).</summary>
    private const int ExpectedBalls = 512;

    private readonly PhysicsWorld2D physics;
    // Made for a full board at once: growing a step at a time allocated whenever the balls in play reached a new high.
    public readonly List<IntegratedBall> Balls = new(ExpectedBalls);
    public readonly StaticShapeGrid Shapes = new();
    public readonly BallGrid Grid = new();
    private int[] found = new int[32];

    // The step's touches of the ball being stepped.
    private readonly Collider2D?[] touchedNow = new Collider2D?[IntegratedBall.MaxTouching];
    private int touchedCount;

    public BallIntegrator(PhysicsWorld2D physics) => this.physics = physics;

    public int Count => Balls.Count;

    public void Add(IntegratedBall ball)
    {
        if (ball.Index >= 0) return;
        ball.Index = Balls.Count;
        Balls.Add(ball);
        ball.ForgetTouching();
        ball.Force = default;
        ball.Torque = 0f;
        ball.RefreshRadius();
        Grid.Note(ball);
    }

    public void Remove(IntegratedBall ball)
    {
        int index = ball.Index;
        if (index < 0) return;
        int last = Balls.Count - 1;
        var moved = Balls[last];
        Balls[index] = moved;
        moved.Index = index;
        Balls.RemoveAt(last);
        ball.Index = -1;
        ball.ForgetTouching();
    }

    public void Step(float dt, Vector2 gravity, List<Collider2D> colliders, int integratedLayers)
    {
        Shapes.Refresh(colliders, integratedLayers, physics.Layers);
        for (int i = 0; i < Balls.Count; i++) StepBall(Balls[i], dt, gravity);
        Grid.Rebuild(Balls);
    }

    private void StepBall(IntegratedBall ball, float dt, Vector2 gravity)
    {
        var rb = ball.Body;
        if (!rb.Simulated)
        {
            ball.ForgetTouching();
            return;
        }
        var p = rb.SyncedPosition;
        if (rb.HasPendingMove)
        {
            rb.HasPendingMove = false;
            p = rb.PendingMove;
        }

        float r = ball.Radius;
        float m = rb.Mass;
        float invM = 1f / m;
        // A disc about its centre: I = m r^2 / 2.
        float invI = rb.FreezeRotation || r <= 0f ? 0f : 2f / (m * r * r);
        var v = rb.RawVelocity;
        float w = rb.RawAngularVelocity * AetherMath.DegToRad;

        v += dt * (gravity * rb.GravityScale + ball.Force * invM);
        w += dt * invI * ball.Torque;
        ball.Force = default;
        ball.Torque = 0f;
        v *= 1f / (1f + dt * rb.LinearDamping);
        w *= 1f / (1f + dt * rb.AngularDamping);
        float move = v.Length() * dt;
        if (move > MaxTranslation) v *= MaxTranslation / move;
        if (MathF.Abs(w * dt) > MaxRotation) w *= MaxRotation / MathF.Abs(w * dt);

        int mask = physics.Layers.CollisionMask(rb.GameObject.Layer);
        float along = v.Length() * dt;
        int subSteps = r > 0f ? Math.Clamp((int)MathF.Ceiling(along / (0.5f * r)), 1, MaxSubSteps) : 1;
        float h = dt / subSteps;
        touchedCount = 0;
        for (int s = 0; s < subSteps; s++)
        {
            p += v * h;
            Collide(ball, ref p, ref v, ref w, r, invM, invI, mask);
        }

        rb.RawVelocity = v;
        rb.RawAngularVelocity = w * AetherMath.RadToDeg;
        float rotation = rb.SyncedRotation + w * dt * AetherMath.RadToDeg;
        WritePose(rb, p, rotation);

        // What is touched now becomes what was touched.
        for (int i = 0; i < ball.TouchingCount; i++) ball.Touching[i] = null;
        for (int i = 0; i < touchedCount; i++)
        {
            var c = touchedNow[i]!;
            ball.Touching[i] = c;
            ball.TouchingGeneration[i] = c.Generation;
            touchedNow[i] = null;
        }
        ball.TouchingCount = touchedCount;
    }

    private static void WritePose(Rigidbody2D rb, Vector2 p, float rotation)
    {
        var t = rb.Transform;
        if (p != rb.SyncedPosition)
        {
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            rb.SyncedPosition = p;
        }
        if (rotation != rb.SyncedRotation)
        {
            t.Rotation = rotation;
            rb.SyncedRotation = rotation;
        }
    }
}
