using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>Keeps the active world renderers and paints them in order.</summary>
public sealed class RenderSystem
{
    private readonly List<Renderer?> renderers = new();
    /// <summary>Slots left empty by removals; closed up before drawing or when they pile up.</summary>
    private int holes;

    internal RenderSystem(Camera camera) { Context = new RenderContext(camera); }

    public RenderContext Context { get; }
    public int Count => renderers.Count - holes;

    internal void Add(Renderer r)
    {
        r.RenderSlot = renderers.Count;
        renderers.Add(r);
    }

    /// <summary>
    /// Pooled objects come and go many times a frame: a removal only empties the renderer's slot,
    /// and the list closes up (keeping its order) later, so it never shifts the whole list per removal.
    /// </summary>
    internal void Remove(Renderer r)
    {
        int slot = r.RenderSlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        renderers[slot] = null;
        r.RenderSlot = -1;
        holes++;
        // Without drawing (a headless run) the list still stays near its live size.
        if (holes > 64 && holes * 2 > renderers.Count) CloseUp();
    }

    internal void Draw(IGraphicsBackend graphics)
    {
        Context.Graphics = graphics;
        CloseUp();
        SortInPlace();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue; // removed by a draw before it
            if (r.IsActiveAndEnabled) r.Draw(Context);
        }
    }

    private void CloseUp()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is null) continue;
            r.RenderSlot = w;
            renderers[w++] = r;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }

    /// <summary>
    /// Insertion sort: the list is nearly sorted from one frame to the next, and unlike
    /// List.Sort with a comparer it allocates nothing. Every renderer it moves learns its new
    /// slot, so a removal right after (during the draw) still finds it.
    /// </summary>
    private void SortInPlace()
    {
        for (int i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i]!;
            int j = i - 1;
            while (j >= 0 && Compare(renderers[j]!, item) > 0)
            {
                var moved = renderers[j]!;
                renderers[j + 1] = moved;
                moved.RenderSlot = j + 1;
                j--;
            }
            renderers[j + 1] = item;
            item.RenderSlot = j + 1;
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.GameObject.Id.CompareTo(b.GameObject.Id);
    }
}
