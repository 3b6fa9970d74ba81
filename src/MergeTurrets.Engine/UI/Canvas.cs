using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// The portrait user-interface canvas, 660 units wide and as tall as the viewport's aspect makes
/// it, drawn over the world. Canvas units have their origin at the bottom-left of the viewport,
/// y up. UI roots (elements whose parent has no <see cref="UIRect"/>) are drawn in rising
/// <see cref="UIRect.SortingOrder"/>, ties in creation order; each element's children follow it
/// in sibling order, so later siblings are on top. Inactive objects are skipped with their children.
/// </summary>
public sealed partial class Canvas
{
    public const float ReferenceWidth = 660f;

    private readonly GameWorld world;
    private readonly List<UIRect> elements = new();
    private readonly List<UIRect> roots = new();
    private readonly List<GridLayout> grids = new();

    internal Canvas(GameWorld world) { this.world = world; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => world.Screen.Viewport.Width / ReferenceWidth;

    /// <summary>Height of the canvas in canvas units.</summary>
    public float Height => world.Screen.Viewport.Height / Scale;

    /// <summary>The whole canvas in canvas units: the rect UI roots are placed in.</summary>
    public RectF Bounds => new(0f, 0f, ReferenceWidth, Height);

    /// <summary>What labels measure text with outside drawing: the backend of the last frame drawn.</summary>
    public IGraphicsBackend Measurer { get; private set; } = new NullGraphicsBackend();

    /// <summary>Number of active UI elements.</summary>
    public int ElementCount => elements.Count;

    // ---- coordinates ---------------------------------------------------------------------------

    public Vector2 CanvasToWindow(Vector2 canvasPoint)
    {
        var vp = world.Screen.Viewport;
        float s = Scale;
        return new Vector2(vp.X + canvasPoint.X * s, vp.Y + vp.Height - canvasPoint.Y * s);
    }

    public Vector2 WindowToCanvas(Vector2 windowPoint)
    {
        var vp = world.Screen.Viewport;
        float s = Scale;
        return new Vector2((windowPoint.X - vp.X) / s, (vp.Y + vp.Height - windowPoint.Y) / s);
    }

    /// <summary>A canvas rect (y up) as a window rect (y down).</summary>
    public RectF CanvasToWindow(RectF r)
    {
        var vp = world.Screen.Viewport;
        float s = Scale;
        return new RectF(vp.X + r.X * s, vp.Y + vp.Height - r.YMax * s, r.Width * s, r.Height * s);
    }

    // ---- bookkeeping ---------------------------------------------------------------------------

    internal void Register(UIRect r) => elements.Add(r);

    internal void Unregister(UIRect r)
    {
        elements.Remove(r);
        r.PressScale = 1f;
    }

    internal void Register(GridLayout g) => grids.Add(g);
    internal void Unregister(GridLayout g) => grids.Remove(g);

    private void ApplyLayouts()
    {
        for (int i = 0; i < grids.Count; i++) grids[i].Apply();
    }

    private void CollectRoots()
    {
        roots.Clear();
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.IsRoot) roots.Add(e);
        }
        // Insertion sort: the list is short and nearly in order, and List.Sort with a comparer
        // allocates a delegate on every call.
        for (int i = 1; i < roots.Count; i++)
        {
            var item = roots[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(roots[j], item)) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = item;
        }
    }

    private static bool DrawsAfter(UIRect a, UIRect b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.GameObject.Id > b.GameObject.Id;

    // ---- drawing -------------------------------------------------------------------------------

    internal void Draw(IGraphicsBackend graphics)
    {
        Measurer = graphics;
        ApplyLayouts();
        CollectRoots();
        var bounds = Bounds;
        for (int i = 0; i < roots.Count; i++) DrawElement(roots[i], bounds, UIAffine.Identity, Color.White, graphics);
    }

    private void DrawElement(UIRect e, RectF parentRect, UIAffine parentMap, Color tint, IGraphicsBackend g)
    {
        var go = e.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        var rect = e.ComputeRect(parentRect);
        var map = parentMap.ScaleAbout(e.PivotPoint(rect), e.EffectiveScale(visual: true));

        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup group) tint = tint.WithAlpha(tint.A * group.Alpha);
            else if (c is Button b && !b.Interactable && b.IsActiveAndEnabled) tint *= b.DisabledTint;
        }
        if (tint.A <= 0f) return;

        RectF windowRect = default;
        bool placed = false;
        for (int i = 0; i < count; i++)
        {
            if (go.GetComponentAt(i) is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            if (!placed) { windowRect = CanvasToWindow(map.Apply(rect)); placed = true; }
            var ppu = new Vector2(MathF.Abs(map.Scale.X), MathF.Abs(map.Scale.Y)) * Scale;
            var args = new UIDrawArgs(g, this, rect, windowRect, ppu, tint);
            graphic.Draw(in args);
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<UIRect>();
            if (child is not null) DrawElement(child, rect, map, tint, g);
        }
    }
}
