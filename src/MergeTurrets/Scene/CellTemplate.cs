/*
 * Assembles a board cell from child objects, one group for each state it can show, and colours it
 * from the current map. Build creates all the groups at once, stores the shapes that need
 * repainting in a CellLook, and hands the groups and that look to the Cell component. Most shapes
 * start out white and get their real colour when CellLook.ApplyPalette copies it from MapLooks.
 * Shapes that are not stored in the look keep the colour given in Build.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// The cell as a scene object: a pad that is always there, a lit outline while locked, the free
/// tile with a socket ring, the locked coin tile with a padlock and the price, the locked video
/// tile with a play badge (or a waiting ring while no video is ready), and a pick box on the
/// "Cell" layer. Colours come from <see cref="MapLooks"/>, repainted for each map.
/// </summary>
public static class CellTemplate
{
    /// <summary>
    /// The side of the pad and the pick box; tiles are drawn 0.14 smaller, at 1.06, so a rim of pad
    /// shows around them.
    /// </summary>
    public const float Tile = 1.2f;
    /// <summary>
    /// The orders must keep rising from pad to price for the layers to stack, and start above the
    /// backdrop's 0.
    /// </summary>
    public const int PadOrder = 2;
    public const int TileOrder = 3;
    public const int IconOrder = 4;
    public const int PriceOrder = 5;

    public static readonly ObjectTemplate Template = new("Cell", Build);

    private static void Build(GameObject go)
    {
        go.Layer = PhysicsSetup.CellLayer;
        // The pick box covers the whole pad, not just the smaller tile, and is a trigger, so it is
        // not a solid obstacle.
        go.AddComponent(new BoxCollider2D { Size = new Vector2(Tile, Tile), IsTrigger = true });
        var look = new CellLook();

        var outline = go.CreateChild("Outline");
        var outlineShapes = outline.AddComponent(new ShapeRenderer { SortingOrder = PadOrder });
        // At 1.3 against the pad's 1.2, the outline shows as a rim 0.05 wide on each side. Both
        // use PadOrder, with the outline created first.
        look.outline = outlineShapes.Add(Shape.Box(new Vector2(Tile + 0.1f, Tile + 0.1f), Color.White, 0.27f));

        var pad = go.CreateChild("Pad").AddComponent(new ShapeRenderer { SortingOrder = PadOrder });
        look.pad = pad.Add(Shape.Box(new Vector2(Tile, Tile), Color.White, 0.24f));

        var unlocked = go.CreateChild("Unlocked");
        var tile = unlocked.AddComponent(new ShapeRenderer { SortingOrder = TileOrder });
        look.freeTile = tile.Add(Shape.Box(new Vector2(Tile - 0.14f, Tile - 0.14f), Color.White, 0.19f));
        // The shine sits at y 0.45, just inside the tile's top edge at 0.53.
        look.freeShine = tile.Add(Shape.Box(new Vector2(Tile - 0.34f, 0.06f), Color.White, 0.03f, new Vector2(0f, Tile * 0.5f - 0.15f)));
        look.socket = tile.Add(Shape.Ring(0.26f, 0.31f, Color.White));

        var priced = go.CreateChild("Priced");
        var lockedTile = priced.AddComponent(new ShapeRenderer { SortingOrder = TileOrder });
        look.lockedTile = lockedTile.Add(Shape.Box(new Vector2(Tile - 0.14f, Tile - 0.14f), Color.White, 0.19f));
        var padlock = priced.CreateChild("Padlock", new Vector3(0f, 0.3f, 0f)).AddComponent(new ShapeRenderer { SortingOrder = IconOrder });
        // The upper half of a ring, 0.045 thick, with its ends at y 0.03. The two legs have the
        // same thickness, sit at its middle radius of 0.0975 and run down to -0.03, overlapping
        // the body, whose top is at 0.01, so no gap shows.
        look.shackle = padlock.Add(Shape.Ring(0.075f, 0.12f, Color.White, 0f, 180f, new Vector2(0f, 0.03f)));
        look.shackleLeft = padlock.Add(Shape.Box(new Vector2(0.045f, 0.06f), Color.White, 0f, new Vector2(-0.0975f, 0.0f)));
        look.shackleRight = padlock.Add(Shape.Box(new Vector2(0.045f, 0.06f), Color.White, 0f, new Vector2(0.0975f, 0.0f)));
        look.lockBody = padlock.Add(Shape.Box(new Vector2(0.3f, 0.22f), Color.White, 0.05f, new Vector2(0f, -0.1f)));
        // The keyhole is half-transparent black and not stored in the look, so it darkens whatever
        // colour the palette gives the body.
        padlock.Add(Shape.Disc(0.035f, new Color(0f, 0f, 0f, 0.5f), new Vector2(0f, -0.08f)));
        padlock.Add(Shape.Box(new Vector2(0.025f, 0.07f), new Color(0f, 0f, 0f, 0.5f), 0f, new Vector2(0f, -0.13f)));
        var price = priced.CreateChild("Price", new Vector3(0f, -0.2f, 0f)).AddComponent(new WorldPriceLabel { SortingOrder = PriceOrder, size = 0.24f });

        var rewarded = go.CreateChild("Rewarded");
        var rwTile = rewarded.AddComponent(new ShapeRenderer { SortingOrder = TileOrder });
        look.rewardedTile = rwTile.Add(Shape.Box(new Vector2(Tile - 0.14f, Tile - 0.14f), Color.White, 0.19f));
        var watchable = rewarded.CreateChild("Watchable");
        var badge = watchable.AddComponent(new ShapeRenderer { SortingOrder = IconOrder });
        look.videoBadge = badge.Add(Shape.Box(new Vector2(0.62f, 0.44f), Color.White, 0.1f));
        // The triangle is wider to the right of its origin, so the 0.02 offset brings its centroid
        // close to the badge's middle.
        badge.Add(Shape.Polygon(new[] { new Vector2(-0.09f, 0.13f), new Vector2(-0.09f, -0.13f), new Vector2(0.14f, 0f) }, Color.White, new Vector2(0.02f, 0f)));
        var loading = rewarded.CreateChild("Loading");
        var spinner = loading.AddComponent(new ShapeRenderer { SortingOrder = IconOrder });
        // Starts at the top and sweeps 270 degrees counterclockwise, leaving the upper right
        // quarter open.
        look.waitRing = spinner.Add(Shape.Ring(0.16f, 0.21f, Color.White, 90f, 270f));

        // Attached only after every shape is stored, and before the Cell that refers to it.
        go.AddComponent(look);
        go.AddComponent(new Cell
        {
            unlockedVisual = unlocked,
            pricedVisuals = priced,
            rwVisuals = rewarded,
            rwWatchable = watchable,
            rwLoading = loading,
            outlier = outline,
            priceText = price,
            look = look,
        });
    }
}

/// <summary>Takes the map's colours into a cell's shapes.</summary>
public sealed class CellLook : Component, ICellLook
{
    public Shape? outline, pad, freeTile, freeShine, socket, lockedTile, shackle, shackleLeft, shackleRight, lockBody, rewardedTile, videoBadge, waitRing;

    /// <summary>
    /// Colours are copied, not linked, so this has to run again after MapLooks changes. Priced and
    /// rewarded tiles share the locked albedo and differ only by what is drawn on them.
    /// </summary>
    public void ApplyPalette()
    {
        var cell = MapLooks.Cell;
        var locked = MapLooks.LockedCell;
        var basePad = MapLooks.CellBase;
        Set(outline, locked.Emission.WithAlpha(0.35f));
        Set(pad, basePad.Albedo);
        Set(freeTile, cell.Albedo);
        Set(freeShine, Color.White.WithAlpha(0.12f));
        Set(socket, cell.Emission.WithAlpha(0.55f));
        Set(lockedTile, locked.Albedo);
        Set(shackle, locked.Emission);
        Set(shackleLeft, locked.Emission);
        Set(shackleRight, locked.Emission);
        Set(lockBody, locked.Emission);
        Set(rewardedTile, locked.Albedo);
        Set(videoBadge, basePad.Emission);
        Set(waitRing, locked.Emission.WithAlpha(0.6f));
    }

    private static void Set(Shape? shape, Color color)
    {
        // A look with some shapes left unset can still be painted; the missing ones are skipped.
        if (shape is not null) shape.Color = color;
    }
}
