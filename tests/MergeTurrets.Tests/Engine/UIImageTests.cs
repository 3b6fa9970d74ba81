/*
 * Checks the shapes an image sends to the graphics backend for its styles, fill methods and tints.
 * Most cases go through a helper that draws one radially filled image into a recording backend and
 * returns the recording with the image's window rectangle. Expected values are worked out from
 * that rectangle, so they are in window pixels while sizes are set in canvas units. The group and
 * button case uses a small backend of its own that keeps colours instead of shapes.
 */
using System.Numerics;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIImageTests
{
    /// <summary>
    /// Builds a fresh world for each call, so the recording holds this one image. Canvas.Draw is
    /// called directly, without running a frame.
    /// </summary>
    private static (RecordingGraphics g, Image image, MergeTurrets.Engine.Graphics.RectF window) Draw(ImageStyle style, float fill, bool clockwise = true)
    {
        var (world, _) = NewWorld();
        var r = Element(world, "timer", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var image = r.WithImage();
        image.Style = style;
        image.RingThickness = 10;
        image.FillMethod = FillMethod.Radial360;
        image.FillClockwise = clockwise;
        image.FillAmount = fill;
        var g = new RecordingGraphics();
        world.Canvas.Draw(g);
        return (g, image, r.WindowRect);
    }

    /// <summary>
    /// Angles are in degrees, with 0 to the right and -90 at the top. A fill of 0.25 spans 90
    /// degrees: clockwise it starts at -90 and ends at 0, anticlockwise it ends at -90 and so
    /// starts at -180.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, -90f, 0f)]     // from the top, a quarter clockwise: to the right
    [InlineData(1f, true, -90f, 270f)]
    [InlineData(0.25f, false, -180f, -90f)] // anticlockwise: from the left up to the top
    public void A_radial_fill_is_a_sector_from_the_top(float fill, bool clockwise, float from, float to)
    {
        var (g, _, window) = Draw(ImageStyle.Ring, fill, clockwise);
        var ring = Assert.Single(g.Rings);
        Assert.Equal(from, ring.from, 0.01f);
        Assert.Equal(to, ring.to, 0.01f);
        Assert.Equal(window.Width / 2f, ring.outer, 0.01f);
        // The thickness of 10 canvas units is scaled by 540 / 660 to about 8.18 pixels. The outer
        // radius is about 40.91, which leaves an inner one of about 32.73.
        Assert.Equal(window.Width / 2f - 10f * 540f / 660f, ring.inner, 0.01f);
        Assert.Equal(window.Center, ring.c);

        // A filled circle goes through the same ring call with an inner radius of 0, which makes
        // it a pie.
        var (disc, _, _) = Draw(ImageStyle.Circle, fill, clockwise);
        Assert.Equal(0f, Assert.Single(disc.Rings).inner);
    }

    /// <summary>
    /// Zero must give no draw call at all, not a shape of no size; the ring and the rectangle are
    /// both checked because they are drawn by different calls.
    /// </summary>
    [Fact]
    public void An_empty_radial_fill_draws_nothing()
    {
        Assert.Empty(Draw(ImageStyle.Ring, 0f).g.Calls);
        Assert.Empty(Draw(ImageStyle.Rect, 0f).g.Calls);
    }

    /// <summary>
    /// At multiples of 45 degrees the sector's share of the square equals the fill: 0.125 is the
    /// triangle from the top middle to a corner, 0.5 * 0.5 / 2. Between them the two differ, so 0.6
    /// has its own calculation.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 0.6f)]        // the sector of a square past 180 degrees: 0.5 + the pie up to 36 degrees past the bottom
    [InlineData(1f, 1f)]
    public void A_radial_fill_of_a_square_covers_its_share_of_the_area(float fill, float expectedShareAtCorners)
    {
        var (g, _, window) = Draw(ImageStyle.Rect, fill);
        float area = 0;
        // Half the absolute cross product of two sides is the triangle's area, whichever way round
        // its corners are given. Overlapping triangles would be counted twice and push the share
        // too high.
        foreach (var (a, b, c) in g.Triangles) area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        float share = area / (window.Width * window.Height);
        if (fill == 0.6f)
        {
            // 36 degrees past the bottom edge's middle: tan(36) * half / 2 of the half-square's half area.
            float extra = MathF.Tan(36f * MathF.PI / 180f) * 0.5f * 0.5f / 2f;
            // A fill of 0.6 is 216 degrees, half the square plus 36 degrees: 0.5 + 0.7265 * 0.125,
            // or about 0.591.
            Assert.Equal(0.5f + extra, share, 0.001f);
        }
        else Assert.Equal(expectedShareAtCorners, share, 0.001f);
        // Every triangle fans from the centre.
        foreach (var t in g.Triangles) Assert.Equal(window.Center, t.a);
    }

    [Fact]
    public void A_horizontal_fill_shows_the_left_part()
    {
        var (world, _) = NewWorld();
        var r = Element(world, "bar", new Vector2(0.5f, 0.5f), new Vector2(400, 20));
        var image = r.WithImage();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.3f;
        var g = new RecordingGraphics();
        world.Canvas.Draw(g);
        // The bar stays a single plain rectangle: its left edge is kept and its width is cut to
        // 0.3 of the full one, here 120 of 400 canvas units.
        var drawn = Assert.Single(g.Rects);
        Assert.Equal(r.WindowRect.X, drawn.X, 0.01f);
        Assert.Equal(r.WindowRect.Width * 0.3f, drawn.Width, 0.01f);
    }

    [Fact]
    public void A_faded_group_hides_its_subtree_and_a_disabled_button_dims_it()
    {
        var (world, _) = NewWorld();
        var panel = Element(world, "panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        panel.WithImage();
        var child = Element(world, "child", new Vector2(0.5f, 0.5f), new Vector2(100, 100), parent: panel);
        child.WithImage();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var g = new RecordingGraphics();

        // The group sits on the panel, yet the child must vanish too, so the whole recording is
        // empty.
        group.Alpha = 0f;
        world.Canvas.Draw(g);
        Assert.Empty(g.Calls);

        // Full alpha has to come back first, or nothing would be drawn and there would be no
        // colours to check.
        group.Alpha = 1f;
        panel.GameObject.AddComponent<Button>().Interactable = false;
        var colors = new ColorProbe();
        world.Canvas.Draw(colors);
        Assert.Equal(2, colors.Colors.Count);
        // The child has no Button, so its darker red shows that the dimming passes down from the
        // panel. Alpha stays at 1: the elements get darker, not transparent.
        Assert.All(colors.Colors, c => Assert.True(c.R < 0.7f && c.A == 1f));
    }

    /// <summary>
    /// Keeps the colours of plain and rounded rectangles, the calls that matter for the two images
    /// here, so the count of two means one fill for each. The other drawing calls do nothing.
    /// </summary>
    private sealed class ColorProbe : MergeTurrets.Engine.Graphics.IGraphicsBackend
    {
        public readonly List<MergeTurrets.Engine.Graphics.Color> Colors = new();
        public void Clear(MergeTurrets.Engine.Graphics.Color color) { }
        public void FillRect(MergeTurrets.Engine.Graphics.RectF rect, MergeTurrets.Engine.Graphics.Color color) => Colors.Add(color);
        public void FillRoundedRect(MergeTurrets.Engine.Graphics.RectF rect, float cornerRadius, MergeTurrets.Engine.Graphics.Color color) => Colors.Add(color);
        public void FillCircle(Vector2 center, float radius, MergeTurrets.Engine.Graphics.Color color) { }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, MergeTurrets.Engine.Graphics.Color color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, MergeTurrets.Engine.Graphics.Color color) { }
        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, MergeTurrets.Engine.Graphics.Color color) { }
        public void Line(Vector2 a, Vector2 b, float thickness, MergeTurrets.Engine.Graphics.Color color) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, MergeTurrets.Engine.Graphics.Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize) => new(text.Length * pixelSize, pixelSize);
        public void BeginClip(MergeTurrets.Engine.Graphics.RectF rect) { }
        public void EndClip() { }
    }
}
