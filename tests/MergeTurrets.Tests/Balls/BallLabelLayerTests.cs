using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Tests.Engine;

namespace MergeTurrets.Tests.Balls;

public class BallLabelLayerTests
{
    /// <summary>Balls' labels at the given world points, and the layer, drawn twice (the layer takes over from its first frame).</summary>
    private static (BallLabelLayer layer, RecordingGraphics g) Draw(params (float x, float y, double amount)[] balls)
    {
        var (world, host) = UITestKit.NewWorld();
        world.MainCamera.OrthographicSize = 8f;
        foreach (var (x, y, amount) in balls)
        {
            var go = world.CreateObject("Value");
            go.Transform.LocalPosition = new Vector3(x, y, 0f);
            var label = go.AddComponent(new BallValueLabel { SortingOrder = 12, Radius = 0.4f });
            label.SetAmount(amount);
        }
        var layer = world.CreateObject("Labels").AddComponent(new BallLabelLayer { SortingOrder = 13 });
        host.RunFrame();
        var g = new RecordingGraphics();
        world.Render(g);
        g.Reset();
        world.Render(g);
        return (layer, g);
    }

    [Fact]
    public void Of_overlapping_labels_only_the_top_balls_is_painted()
    {
        var (layer, g) = Draw((0f, 0f, 111), (0.2f, 0.1f, 222), (0.1f, -0.2f, 333));
        Assert.Equal(1, layer.PaintedCount);
        Assert.Equal(2, layer.HiddenCount);
        // The last ball drawn is on top: its label is the one shown (outline runs and the ink).
        Assert.All(g.Texts, t => Assert.Equal("333", t.text));
    }

    [Fact]
    public void Labels_apart_are_all_painted()
    {
        var (layer, g) = Draw((-3f, 0f, 1), (0f, 0f, 2), (3f, 0f, 3), (0f, 3f, 4));
        Assert.Equal(4, layer.PaintedCount);
        Assert.Equal(0, layer.HiddenCount);
        Assert.Equal(["1", "2", "3", "4"], g.Texts.Select(t => t.text).Distinct().Order());
    }
}
