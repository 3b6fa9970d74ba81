/*
 * Checks how anchors, pivot, size and scale turn into rectangles, in canvas units and in window
 * pixels. Each test builds its own world through NewWorld, places elements and compares their
 * rectangles through AssertRect. Canvas rectangles measure Y upwards from the bottom edge, window
 * rectangles measure it downwards from the top, so the same element has differently built
 * expectations in the two spaces. Only the grid test runs a frame before it reads its results; the
 * others read them straight after setting the properties.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIRectTests
{
    public static TheoryData<int, int> WindowSizes => new() { { 540, 960 }, { 1080, 1920 }, { 1600, 900 } };

    /// <summary>
    /// Compares position and size field by field with a strict tolerance, because the expected
    /// values are float products of the viewport scale and need not match bit for bit.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Anchors_and_pivots_place_rects_the_same_way_at_every_window_size(int width, int height)
    {
        var (world, _) = NewWorld(width, height);
        var canvas = world.Canvas;
        float h = canvas.Height;
        var vp = world.Screen.Viewport;
        float s = vp.Width / 660f;
        // The canvas is 660 units wide, so its height should be about 1173.33. In a 1600x900
        // window a 9:16 view would be 506.25 pixels wide; whole pixels shift the height by a
        // fraction of a unit, hence the tolerance of 1.
        Assert.Equal(660f * 16f / 9f, h, 1f); // the viewport is whole pixels

        // Top-right corner, pivot on the element's top-right, pulled in by (10, 20).
        var corner = Element(world, "corner", new Vector2(1, 1), new Vector2(100, 50), new Vector2(-10, -20), pivot: new Vector2(1, 1));
        // The pivot lands at (660 - 10, h - 20). Taking off the size of 100 by 50 gives the lower
        // left corner (550, h - 70).
        AssertRect(new RectF(550, h - 70, 100, 50), corner.Rect);
        // The 20 units between the element and the canvas top become the distance below the
        // viewport's top edge, since window Y runs downwards.
        AssertRect(new RectF(vp.X + 550 * s, vp.Y + 20 * s, 100 * s, 50 * s), corner.WindowRect);

        // A strip along the bottom edge, 62 tall: anchors stretch horizontally.
        var strip = world.CreateObject("strip").AddComponent<UIRect>();
        strip.AnchorMin = new Vector2(0, 0);
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, 62);
        // With the anchors 660 apart, a SizeDelta of 0 adds nothing to the width; vertically the
        // anchors coincide, so 62 is the whole height.
        AssertRect(new RectF(0, 0, 660, 62), strip.Rect);
        AssertRect(new RectF(vp.X, vp.YMax - 62 * s, vp.Width, 62 * s), strip.WindowRect);

        // Full-screen panel inset by 20, with a child at its centre and one stretched over its top half.
        var panel = world.CreateObject("panel").AddComponent<UIRect>();
        panel.Stretch(20);
        AssertRect(new RectF(20, 20, 620, h - 40), panel.Rect);
        var middle = Element(world, "middle", new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(0, 40), parent: panel);
        // The panel's centre is (330, h / 2). Half the width off gives 230; the offset of +40 and
        // half the height of 80 cancel out.
        AssertRect(new RectF(230, h / 2 + 40 - 40, 200, 80), middle.Rect);
        var top = world.CreateObject("top", panel.Transform).AddComponent<UIRect>();
        top.AnchorMin = new Vector2(0, 0.5f);
        top.AnchorMax = new Vector2(1, 1);
        top.SizeDelta = Vector2.Zero;
        // Anchors refer to the parent's rectangle, not the canvas: the panel spans 20 to h - 20,
        // so its upper half starts at h / 2 and is h / 2 - 20 tall.
        AssertRect(new RectF(20, h / 2, 620, h / 2 - 20), top.Rect);
        Assert.False(top.IsRoot);
        Assert.True(panel.IsRoot);
    }

    [Fact]
    public void A_scale_acts_about_the_pivot_and_carries_to_children()
    {
        var (world, _) = NewWorld();
        var parent = Element(world, "p", new Vector2(0, 0), new Vector2(200, 100), new Vector2(100, 100), pivot: new Vector2(0, 0));
        var child = Element(world, "c", new Vector2(1, 1), new Vector2(40, 20), Vector2.Zero, pivot: new Vector2(1, 1), parent: parent);
        parent.LocalScale = new Vector2(0.5f, 0.5f);

        AssertRect(new RectF(100, 100, 200, 100), parent.Rect);       // layout is unscaled
        AssertRect(new RectF(100, 100, 100, 50), parent.CanvasRect);  // shrunk towards the bottom-left pivot
        // Unscaled, the child's top-right corner is at (300, 200). Halving the distance to the
        // parent's pivot (100, 100) puts it at (200, 150), and the halved size of 20 by 10 leads
        // to (180, 140).
        AssertRect(new RectF(180, 140, 20, 10), child.CanvasRect);    // the child's corner follows the parent's

        // The anchored position is the transform's local position: a move of the transform moves the element.
        parent.Transform.LocalPosition += new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(110, 100), parent.AnchoredPosition);
        AssertRect(new RectF(110, 100, 100, 50), parent.CanvasRect);
    }

    [Fact]
    public void A_grid_places_children_in_rows_and_skips_inactive_ones()
    {
        var (world, host) = NewWorld();
        var area = Element(world, "area", new Vector2(0.5f, 0.5f), new Vector2(330, 300), Vector2.Zero);
        var grid = area.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 5);
        grid.Columns = 3;
        var cells = new UIRect[5];
        for (int i = 0; i < cells.Length; i++) cells[i] = Element(world, "place" + i, Vector2.Zero, Vector2.One, parent: area);
        cells[1].GameObject.SetActive(false);
        // The cells were created with size one and a zero anchor; the positions below are expected
        // once a frame has run.
        host.RunFrame();

        var a = area.Rect;
        AssertRect(new RectF(a.X, a.YMax - 80, 100, 80), cells[0].Rect);
        // Cell 1 is inactive and leaves no gap, so cell 2 takes the second column at 100 + 10.
        AssertRect(new RectF(a.X + 110, a.YMax - 80, 100, 80), cells[2].Rect);
        AssertRect(new RectF(a.X + 220, a.YMax - 80, 100, 80), cells[3].Rect);
        // Cell 4 is the fourth active child and wraps to the second row: 80 + 5 + 80 = 165 below
        // the top edge.
        AssertRect(new RectF(a.X, a.YMax - 165, 100, 80), cells[4].Rect);
    }
}
