using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIAllocationTests
{
    [Fact]
    public void A_canvas_of_static_labels_allocates_nothing_per_frame()
    {
        var (world, host) = NewWorld();
        var graphics = new NullGraphicsBackend();
        var area = Element(world, "area", new Vector2(0.5f, 0.5f), new Vector2(600, 1000));
        area.WithImage().Style = ImageStyle.RoundedRect;
        var grid = area.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(140, 90);
        grid.Columns = 4;
        for (int i = 0; i < 40; i++)
        {
            var cell = Element(world, "cell" + i, Vector2.Zero, Vector2.One, parent: area);
            var ring = cell.WithImage();
            ring.Style = ImageStyle.Ring;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = i / 40f;
            var label = Element(world, "text" + i, new Vector2(0.5f, 0.5f), new Vector2(120, 80), parent: cell).GameObject.AddComponent<Label>();
            label.Text = i % 2 == 0 ? "等级<size=150%>" + i : "12.5K<br><size=120%><sprite=0>";
            label.Effect = TextEffect.Outline;
        }
        var labels = new List<Label>();
        area.GameObject.GetComponentsInChildren(labels);
        var button = Element(world, "buy", new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(0, 80));
        button.WithImage();
        button.GameObject.AddComponent<Button>();

        // Warm up, with a press on the button so the input path runs too.
        host.MovePointer(button.WindowCenter);
        for (int i = 0; i < 20; i++) { if (i == 5) host.PressPointer(); if (i == 8) host.ReleasePointer(); host.RunFrame(); world.Render(graphics); }

        int passes = 0;
        foreach (var l in labels) passes += l.LayoutPasses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            if (i % 50 == 10) host.PressPointer();
            if (i % 50 == 14) host.ReleasePointer();
            host.RunFrame();
            world.Render(graphics);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        int after = 0;
        foreach (var l in labels) after += l.LayoutPasses;
        Assert.Equal(passes, after); // unchanged labels are never laid out again
        Assert.Equal(40, passes);
    }
}
