using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>Keeps the active world renderers and paints them in order.</summary>
public sealed class RenderSystem
{
    private readonly List<Renderer> renderers = new();
    private readonly RendererOrder order = new();

    internal RenderSystem(Camera camera) { Context = new RenderContext(camera); }

    public RenderContext Context { get; }
    public int Count => renderers.Count;

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);

    internal void Draw(IGraphicsBackend graphics)
    {
        Context.Graphics = graphics;
        renderers.Sort(order);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled) r.Draw(Context);
        }
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.SortingOrder.CompareTo(b!.SortingOrder);
            return c != 0 ? c : a.GameObject.Id.CompareTo(b.GameObject.Id);
        }
    }
}
