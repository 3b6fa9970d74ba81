/*
 * Builds the templates of the ball, the merge effect's fake ball and the coloured bursts, and
 * registers a pool for each. AddPools is the way in: it makes each template, wraps it in a Pool
 * with a starting size and files it under its PooleableObject kind. A template is a name and a
 * callback that puts components on the object it is given. What is created before the callback is
 * shared by the objects it builds, while components and children made inside belong to one object.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The ball and its effects as object templates: what the pools copy. Every number comes from
/// <see cref="BallTuning"/>.
/// </summary>
public static class BallTemplates
{
    /// <summary>
    /// The four values are one stack with the body lowest: frost at 11 covers it, the value at 12
    /// stays readable on a frozen ball, and effects at 15 lie over all three. Keep that order when
    /// changing one.
    /// </summary>
    public const int BallSortingOrder = 10;
    public const int FrostSortingOrder = 11;
    public const int LabelSortingOrder = 12;
    public const int VfxSortingOrder = 15;

    /// <summary>
    /// The ball: body, disc collider, painted disc, frost (hidden) and value label. The colour
    /// and decoration arrays are shared by every copy.
    /// </summary>
    public static ObjectTemplate Ball(BallSound? hitSound = null)
    {
        var materials = BallTuning.ValueMaterials();
        var meshes = BallTuning.ValueMeshes();
        // Nine thresholds make ten brackets, which the ten materials match one to one; lengthen or
        // shorten both lists together.
        var thresholds = BallTuning.MaterialLevelSpaces();
        var hit = BallTuning.HitMaterial();
        var curve = BallTuning.MakeScaleCurve();
        return new ObjectTemplate("Ball", go =>
        {
            go.Tag = Tag.BALL_INITIAL;
            go.Layer = PhysicsSetup.BallBouncePointLayer;

            var rb = go.AddComponent<Rigidbody2D>();
            // The body starts with the pipe's gravity of 1; the live ball's 0.32 is handed to
            // BallNew below as its gravity field.
            rb.GravityScale = BallTuning.PipeGravity;
            rb.AngularDamping = BallTuning.AngularDrag;
            rb.Mass = BallTuning.Mass;
            rb.SleepingAllowed = false; // a ball at rest on a peg must still be nudged off it

            var circle = go.AddComponent<CircleCollider2D>();
            // This is the radius at local scale 1. With scales from 0.62 to 1.05 the ball's world
            // radius runs from 0.31 to 0.525, and the children, built from the same radius, scale
            // with it.
            circle.Radius = BallTuning.ColliderRadius;
            circle.Bounciness = BallTuning.BallBounciness;
            circle.Friction = BallTuning.BallFriction;

            var look = go.AddComponent<BallRenderer>();
            look.Radius = BallTuning.ColliderRadius;
            look.SortingOrder = BallSortingOrder;

            var frost = go.CreateChild("Frost");
            var frostShapes = frost.AddComponent<ShapeRenderer>();
            frostShapes.SortingOrder = FrostSortingOrder;
            AddFrost(frostShapes, BallTuning.ColliderRadius);
            frost.SetActive(false);

            var labelObject = go.CreateChild("Value");
            var label = labelObject.AddComponent<BallValueLabel>();
            label.Radius = BallTuning.ColliderRadius;
            label.SortingOrder = LabelSortingOrder;

            // Comes last because its fields point at the body, renderer, label and frost child
            // made above.
            var ball = go.AddComponent<BallNew>();
            ball.rb2d = rb;
            ball.bulletForceX = BallTuning.BulletForceX;
            ball.maxBallsForClones = BallTuning.MaxBallsForClones;
            ball.bulletForceY = BallTuning.BulletForceY;
            ball.maxSpeed = BallTuning.MaxSpeed;
            ball.valueText = label;
            ball.meshRenderer = look;
            ball.valueMeshes = meshes;
            ball.valueMaterials = materials;
            ball.materialLevelSpaces = thresholds;
            ball.hitMaterial = hit;
            // The curve gives the share of the way from minScale to maxScale: a value of 1000 is
            // 0.01 normalised, share 0.45, so scale 0.62 + 0.43 × 0.45, about 0.81.
            ball.minScale = BallTuning.MinScale;
            ball.maxScale = BallTuning.MaxScale;
            ball.curve = curve;
            ball.drag = BallTuning.Drag;
            ball.mass = BallTuning.Mass;
            ball.gravity = BallTuning.Gravity;
            ball.frostEffect = frost;
            ball.upHelperForce = BallTuning.UpHelperForce;
            ball.lightningLiftSeconds = BallTuning.LightningLiftSeconds;
            ball.hitSound = hitSound;
        });
    }

    /// <summary>Ice over the ball: a pale glaze, a bright rim and six shards around it.</summary>
    private static void AddFrost(ShapeRenderer shapes, float radius)
    {
        shapes.Add(Shape.Disc(radius * 1.08f, BallTuning.FrostFill));
        shapes.Add(Shape.Ring(radius * 0.98f, radius * 1.12f, BallTuning.FrostRim));
        for (int i = 0; i < 6; i++)
        {
            // Shards sit at 15, 75, 135, 195, 255 and 315 degrees.
            float a = (i * 60f + 15f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by 90 degrees, used to spread the shard's base to both sides.
            // The base lies at 1.0 radius, under the rim's outer edge at 1.12, so no gap shows.
            var side = new Vector2(-dir.Y, dir.X);
            shapes.Add(Shape.Polygon(new[]
            {
                dir * (radius * 1.42f),
                dir * (radius * 1.0f) + side * (radius * 0.14f),
                dir * (radius * 1.0f) - side * (radius * 0.14f),
            }, BallTuning.FrostShard));
        }
        // A small glint at the upper left, wholly inside the ball's outline.
        shapes.Add(Shape.Disc(radius * 0.16f, BallTuning.FrostShard, new Vector2(-radius * 0.38f, radius * 0.4f)));
    }

    /// <summary>A pooled burst that grows and fades, then returns to the pool of <paramref name="kind"/>.</summary>
    public static ObjectTemplate Burst(string name, PooleableObject kind, Color inner, Color outer, float radius)
    {
        return new ObjectTemplate(name, go =>
        {
            var shapes = go.AddComponent<ShapeRenderer>();
            shapes.SortingOrder = VfxSortingOrder;
            shapes.Add(Shape.Ring(radius * 0.75f, radius, outer));
            shapes.Add(Shape.Disc(radius * 0.45f, inner));
            for (int i = 0; i < 8; i++)
            {
                float a = i * 45f * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Eight rays, one per 45 degrees, start just outside the ring and end at 1.45
                // radii, so a burst of radius 0.4 reaches 0.58.
                shapes.Add(Shape.Line(dir * (radius * 1.1f), dir * (radius * 1.45f), radius * 0.09f, outer));
            }
            var helper = go.AddComponent<SpawnableParticleSystemHelper>();
            // Must equal the key the pool is registered under, or a finished burst would go back
            // to another kind's pool.
            helper.pooleableType = kind;
            var burst = go.AddComponent<BurstVfx>();
            burst.shapes = shapes;
            burst.helper = helper;
            // Shared by the pop burst too, so changing the stun lifetime also changes pops.
            burst.Lifetime = BallTuning.StunVfxLifetime;
        });
    }

    /// <summary>The merge effect's decorative ball, coloured per turret level.</summary>
    public static ObjectTemplate FakeBall()
    {
        var materials = BallTuning.FakeBallMaterials();
        return new ObjectTemplate("FakeBall", go =>
        {
            var look = go.AddComponent<BallRenderer>();
            // The smallest ball's size, 0.5 × 0.62 = 0.31, is put into the radius itself, so it
            // holds at scale 1.
            look.Radius = BallTuning.ColliderRadius * BallTuning.MinScale;
            look.SortingOrder = VfxSortingOrder;
            look.material = materials[0];
            var fake = go.AddComponent<Balls.FakeBall>();
            fake.meshRenderer = look;
            fake.materials = materials;
        });
    }

    /// <summary>The scene's pools of the ball and its effects.</summary>
    public static void AddPools(PoolableObjectDictionary pools, BallSound? hitSound)
    {
        pools.Add(PooleableObject.Ball, new Pool(Ball(hitSound), BallTuning.BallPoolSize));
        pools.Add(PooleableObject.FakeBall, new Pool(FakeBall(), 4));
        // The kind is given twice, as key and as the burst's return address; change both together.
        pools.Add(PooleableObject.StunStartVfx, new Pool(Burst("StunStartVfx", PooleableObject.StunStartVfx,
            new Color(0.85f, 0.97f, 1f, 0.8f), new Color(0.55f, 0.85f, 1f, 0.95f), 0.45f), 6));
        pools.Add(PooleableObject.StunEndVfx, new Pool(Burst("StunEndVfx", PooleableObject.StunEndVfx,
            new Color(1f, 1f, 1f, 0.6f), new Color(0.75f, 0.93f, 1f, 0.9f), 0.55f), 6));
        pools.Add(PooleableObject.PopVfx, new Pool(Burst("PopVfx", PooleableObject.PopVfx,
            new Color(1f, 0.95f, 0.7f, 0.7f), new Color(1f, 0.8f, 0.3f, 0.95f), 0.4f), 6));
    }
}
