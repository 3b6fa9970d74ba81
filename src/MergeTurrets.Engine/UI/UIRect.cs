using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Where a user-interface element sits on the canvas, in canvas units (660 wide, origin at the
/// bottom-left, y up). The element's rect is placed inside its parent's rect (or the whole canvas
/// for a UI root, an element whose parent has no UIRect): the anchors pick a point or a stretch
/// of the parent rect, <see cref="SizeDelta"/> adds to the anchored span, and
/// <see cref="AnchoredPosition"/> moves the pivot from the anchor point.
/// <para>
/// The anchored position is the object's <see cref="Transform.LocalPosition"/> (x, y) and the
/// element's scale is its <see cref="Transform.LocalScale"/> (x, y), acting about the pivot and on
/// all children, so the transform's move and scale tweens animate UI as well.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    /// <summary>Size added to the span between the anchors (the size itself when they meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Drawing order among UI roots: higher is drawn later (on top); ties in creation order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The pivot's offset from the anchor point; stored as the transform's local x, y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The element's scale (the transform's x and y scale).</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = Transform.LocalScale; Transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Extra scale while a button is held (drawing only).</summary>
    internal float PressScale = 1f;

    /// <summary>The parent element, or null for a UI root.</summary>
    public UIRect? ParentRect => Transform.Parent?.GameObject.GetComponent<UIRect>();

    public bool IsRoot => ParentRect is null;

    /// <summary>The rect in its parent's layout space (canvas units, before any scale).</summary>
    public RectF Rect => ComputeRect(ParentRect?.Rect ?? World.Canvas.Bounds);

    /// <summary>Width and height of the rect.</summary>
    public Vector2 Size { get { var r = Rect; return new Vector2(r.Width, r.Height); } }

    /// <summary>The rect on the canvas, with the scales of the element and its ancestors applied.</summary>
    public RectF CanvasRect
    {
        get
        {
            Resolve(out var rect, out var map, visual: false);
            return map.Apply(rect);
        }
    }

    /// <summary>The rect in window pixels (y down).</summary>
    public RectF WindowRect => World.Canvas.CanvasToWindow(CanvasRect);

    /// <summary>The centre of the element in window pixels.</summary>
    public Vector2 WindowCenter => WindowRect.Center;

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 WindowPivot
    {
        get
        {
            Resolve(out var rect, out var map, visual: false);
            return World.Canvas.CanvasToWindow(map.Apply(PivotPoint(rect)));
        }
    }

    /// <summary>Whether a window point lies in the element's rect.</summary>
    public bool ContainsWindowPoint(Vector2 windowPoint) => WindowRect.Contains(windowPoint);

    /// <summary>Anchors and size for a rect of the given size at a fixed point of the parent.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Fills the parent rect (with an optional inset on every side).</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    internal RectF ComputeRect(RectF parent)
    {
        var pMin = new Vector2(parent.X, parent.Y);
        var pSize = new Vector2(parent.Width, parent.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPos - Pivot * size;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }

    internal Vector2 PivotPoint(RectF rect) => new(rect.X + Pivot.X * rect.Width, rect.Y + Pivot.Y * rect.Height);

    internal Vector2 EffectiveScale(bool visual)
    {
        var s = LocalScale;
        return visual && PressScale != 1f ? s * PressScale : s;
    }

    /// <summary>
    /// The element's rect in its layout space and the map that takes that space to the canvas
    /// (including the element's own scale, as its children see it).
    /// </summary>
    internal void Resolve(out RectF rect, out UIAffine map, bool visual)
    {
        var parent = ParentRect;
        RectF parentRect;
        UIAffine parentMap;
        if (parent is null) { parentRect = World.Canvas.Bounds; parentMap = UIAffine.Identity; }
        else parent.Resolve(out parentRect, out parentMap, visual);
        rect = ComputeRect(parentRect);
        map = parentMap.ScaleAbout(PivotPoint(rect), EffectiveScale(visual));
    }

    internal override void InternalEnable() => World.Canvas.Register(this);
    internal override void InternalDisable() => World.Canvas.Unregister(this);
}
