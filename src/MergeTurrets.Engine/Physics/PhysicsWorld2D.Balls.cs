using System.Numerics;
using Vector2 = System.Numerics.Vector2;

namespace MergeTurrets.Engine.Physics;

// Which bodies the ball loop (BallIntegrator) steps instead of the solver, and the moves between the two.
public sealed partial class PhysicsWorld2D
{
    private int integratedLayers;
    private BallIntegrator? balls;

    private BallIntegrator Balls => balls ??= new BallIntegrator(this);

    /// <summary>
    /// Layers whose bodies the ball loop steps rather than the solver: a dynamic body with one
    /// disc collider (not a trigger, on the body's own object, centred on it). It meets the
    /// colliders without a dynamic body on the layers its layer collides with (pegs, walls,
    /// triggers), never another body that moves: keep these layers apart from each other and
    /// from every layer with dynamic bodies in the collision matrix. Queries see its bodies as
    /// they see any other. 0 (the default): the solver steps every body.
    /// </summary>
    public int IntegratedLayers
    {
        get => integratedLayers;
        set
        {
            if (integratedLayers == value) return;
            integratedLayers = value;
            Balls.Shapes.Dirty = true;
            for (int i = 0; i < bodies.Count; i++) UpdateIntegration(bodies[i]);
        }
    }

    /// <summary>Bodies the ball loop steps now.</summary>
    public int IntegratedBodyCount => balls?.Count ?? 0;

    /// <summary>Times the ball loop's grid of shapes was built (tests and the bench read it).</summary>
    public int ShapeGridRebuilds => balls?.Shapes.Rebuilds ?? 0;

    /// <summary>Times a shape of that grid was described again in place, without a rebuild.</summary>
    public int ShapeGridUpdates => balls?.Shapes.InPlaceUpdates ?? 0;

    private bool WantsIntegration(Rigidbody2D rb)
    {
        if (!rb.InPhysics || rb.BodyType != RigidbodyType2D.Dynamic) return false;
        if ((integratedLayers & PhysicsLayers.Bit(rb.GameObject.Layer)) == 0) return false;
        var circle = rb.AttachedCircle;
        return rb.AttachedCount == 1 && circle is not null && !circle.IsTrigger
            && circle.GameObject == rb.GameObject && circle.Offset == Vector2.Zero;
    }

    /// <summary>Hands a body to the ball loop or back to the solver when it now belongs to the other.</summary>
    internal void UpdateIntegration(Rigidbody2D? rb)
    {
        if (rb is null) return;
        bool want = WantsIntegration(rb);
        if (want == rb.Integrated) return;
        var body = rb.Body;
        if (want)
        {
            var ball = rb.BallState ??= new IntegratedBall(rb);
            ball.Circle = rb.AttachedCircle!;
            if (body is not null)
            {
                rb.RawVelocity = body.LinearVelocity.ToNumerics();
                rb.RawAngularVelocity = body.AngularVelocity * AetherMath.RadToDeg;
            }
            rb.Integrated = true;
            if (body is not null) body.Enabled = false;
            Balls.Add(ball);
        }
        else
        {
            rb.Integrated = false;
            if (rb.BallState is { } ball) balls?.Remove(ball);
            if (body is null) return;
            body.LinearVelocity = rb.RawVelocity.ToAether();
            body.AngularVelocity = rb.RawAngularVelocity * AetherMath.DegToRad;
            // A body leaving the physics altogether (a ball back to its pool) stays switched off:
            // it takes its pose again when it comes back.
            if (!rb.InPhysics) return;
            var ap = rb.SyncedPosition.ToAether();
            body.SetTransform(ref ap, rb.SyncedRotation * AetherMath.DegToRad);
            body.Enabled = rb.Simulated && rb.InPhysics;
            if (body.Enabled) body.Awake = true;
        }
    }

    /// <summary>A collider in the ball loop's grid of shapes (or one that now belongs there) changed.</summary>
    internal void MarkShape(Collider2D c)
    {
        if (integratedLayers == 0 || balls is null || balls.Shapes.Dirty) return;
        // A ball's own collider (resized on every frame of its pop-in) is never a shape.
        if (!c.InShapeGrid && c.Attached is { BodyType: RigidbodyType2D.Dynamic }) return;
        bool wants = StaticShapeGrid.Wants(c, integratedLayers, Layers);
        if (c.InShapeGrid && wants) balls.Shapes.Changed(c);
        else if (c.InShapeGrid || wants) balls.Shapes.Dirty = true;
    }

    /// <summary>The colliders on a body whose type or simulation changed may join or leave the grid of shapes.</summary>
    internal void MarkShapesOf(Rigidbody2D rb)
    {
        if (rb.Body is not { } body) return;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Tag is Collider2D c) MarkShape(c);
    }

    /// <summary>A ball was placed, resized or switched on by game code: queries see it there at once.</summary>
    internal void MarkBallMoved(Rigidbody2D rb)
    {
        if (balls is null || !rb.Integrated || rb.BallState is not { } ball) return;
        ball.RefreshRadius();
        balls.Grid.Note(ball);
    }

    private void StepBalls(float dt)
    {
        if (balls is null) return;
        if (balls.Count == 0) return;
        balls.Step(dt, Gravity, colliders, integratedLayers);
    }

    /// <summary>The disc of a collider the ball loop steps, or false for any other collider.</summary>
    private static bool IntegratedDisc(Collider2D c, out Vector2 center, out float radius)
    {
        if (c.Attached is { Integrated: true, BallState: { } ball } && ReferenceEquals(ball.Circle, c))
        {
            center = ball.Center;
            radius = ball.Radius;
            return true;
        }
        center = default;
        radius = 0f;
        return false;
    }

    /// <summary>Adds the balls in the box whose layer is in the query's mask to the candidates.</summary>
    private void GatherBalls(Vector2 lower, Vector2 upper)
    {
        if (balls is null || balls.Count == 0) return;
        if ((queryMask & integratedLayers) == 0 && pendingLayerChanges.Count == 0) return;
        var visitor = new BallGatherer(this);
        balls.Grid.Query(balls.Balls, lower, upper, ref visitor);
    }

    private readonly struct BallGatherer : IBallVisitor
    {
        private readonly PhysicsWorld2D physics;
        public BallGatherer(PhysicsWorld2D physics) => this.physics = physics;

        public void Visit(IntegratedBall ball)
        {
            var rb = ball.Body;
            if (!rb.Simulated || !rb.InPhysics) return;
            var c = ball.Circle;
            if (!c.InPhysics || c.GameObject.IsDestroying) return;
            if ((physics.queryMask & PhysicsLayers.Bit(c.GameObject.Layer)) == 0) return;
            physics.AddCandidate(c);
        }
    }
}
