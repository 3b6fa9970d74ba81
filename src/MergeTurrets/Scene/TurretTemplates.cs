/*
 * Builds the turret and the cloner as object trees in code, for two templates whose callbacks fill
 * an empty GameObject. Both callbacks get their visuals from BuildModel, which ends by adding a
 * TurretModel that holds the head, muzzle and animation; the callbacks read that component back to
 * wire the gun. The turret carries one model per level, all switched off, plus a hidden range
 * disc, while the cloner has a single model that stays on. Create copies the turret template and
 * then passes the level to the copy, since the template itself is the same for every level.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The turret and the cloner turret as scene objects: tag and layer "Turret", a pick circle, the
/// range circle, and one model per level (base, badge, turning head with its barrels and muzzle,
/// recoil animation) drawn after <see cref="TurretLooks"/>.
/// </summary>
public static class TurretTemplates
{
    public static readonly ObjectTemplate Turret = new("Turret", BuildTurret);
    public static readonly ObjectTemplate CloneTurret = new("CloneTurret", BuildCloneTurret);

    /// <summary>Creates a turret of a level at a board position, growing in (what the turret manager does).</summary>
    public static Turret Create(GameWorld world, int level, Vector2 position)
    {
        var go = world.Instantiate(Turret, new Vector3(position, 0f));
        // BuildTurret adds the Turret component to the template, so the lookup is expected to find
        // one.
        var turret = go.GetComponent<Turret>()!;
        turret.Initialize(level);
        return turret;
    }

    private static void BuildTurret(GameObject go)
    {
        go.Tag = PelkoGames.Tag.TURRET;
        go.Layer = PhysicsSetup.TurretLayer;
        go.AddComponent(new CircleCollider2D { Radius = TurretTuning.PickRadius });

        var (disc, ring, fill) = RangeDisc(go);
        var models = new GameObject[TurretLooks.LevelCount];
        for (int level = 0; level < models.Length; level++)
        {
            // Levels count from 0 but the badge shows level + 1, so index 0 reads 1 and index 15
            // reads 16.
            models[level] = BuildModel(go, level, TurretLooks.ColorOf(level), level + 1);
            models[level].SetActive(false);
        }
        // The rotator and muzzle start out as those of level 0; each other model keeps its own
        // pair in its TurretModel.
        var first = models[0].GetComponent<TurretModel>()!;

        // turretVisuals is indexed by level, so the order of the loop above matters. ballLayer
        // takes a mask, whereas turretLayer takes the same layer value as go.Layer.
        go.AddComponent(new Turret
        {
            rotator = first.head,
            muzzle = first.muzzle,
            bulletPoolableTypes = BulletTemplates.BulletPerLevel(),
            turretVisuals = models,
            disc = disc,
            discRing = ring,
            discFill = fill,
            ballLayer = PhysicsSetup.BallMask,
            turretLayer = PhysicsSetup.TurretLayer,
            draggedLayer = PhysicsSetup.DefaultLayer,
        });
    }

    private static void BuildCloneTurret(GameObject go)
    {
        go.Tag = PelkoGames.Tag.TURRET;
        go.Layer = PhysicsSetup.TurretLayer;
        // The cloner stands apart: same build as a level-2 gun, in the cloner's colour, with "C" rings.
        var model = BuildModel(go, 1, TurretLooks.ClonerColor, -1);
        // Board.Turret is written out because the plain name Turret in an expression here means
        // the template field of this class.
        model.Transform.LocalScale = new Vector3(Board.Turret.ModelScale, Board.Turret.ModelScale, 1f);
        var parts = model.GetComponent<TurretModel>()!;
        go.AddComponent(new CloneTurret
        {
            rotator = parts.head,
            muzzle = parts.muzzle,
            bullet = BulletTemplates.Cloner.Bullet,
            ballLayer = PhysicsSetup.BallMask,
            turretAnimation = parts.animation,
        });
    }

    private static (ShapeRenderer disc, Shape ring, Shape fill) RangeDisc(GameObject turret)
    {
        // Fill and ring both end at radius 1, so the child's scale is the radius shown in the
        // turret's space. The ring's width grows with that scale too.
        var go = turret.CreateChild("RangeDisc");
        var disc = go.AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.RangeDiscOrder });
        var fill = disc.Add(Shape.Disc(1f, Color.White.WithAlpha(TurretTuning.RangeFillAlpha)));
        var ring = disc.Add(Shape.Ring(1f - TurretTuning.RangeRingWidth, 1f, Color.White.WithAlpha(TurretTuning.RangeRingAlpha)));
        go.SetActive(false); // shown only while a turret is dragged
        return (disc, ring, fill);
    }

    /// <summary>One level's model; <paramref name="badge"/> is the number shown (below 0: none).</summary>
    private static GameObject BuildModel(GameObject turret, int level, Color color, int badge)
    {
        var model = turret.CreateChild("Model" + (level + 1));

        // The base: a plate with as many corners as the tier has, a darker rim and a bolt ring.
        int corners = TurretLooks.BaseCorners(level);
        var baseShapes = model.CreateChild("Base").AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.TurretBaseOrder });
        // Shapes go in from back to front: the offset shadow, the rim, the plate, then the bolts.
        baseShapes.Add(Shape.Disc(TurretLooks.BaseRadius * 1.02f, Color.Black.WithAlpha(0.28f), new Vector2(0.05f, -0.07f)));
        baseShapes.Add(Shape.Polygon(TurretLooks.RegularPolygon(corners, TurretLooks.BaseRadius), TurretLooks.Darker(color, 0.55f)));
        // Covers all but the edge of the darker polygon, which is what shows as the rim: 0.86 *
        // 0.84 leaves about 0.14 of it at the corners.
        baseShapes.Add(Shape.Polygon(TurretLooks.RegularPolygon(corners, TurretLooks.BaseRadius * 0.84f), TurretLooks.Darker(color, 0.25f)));
        var bolts = TurretLooks.RegularPolygon(corners, TurretLooks.BaseRadius * 0.7f);
        for (int i = 0; i < bolts.Length; i++) baseShapes.Add(Shape.Disc(0.045f, TurretLooks.Darker(color, 0.6f), bolts[i]));

        // The head turns; its barrels recoil.
        var head = model.CreateChild("Head");
        // The barrels hang under the head to turn with it, but on an object of their own, so that
        // recoil moves them without moving the cap or the muzzle.
        var barrels = head.CreateChild("Barrels");
        var barrelShapes = barrels.AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.TurretBarrelOrder });
        float length = TurretLooks.BarrelLength(level), width = TurretLooks.BarrelWidth(level);
        for (int i = 0; i < TurretLooks.BarrelCount(level); i++)
        {
            // Offsets are centred on the head: level 1 has two barrels 0.19 wide, spaced 0.2185,
            // so they sit at about -0.109 and 0.109.
            float x = TurretLooks.BarrelOffset(level, i);
            // Centred at half the length, so a barrel runs from the head's centre to y = length.
            // This darker box is 0.025 wider on each side and 0.02 longer at each end, which
            // leaves an outline.
            barrelShapes.Add(Shape.Box(new Vector2(width + 0.05f, length + 0.04f), TurretLooks.Darker(color, 0.6f), 0.04f, new Vector2(x, length * 0.5f)));
            barrelShapes.Add(Shape.Box(new Vector2(width, length), TurretLooks.Lighter(color, 0.15f), 0.03f, new Vector2(x, length * 0.5f)));
            barrelShapes.Add(Shape.Box(new Vector2(width + 0.04f, 0.09f), TurretLooks.Darker(color, 0.45f), 0.02f, new Vector2(x, length - 0.04f)));
        }

        float headRadius = TurretLooks.HeadRadius(level);
        // The cap's sorting order is above the barrels', so it hides their inner ends. Its radius
        // grows from 0.38 at level 0 to 0.56 at level 15.
        var cap = head.CreateChild("Cap").AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.TurretHeadOrder });
        cap.Add(Shape.Disc(headRadius + 0.04f, TurretLooks.Darker(color, 0.6f)));
        cap.Add(Shape.Disc(headRadius, color));
        cap.Add(Shape.Disc(headRadius * 0.55f, TurretLooks.Lighter(color, 0.35f), new Vector2(0f, -headRadius * 0.12f)));
        cap.Add(Shape.Box(new Vector2(0.08f, headRadius * 0.9f), TurretLooks.Darker(color, 0.35f), 0.03f, new Vector2(0f, headRadius * 0.35f)));

        // A child of the head and not of the barrels: it follows the aim but stays put during
        // recoil. At level 0 it lies at y = 0.74 + 0.12 = 0.86.
        var muzzle = head.CreateChild("Muzzle", new Vector3(TurretLooks.MuzzleOffset(level), 0f));

        if (badge >= 0)
        {
            // Placed under the model, not the head, so the badge keeps its corner while the head
            // turns.
            var badgeGo = model.CreateChild("Badge", new Vector3(TurretLooks.BaseRadius * 0.78f, -TurretLooks.BaseRadius * 0.78f, 0f));
            badgeGo.AddComponent(new LevelBadgeRenderer
            {
                SortingOrder = TurretTuning.TurretBadgeOrder,
                number = badge,
                radius = 0.27f,
                ring = TurretLooks.Lighter(color, 0.2f),
                fill = TurretLooks.Darker(color, 0.7f),
            });
        }

        // Added to each model that has a badge, since the renderer checks the player's option on
        // every draw; switching the option needs no rebuild.
        if (badge >= 0)
            model.CreateChild("Numeral").AddComponent(new TurretNumeralRenderer { SortingOrder = TurretTuning.TurretBadgeOrder, number = badge, radius = headRadius });

        // Recoil runs along the barrels' local y, which is the firing direction because their
        // parent head turns to the aim.
        var animation = model.AddComponent(new TurretAnimationSingle { barrel = barrels.Transform, localMoveType = LocalMoveType.Y });
        model.AddComponent(new TurretModel { head = head.Transform, muzzle = muzzle.Transform, animation = animation });
        return model;
    }
}
