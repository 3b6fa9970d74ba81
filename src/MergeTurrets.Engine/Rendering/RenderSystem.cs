using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>Keeps the active world renderers and paints them in order.</summary>
public sealed class RenderSystem
{
    private readonly List<Renderer> renderers = new();

    internal RenderSystem(Camera camera) { Context = new RenderContext(camera); }

    public RenderContext Context { get; }
    public int Count => renderers.Count;

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Draw(IGraphicsBackend graphics)
    {
        Context.Graphics = graphics;
        SortInPlace();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled) r.Draw(Context);
        }
    }

    /// <summary>
    /// Insertion sort: the list is nearly sorted from one frame to the next, and unlike
    /// List.Sort with a comparer it allocates nothing.
    /// </summary>
    private void SortInPlace()
    {
        for (int i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i];
            int j = i - 1;
            while (j >= 0 && Compare(renderers[j], item) > 0)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }
            renderers[j + 1] = item;
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.GameObject.Id.CompareTo(b.GameObject.Id);
    }
}
