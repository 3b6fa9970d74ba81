/*
 * Assembles the special ball on an empty object: physics body and collider on the root, and child
 * objects for the look, flash, three damage stages, health ring and burst. Build hands these
 * parts, with the tuning values, to the SpecialBall component, and leaves the flash, cracks and
 * burst switched off. The ball starts with the pipe's tag, layer and gravity. PhysicsSetup.Apply
 * has to run before Build, because the layer number is read from it.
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
/// The special ball: a gift-wrapped gold ball, larger than a fresh ball, with the health ring
/// around it (a dim track the red arc closes over), cracks for light, medium and heavy damage,
/// a white hit flash and the burst it leaves behind. Body settings as a ball's.
/// </summary>
public static class SpecialBallTemplate
{
    public const float Radius = 0.46f;
    public const int SortingOrder = BallTemplates.BallSortingOrder;

    private static readonly Color Gold = Color.FromHex("F6C344");
    private static readonly Color GoldEdge = Color.FromHex("B8871C");
    private static readonly Color Ribbon = Color.FromHex("E8413C");
    private static readonly Color RibbonDark = Color.FromHex("A82824");
    private static readonly Color Shine = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Track = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Arc = Color.FromHex("FF5A4E");
    private static readonly Color Crack = Color.FromHex("3B2406");
    private static readonly Color Heat = new(1f, 0.3f, 0.2f, 0.35f);

    public static ObjectTemplate Create() => new("SpecialBall", Build);

    private static void Build(GameObject go)
    {
        go.Tag = Tag.BALL_INITIAL;
        go.Layer = PhysicsSetup.BallBouncePointLayer;

        var rb = go.AddComponent<Rigidbody2D>();
        // The body starts on pipe gravity; BallTuning.Gravity goes to SpecialBall below instead of
        // to the body.
        rb.GravityScale = BallTuning.PipeGravity;
        rb.AngularDamping = BallTuning.AngularDrag;
        rb.Mass = BallTuning.Mass;
        rb.SleepingAllowed = false;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = Radius;
        circle.Bounciness = BallTuning.BallBounciness;
        circle.Friction = BallTuning.BallFriction;

        var normal = go.CreateChild("Look");
        var body = normal.AddComponent<ShapeRenderer>();
        body.SortingOrder = SortingOrder;
        AddGift(body, Gold, Ribbon);

        var flash = go.CreateChild("Flash");
        var flashShapes = flash.AddComponent<ShapeRenderer>();
        // Same order as the normal look, while cracks are one higher and the ring two, so both
        // stay visible over the flash.
        flashShapes.SortingOrder = SortingOrder;
        flashShapes.Add(Shape.Disc(Radius, Color.White));
        flashShapes.Add(Shape.Disc(Radius * 0.8f, Color.FromHex("FFF3C8")));
        flash.SetActive(false);

        // Ordered from lightest to heaviest, with 2, 4 and 6 cracks; only the last has the heat
        // disc.
        var looks = new GameObject?[3];
        looks[0] = Cracks(go, "LightDamage", 2, false);
        looks[1] = Cracks(go, "MediumDamage", 4, false);
        looks[2] = Cracks(go, "HeavyDamage", 6, true);

        var ringObject = go.CreateChild("HealthRing");
        var ring = ringObject.AddComponent<ShapeRenderer>();
        ring.SortingOrder = SortingOrder + 2;
        ring.Add(Shape.Ring(Radius * 1.1f, Radius * 1.3f, Track));
        // Shares the track's radii, 0.506 to 0.598 units, and is added after it so that it paints
        // on top. The returned shape is kept because SpecialBall receives it as disc.
        var arc = ring.Add(Shape.Ring(Radius * 1.1f, Radius * 1.3f, Arc, 90f, 0f));

        var vfx = go.CreateChild("BurstVfx");
        var burstShapes = vfx.AddComponent<ShapeRenderer>();
        burstShapes.SortingOrder = BallTemplates.VfxSortingOrder;
        burstShapes.Add(Shape.Ring(Radius * 1.2f, Radius * 1.5f, Gold));
        burstShapes.Add(Shape.Disc(Radius * 0.7f, Color.FromHex("FFF3C8").WithAlpha(0.8f)));
        for (int i = 0; i < 10; i++)
        {
            // Ten rays 36 degrees apart, even ones in the ribbon colour and odd ones gold. The
            // even count keeps the alternation unbroken where ray 9 meets ray 0.
            float a = i * 36f * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            burstShapes.Add(Shape.Line(dir * (Radius * 1.7f), dir * (Radius * 2.4f), 0.07f, i % 2 == 0 ? Ribbon : Gold));
        }
        var burst = vfx.AddComponent<BurstVfx>();
        burst.shapes = burstShapes;
        burst.Lifetime = 0.6f;
        burst.StartScale = 0.6f;
        burst.EndScale = 1.8f;
        burst.DestroyWhenDone = true;
        vfx.SetActive(false);

        var special = go.AddComponent<SpecialBall>();
        special.rb2d = rb;
        special.popUpInfo = new Monetization.PopUpInfo
        {
            iconSprite = UI.UiIcons.Gift,
            offerText = "特殊球爆开了!",
            claimText = "领取",
            upperSide = Color.FromHex("E8413C"),
            upperSideShadow = Color.FromHex("A82824"),
        };
        special.hitVisuals = looks;
        special.vfx = vfx;
        special.disc = arc;
        // Despite their names, this field and hitMaterial each take a whole child object, not a
        // renderer or a material.
        special.meshRenderer = normal;
        special.hitMaterial = flash;
        special.bulletForceX = BallTuning.BulletForceX;
        special.bulletForceY = BallTuning.BulletForceY;
        special.upHelperForce = BallTuning.UpHelperForce;
        special.maxSpeed = BallTuning.MaxSpeed;
        special.drag = BallTuning.Drag;
        special.mass = BallTuning.Mass;
        special.gravity = BallTuning.Gravity;
    }

    private static void AddGift(ShapeRenderer shapes, Color gold, Color ribbon)
    {
        shapes.Add(Shape.Disc(Radius, GoldEdge));
        shapes.Add(Shape.Disc(Radius * 0.9f, gold));
        // The ribbon is as long as the inner disc is wide, 1.8 radii. Its corners reach about 0.92
        // of the radius, so they stay inside the ball's outline.
        shapes.Add(Shape.Box(new Vector2(Radius * 0.36f, Radius * 1.8f), ribbon));
        shapes.Add(Shape.Box(new Vector2(Radius * 1.8f, Radius * 0.36f), ribbon));
        // the bow
        shapes.Add(Shape.Polygon(new[] { new Vector2(0f, 0f), new Vector2(-Radius * 0.55f, Radius * 0.32f), new Vector2(-Radius * 0.55f, -Radius * 0.32f) }, RibbonDark));
        // Corners are listed in the opposite vertical order to the left half, so both triangles
        // wind counter-clockwise.
        shapes.Add(Shape.Polygon(new[] { new Vector2(0f, 0f), new Vector2(Radius * 0.55f, -Radius * 0.32f), new Vector2(Radius * 0.55f, Radius * 0.32f) }, RibbonDark));
        // The knot covers the point where the two bow halves meet.
        shapes.Add(Shape.Disc(Radius * 0.18f, ribbon));
        shapes.Add(Shape.Disc(Radius * 0.16f, Shine, new Vector2(-Radius * 0.45f, Radius * 0.5f)));
    }

    /// <summary>Cracks over the ball: <paramref name="count"/> jagged lines from the rim inwards, with a red heat for the heaviest.</summary>
    private static GameObject Cracks(GameObject parent, string name, int count, bool heat)
    {
        var go = parent.CreateChild(name);
        var shapes = go.AddComponent<ShapeRenderer>();
        shapes.SortingOrder = SortingOrder + 1;
        if (heat) shapes.Add(Shape.Disc(Radius * 0.92f, Heat));
        for (int i = 0; i < count; i++)
        {
            // Spreads the cracks evenly from 20 degrees: two give 20 and 200, four give 20, 110,
            // 200 and 290. The first pair therefore stays in place as damage grows.
            float a = (i * 360f / count + 20f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned a quarter counter-clockwise. The middle point shifts along it
            // and the inner one against it, which makes the crack zigzag: for this radius, 0.055
            // units one way, then 0.028 the other.
            var side = new Vector2(-dir.Y, dir.X);
            var p0 = dir * (Radius * 0.92f);
            var p1 = dir * (Radius * 0.6f) + side * (Radius * 0.12f);
            var p2 = dir * (Radius * 0.3f) - side * (Radius * 0.06f);
            shapes.Add(Shape.Line(p0, p1, 0.045f, Crack));
            shapes.Add(Shape.Line(p1, p2, 0.035f, Crack));
        }
        go.SetActive(false);
        return go;
    }
}
