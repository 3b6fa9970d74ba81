using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Balls;

/// <summary>
/// Paints the balls' value labels after every ball, so that crowds stay readable: the labels
/// asked for this frame are taken from the topmost ball down, and a label that would overlap one
/// already painted is left out. Of a heap of balls only the top one's label shows, whole.
/// Without a layer in the scene (a test's bare world) each label paints itself as before.
/// </summary>
public sealed class BallLabelLayer : Renderer
{
    /// <summary>A label's box is grown by this share of its height before the overlap test, so neighbours keep a gap.</summary>
    public const float Spacing = 0.12f;

    internal readonly struct Request(BallValueLabel label, BallValueLabel.Placement placement)
    {
        public readonly BallValueLabel Label = label;
        public readonly BallValueLabel.Placement Placement = placement;
    }

    // One layer per thread's world: tests run games side by side.
    [ThreadStatic] private static BallLabelLayer? active;
    private readonly List<Request> requests = new(256);
    private readonly List<RectF> painted = new(256);

    /// <summary>The layer that takes this frame's labels, if the scene has one that is drawn.</summary>
    internal static BallLabelLayer? Active => active is { IsActiveAndEnabled: true } a ? a : null;

    /// <summary>How many labels the last frame painted and left out.</summary>
    public int PaintedCount { get; private set; }
    public int HiddenCount { get; private set; }

    internal void Ask(BallValueLabel label, in BallValueLabel.Placement placement) => requests.Add(new Request(label, placement));

    public override void Draw(RenderContext context)
    {
        // From its first frame on, the labels of later frames come here.
        active = this;
        painted.Clear();
        int hidden = 0;
        // Balls draw in order: the last one asked is on top.
        for (int i = requests.Count - 1; i >= 0; i--)
        {
            var r = requests[i];
            var box = r.Placement.Box(Spacing);
            if (Overlaps(box)) { hidden++; continue; }
            painted.Add(box);
            r.Label.Paint(context.Graphics, r.Placement);
        }
        PaintedCount = painted.Count;
        HiddenCount = hidden;
        requests.Clear();
    }

    private bool Overlaps(RectF box)
    {
        for (int i = 0; i < painted.Count; i++)
        {
            var p = painted[i];
            if (box.X < p.XMax && p.X < box.XMax && box.Y < p.YMax && p.Y < box.YMax) return true;
        }
        return false;
    }
}
