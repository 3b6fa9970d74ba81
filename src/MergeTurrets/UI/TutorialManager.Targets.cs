using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.UI;

namespace PelkoGames;

// What the hand points at. The scene's two merge places and the grid's second cell come first;
// when the player has moved things so that they no longer fit the step (a starting turret put
// on a cell, the pointed cell taken), the hand points at what does: the tutorial never waits
// for a move that cannot be made, since the add-turret button waits for it.
public sealed partial class TutorialManager
{
    /// <summary>Side of a cell in world units, for its highlight (set by the scene).</summary>
    public float cellSize = 1.2f;
    /// <summary>Extra room around a highlighted control, in canvas units.</summary>
    public float highlightMargin = 4f;
    /// <summary>The tapping hand inside the buy button's highlight (set by the scene).</summary>
    public UIRect? buyHand;

    private static bool Holds(MergePlace place) =>
        !place.IsDestroyed && place.HoldsPlayableTurret;

    /// <summary>Two merge places holding turrets of one level: the scene's pair when it still holds them.</summary>
    private bool FindMergePair(out MergePlace from, out MergePlace to)
    {
        from = to = null!;
        if (mergePlace1 is { } a && mergePlace2 is { } b && Holds(a) && Holds(b) && a.data.level == b.data.level)
        {
            from = a;
            to = b;
            return true;
        }
        var places = mergePlace1?.mergeArea?.mergePlaces ?? TurretManager.Instance?.mergeArea?.mergePlaces;
        if (places is null) return false;
        for (int i = 0; i < places.Length; i++)
        {
            if (!Holds(places[i])) continue;
            for (int j = i + 1; j < places.Length; j++)
            {
                if (!Holds(places[j]) || places[j].data.level != places[i].data.level) continue;
                from = places[i];
                to = places[j];
                return true;
            }
        }
        return false;
    }

    private MergePlace? AnyPlaceHolding()
    {
        var places = mergePlace1?.mergeArea?.mergePlaces ?? TurretManager.Instance?.mergeArea?.mergePlaces;
        if (places is null) return null;
        for (int i = 0; i < places.Length; i++) if (Holds(places[i])) return places[i];
        return null;
    }

    /// <summary>The cell to put the turret on: the grid's second cell while it is free, else the first free one.</summary>
    private Cell? PlacementCell()
    {
        if (placePosition is { IsDestroyed: false } go && go.GetComponent<Cell>() is { } pointed && pointed.CanBeOccupied()) return pointed;
        return FreeCell();
    }

    private static Cell? FreeCell()
    {
        if (GridHelper.Instance is not { } grid) return null;
        var cells = grid.cells;
        for (int i = 0; i < cells.Count; i++)
            if (!cells[i].IsDestroyed && cells[i].CanBeOccupied()) return cells[i];
        return null;
    }

    private static Vector2 PlacePoint(MergePlace place)
    {
        var p = place.GetScreePoint();
        return new Vector2(p.X, p.Y);
    }

    private static RectF PlaceRect(MergePlace place) => place.GameObject.GetComponent<UIRect>()?.WindowRect ?? default;

    private RectF CellRect(Cell cell)
    {
        var c = GetScreenPoint(cell.Position);
        float half = cellSize * 0.5f * World.MainCamera.PixelsPerUnit;
        return new RectF(c.X - half, c.Y - half, half * 2f, half * 2f);
    }

    private static RectF BuyButtonRect() =>
        TurretManager.Instance?.upgradeButton?.GameObject.GetComponent<UIRect>()?.WindowRect ?? default;

    /// <summary>Puts a highlight ring around a window rect, breathing a little.</summary>
    private void Ring(UIRect? ring, RectF windowRect)
    {
        if (ring is null) return;
        var canvas = World.Canvas;
        float grow = highlightMargin + 3f * (0.5f + 0.5f * MathF.Sin(pulse * 5f));
        var min = canvas.WindowToCanvas(new Vector2(windowRect.X, windowRect.YMax));
        var max = canvas.WindowToCanvas(new Vector2(windowRect.XMax, windowRect.Y));
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.Zero;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = (min + max) * 0.5f;
        ring.SizeDelta = max - min + new Vector2(grow * 2f, grow * 2f);
    }

    /// <summary>The buy step's highlight sits on the button; its finger taps it.</summary>
    private void FollowBuyButton(RectF buttonWindowRect)
    {
        if (showGunBuy?.GetComponent<UIRect>() is not { } ring) return;
        Ring(ring, buttonWindowRect);
        if (buyHand is null) return;
        float tap = HandCurve.Tap(pulse);
        buyHand.LocalScale = new Vector2(1f - 0.14f * tap, 1f - 0.14f * tap);
        buyHand.AnchoredPosition = new Vector2(buyHand.AnchoredPosition.X, 12f * (1f - tap));
    }
}
