using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

// Hit tests: which elements lie under a window point, topmost first.
public sealed partial class Canvas
{
    private readonly List<UIRect> scratchHits = new();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the raycast-target elements of active
    /// objects under a window point, the topmost (last drawn) first.
    /// </summary>
    public void RaycastAll(Vector2 windowPosition, List<UIRect> results)
    {
        results.Clear();
        CollectRoots();
        var p = WindowToCanvas(windowPosition);
        var bounds = Bounds;
        for (int i = 0; i < roots.Count; i++) CollectHits(roots[i], bounds, UIAffine.Identity, p, results);
        results.Reverse();
    }

    /// <summary>Whether any raycast-target element lies under the pointer now.</summary>
    public bool IsPointerOverUI
    {
        get
        {
            RaycastAll(world.Input.PointerPosition, scratchHits);
            return scratchHits.Count > 0;
        }
    }

    /// <summary>The topmost hit element under a window point whose object carries the tag, or null.</summary>
    public UIRect? FindHitWithTag(Vector2 windowPosition, string tag)
    {
        RaycastAll(windowPosition, scratchHits);
        for (int i = 0; i < scratchHits.Count; i++)
            if (scratchHits[i].GameObject.Tag == tag) return scratchHits[i];
        return null;
    }

    /// <summary>Whether a hit element under the pointer carries the tag.</summary>
    public bool IsPointerOverTag(string tag) => FindHitWithTag(world.Input.PointerPosition, tag) is not null;

    private static void CollectHits(UIRect e, RectF parentRect, UIAffine parentMap, Vector2 point, List<UIRect> results)
    {
        var go = e.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        var rect = e.ComputeRect(parentRect);
        var map = parentMap.ScaleAbout(e.PivotPoint(rect), e.EffectiveScale(visual: false));

        bool target = false;
        int count = go.ComponentCount;
        for (int i = 0; i < count; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup group && !group.BlocksRaycasts) return;
            if (c is Graphic graphic && graphic.RaycastTarget && graphic.IsActiveAndEnabled) target = true;
        }
        if (target && map.Apply(rect).Contains(point)) results.Add(e);

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<UIRect>();
            if (child is not null) CollectHits(child, rect, map, point, results);
        }
    }
}
