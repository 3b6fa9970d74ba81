/*
 * Exercises RaylibGraphics on a live window and judges it by screen pixels, text measurements,
 * glyph cache state, allocations and log lines. Each test hands its whole body to the shared
 * RaylibWindow, which runs it on the thread owning the GL context and passes failures back. Most
 * go through Frame, which draws one frame and returns a screenshot that the test must unload. The
 * sampling helpers tell ink from background by colour distance, so the two colours below and the
 * thresholds belong together.
 */
using System.Numerics;
using MergeTurrets.Desktop.Rendering;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;
using Raylib_cs;
using Color = MergeTurrets.Engine.Graphics.Color;

namespace MergeTurrets.Tests.Desktop;

/// <summary>
/// Draws into a real window and reads the pixels back. The frame is also saved as
/// mergeturrets-graphics-check.png in the temp folder for a look by eye.
/// </summary>
[Collection("raylib window")]
public sealed class RaylibGraphicsWindowTests
{
    /// <summary>
    /// Background is (32, 36, 44) and Ink (255, 210, 74), so they differ by 223 + 174 + 30 = 427
    /// over the three channels. IsInk and PartlyCovered rest on that gap; a new colour must keep it
    /// wide.
    /// </summary>
    private static readonly Color Background = Color.FromHex("20242C");
    private static readonly Color Ink = Color.FromHex("FFD24A");
    private readonly RaylibWindow window;

    public RaylibGraphicsWindowTests(RaylibWindow window) { this.window = window; }

    /// <summary>
    /// A fixed name, so each run overwrites the picture of the one before.
    /// </summary>
    public static string ScreenshotPath => Path.Combine(Path.GetTempPath(), "mergeturrets-graphics-check.png");

    [WindowFact]
    public void Shapes_land_where_asked_whatever_the_vertex_order() => window.Run(() =>
    {
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        var image = Frame(g, () =>
        {
            // Same triangle both ways round.
            g.FillTriangle(new(40, 40), new(120, 40), new(40, 120), Ink);
            g.FillTriangle(new(160, 40), new(160, 120), new(240, 40), Ink);
            // Pentagon given clockwise on screen.
            ReadOnlySpan<Vector2> pentagon = [new(300, 40), new(340, 70), new(325, 115), new(275, 115), new(260, 70)];
            g.FillConvexPolygon(pentagon, Ink);
            // Quarter ring from 0 (right) to 90 degrees: clockwise on screen, so the lower-right quarter.
            g.FillRing(new(440, 80), 20, 40, 0, 90, Ink);
            // Clipped rectangle: only the part inside the clip shows.
            g.BeginClip(new RectF(520, 40, 40, 40));
            g.FillRect(new RectF(500, 20, 100, 100), Ink);
            g.EndClip();
            g.FillRoundedRect(new RectF(600, 40, 100, 60), 20, Ink);
            g.FillCircle(new(640, 180), 40, Ink);
            g.Line(new(40, 180), new(240, 180), 6, Ink);
        });
        try
        {
            Assert.True(IsInk(image, 60, 60), "triangle given clockwise");
            Assert.True(IsInk(image, 180, 60), "triangle given counter-clockwise");
            Assert.True(IsInk(image, 300, 80), "convex polygon");
            // 21 px both ways is about 30 px from the centre, midway between the radii 20 and 40.
            // The next check mirrors the point upwards to catch a sweep that turns the wrong way.
            Assert.True(IsInk(image, 440 + 21, 80 + 21), "ring: lower-right quarter drawn");
            Assert.False(IsInk(image, 440 + 21, 80 - 21), "ring: upper-right quarter left empty");
            Assert.False(IsInk(image, 440, 80), "ring: hole left empty");
            Assert.True(IsInk(image, 540, 60), "inside the clip");
            // This point and the next lie within the filled rectangle (500 to 600 across, 20 to
            // 120 down), so only the clip can leave them empty.
            Assert.False(IsInk(image, 510, 60), "left of the clip");
            Assert.False(IsInk(image, 540, 90), "below the clip");
            Assert.True(IsInk(image, 650, 70), "rounded rectangle middle");
            // The corner's arc is centred on (620, 60) with radius 20, and this pixel is about 26
            // px away from there.
            Assert.False(IsInk(image, 601, 41), "rounded rectangle corner cut off");
            Assert.True(IsInk(image, 640, 215), "circle near its rim");
            Assert.True(IsInk(image, 140, 180), "line");
        }
        finally { Raylib.UnloadImage(image); }
    });

    [WindowFact]
    public void Circles_are_round_at_every_size_with_soft_rims() => window.Run(() =>
    {
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        // Small discs, a sprite near its largest, and one past every sprite (drawn as a polygon).
        (Vector2 Center, float Radius)[][] frames =
        [
            [(new(30, 30), 3f), (new(80, 30), 12.5f), (new(200, 80), 40f), (new(500, 300), 150f)],
            [(new(360, 280), 200f)],
        ];
        foreach (var circles in frames)
        {
            var image = Frame(g, () =>
            {
                foreach (var (c, r) in circles) g.FillCircle(c, r, Ink);
                g.DrawText("1.2K", new(20, 200), 18, Color.White); // text between the shapes, one batch
                g.FillConvexPolygon([new(40, 300), new(140, 280), new(120, 360)], Ink);
            });
            try
            {
                foreach (var (c, r) in circles)
                {
                    for (int a = 0; a < 360; a += 30)
                    {
                        var dir = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
                        // Both samples stay 1.5 px off the rim, so its soft pixels cannot decide
                        // the result: a radius of 12.5 is probed at 11 and 14. The Max stops a
                        // tiny radius from stepping past the centre.
                        var inside = c + dir * MathF.Max(r - 1.5f, 0f);
                        var outside = c + dir * (r + 1.5f);
                        Assert.True(IsInk(image, (int)inside.X, (int)inside.Y), $"r {r}: inside at {a} degrees");
                        Assert.False(IsInk(image, (int)MathF.Floor(outside.X), (int)MathF.Floor(outside.Y)), $"r {r}: outside at {a} degrees");
                    }
                    // The disc of radius 3 offers just nine columns to sample, too few to ask for
                    // more than four soft pixels.
                    if (r >= 12f) Assert.True(PartlyCovered(image, c, r) > 4, $"r {r}: hard rim");
                }
                // Checked in the first frame, where sprites, text and a polygon share the queue.
                if (circles.Length > 1)
                {
                    Assert.True(InkIn(image, 20, 200, 40, 20) > 10, "text drawn among the shapes");
                    Assert.True(IsInk(image, 100, 310), "polygon after the text");
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
    });

    [WindowFact]
    public void Chinese_text_renders_and_measures_at_every_size() => window.Run(() =>
    {
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        Assert.True(g.HasGameFont);
        float[] sizes = [18, 32, 64];
        var image = Frame(g, () =>
        {
            // The shapes of the other test, so the saved frame shows everything.
            g.FillTriangle(new(40, 40), new(120, 40), new(40, 120), Ink);
            g.FillRing(new(440, 80), 20, 40, 0, 90, Ink);
            g.FillRing(new(540, 80), 30, 40, -90, 135, Color.White);
            g.FillRoundedRect(new RectF(600, 40, 100, 60), 20, Ink);
            g.FillCircle(new(300, 80), 40, Color.White);
            g.Line(new(40, 150), new(700, 170), 3, Ink);
            float y = 190;
            foreach (float size in sizes)
            {
                g.DrawText("等级 1", new(20, y), size, Color.White);
                // The start is measured with a trailing space, which leaves the gap that the
                // empty-strip check further down relies on.
                g.DrawText("新炮台 融合 MAX 1.2K $ ¥", new(20 + g.MeasureText("等级 1 ", size).X, y), size, Ink);
                // Rows start at 190, 220 and 264. The checking loop below repeats this step and
                // has to change with it.
                y += size + 12;
            }
            g.DrawText("𠀀 lone \uD800 surrogate", new(20, 500), 18, Color.White);
        });
        try
        {
            // Exported before the checks, so the picture is there to look at when one of them
            // fails.
            Raylib.ExportImage(image, ScreenshotPath);
            float y = 190;
            foreach (float size in sizes)
            {
                var box = g.MeasureText("等级 1", size);
                Assert.Equal(size, box.Y);
                // Two ideographs a full em each, a space and a digit of about half an em.
                Assert.InRange(box.X, size * 2.6f, size * 3.2f);
                Assert.True(InkIn(image, 20, (int)y, (int)box.X, (int)box.Y) > 20, $"ink of the text at {size}px");
                // A strip just right of the measured box, 0.15 of the size wide (4 px at 32), must
                // hold no ink. This catches a measured width smaller than what is drawn.
                Assert.Equal(0, InkIn(image, 20 + (int)box.X + 1, (int)y, (int)(size * 0.15f), (int)size));
                y += size + 12;
            }
            var cache = g.Text.Cache!;
            Assert.False(cache.Get(32, '等').Missing);
            Assert.False(cache.Get(32, '¥').Missing);
            // A character outside the font is drawn as '?', never as nothing.
            Assert.True(cache.Get(18, 0x20000).Missing);
            // Equal widths show that the fallback glyph is used in measuring too, both for a valid
            // code point the font lacks and for half a surrogate pair.
            Assert.Equal(g.MeasureText("?", 18).X, g.MeasureText("𠀀", 18).X);
            Assert.Equal(g.MeasureText("?", 18).X, g.MeasureText("\uD800", 18).X);
        }
        finally { Raylib.UnloadImage(image); }
    });

    [WindowFact]
    public void Queued_shapes_keep_their_order_over_a_clip_change_a_full_buffer_and_a_painted_picture() => window.Run(() =>
    {
        var blue = Color.FromHex("3070E0");
        var note = new MergeTurrets.Engine.Rendering.Picture("note", new Vector2(1f, 1f), [MergeTurrets.Engine.Rendering.Shape.Box(Vector2.One, blue)]);
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        var image = Frame(g, () =>
        {
            g.FillRect(new RectF(20, 20, 60, 60), Ink);
            // The ink square is still to be drawn in full although the clip changes right after
            // it. If it were drawn under the new clip, its part left of x = 50 would vanish, which
            // the sample at (30, 50) would show.
            g.BeginClip(new RectF(50, 0, 200, 200));
            g.FillRect(new RectF(20, 20, 60, 60), blue); // only its right part, over the ink
            g.EndClip();
            // More quads than one buffer holds: the first and the last are drawn, in order.
            for (int i = 0; i < QuadBatch.Capacity + 500; i++) g.FillRect(new RectF(100 + i % 100, 20, 1, 1), Ink);
            g.FillRect(new RectF(100, 20, 100, 1), blue);
            // A picture is stamped in the same run as the shapes around it.
            g.FillRect(new RectF(220, 20, 40, 40), Ink);
            Assert.True(g.DrawPicture(note, new(240, 40), new(10, 0), new(0, -10), Color.White));
            g.FillRect(new RectF(236, 36, 8, 8), Ink);
        });
        try
        {
            // Allows 7 steps of difference in each channel, so small rounding in blending passes
            // while ink and blue stay far apart.
            static bool Near(Raylib_cs.Color c, Color want) =>
                Math.Abs(c.R - want.R8) < 8 && Math.Abs(c.G - want.G8) < 8 && Math.Abs(c.B - want.B8) < 8;
            Assert.True(Near(Raylib.GetImageColor(image, 30, 50), Ink), "left of the clip: the ink");
            Assert.True(Near(Raylib.GetImageColor(image, 70, 50), blue), "inside the clip: the blue drawn after it");
            Assert.True(Near(Raylib.GetImageColor(image, 150, 20), blue), "the row drawn after the full buffer lies on top");
            // The picture is centred on (240, 40) with axes 10 long. This sample is 8 px from the
            // centre, on the picture but outside the dot (236 to 244); the next is 15 px away,
            // past the picture yet on the ink square.
            Assert.True(Near(Raylib.GetImageColor(image, 232, 40), blue), "the picture over the ink square");
            Assert.True(Near(Raylib.GetImageColor(image, 225, 40), Ink), "the ink square round the picture");
            Assert.True(Near(Raylib.GetImageColor(image, 240, 40), Ink), "the dot drawn after the picture");
        }
        finally { Raylib.UnloadImage(image); }
    });

    [WindowFact]
    public void Text_already_seen_draws_and_measures_without_allocating() => window.Run(() =>
    {
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        const string label = "金币 12.5K ×2 融合!";
        Raylib.BeginDrawing();
        // A first draw outside the measured rounds, so that filling the glyph cache is not
        // counted.
        g.DrawText(label, new(10, 10), 27.3f, Color.White);
        // A drawing path that allocates does so in every round; the runtime now and then charges
        // a round with its own work (tiered compilation swapping in faster code), so the quietest
        // of a few rounds is what is checked.
        long quietest = long.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            // The counter is that of the current thread, so tests allocating on other threads do
            // not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                g.DrawText(label, new(10, 10 + i), 27.3f, Color.White);
                g.MeasureText(label, 27.3f);
            }
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Raylib.EndDrawing();
        Assert.Equal(0, quietest);
    });

    [WindowFact]
    public void Full_atlas_starts_over_and_text_still_draws() => window.Run(() =>
    {
        using var g = new RaylibGraphics(RaylibText.DefaultFontPath);
        var cache = g.Text.Cache!;
        // Some 36 glyphs of the largest raster fit a page: 300 common hanzi overflow them all.
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
        var gb = System.Text.Encoding.GetEncoding("gb2312");
        for (int i = 0; i < 300; i++)
            g.MeasureText(gb.GetString([(byte)(0xB0 + i / 94), (byte)(0xA1 + i % 94)]), 500f);
        Assert.Equal(GlyphCache.MaxPages, cache.PageCount);
        // With 300 different characters asked for, a smaller count means that earlier entries were
        // dropped. The frame after it shows that glyphs can be added and drawn again.
        Assert.True(cache.Count < 300, "the cache started over");
        var image = Frame(g, () => g.DrawText("等级", new(20, 20), 32, Color.White));
        try { Assert.True(InkIn(image, 20, 20, 70, 34) > 50); }
        finally { Raylib.UnloadImage(image); }
    });

    [WindowFact]
    public void Missing_font_file_logs_once_and_falls_back_to_the_builtin_font() => window.Run(() =>
    {
        var lines = new List<string>();
        // The log is shared with tests running beside this one, on other threads: only the font's lines count.
        Action<LogLevel, string> sink = (_, line) => { if (line.Contains("font", StringComparison.OrdinalIgnoreCase) || line.Contains("missing.otf", StringComparison.Ordinal)) lock (lines) lines.Add(line); };
        Log.AddSink(sink);
        try
        {
            using var g = new RaylibGraphics(Path.Combine(Path.GetTempPath(), "no-such-dir", "missing.otf"));
            Assert.False(g.HasGameFont);
            Raylib.BeginDrawing();
            g.DrawText("等级 1 MAX", new(10, 10), 20, Color.White);
            Raylib.EndDrawing();
            Assert.True(g.MeasureText("MAX", 20).X > 0);
        }
        finally { Log.RemoveSink(sink); }
        // One line is expected although the text was both drawn and measured after the failed
        // load.
        Assert.Single(lines);
        Assert.Contains("missing.otf", lines[0]);
    });

    /// <summary>
    /// Runs on the window's thread, between BeginDrawing and EndDrawing. The returned image is
    /// native memory owned by the caller, hence the finally blocks around the checks.
    /// </summary>
    private static Image Frame(RaylibGraphics g, Action draw)
    {
        Raylib.BeginDrawing();
        g.Clear(Background);
        draw();
        // Shapes wait in a queue, so they must be sent before the screen is read or the last ones
        // would be missing from the image.
        g.Flush();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    private const int Width = RaylibWindow.Width, Height = RaylibWindow.Height;

    /// <summary>Pixels along a circle's rim that are neither background nor full ink: an antialiased edge.</summary>
    private static int PartlyCovered(Image image, Vector2 c, float r)
    {
        int count = 0;
        // Takes one pixel a column on the upper half of the rim, with a column to spare on either
        // side. At the pixel's middle, dx gives the rim height by Pythagoras; Max keeps the root
        // valid for columns beyond the circle. For centre (200, 80), radius 40 and x = 200, dx is
        // 0.5 and y comes to 40.
        for (int x = (int)(c.X - r) - 1; x <= (int)(c.X + r) + 1; x++)
        {
            if (x < 0 || x >= Width) continue;
            float dx = x + 0.5f - c.X;
            float dy = MathF.Sqrt(MathF.Max(r * r - dx * dx, 0f));
            int y = (int)(c.Y - dy);
            if (y < 0 || y >= Height) continue;
            var p = Raylib.GetImageColor(image, x, y);
            int d = Math.Abs(p.R - Background.R8) + Math.Abs(p.G - Background.G8) + Math.Abs(p.B - Background.B8);
            int full = Math.Abs(Ink.R8 - Background.R8) + Math.Abs(Ink.G8 - Background.G8) + Math.Abs(Ink.B8 - Background.B8);
            // With a full difference of 427 this accepts 54 to 372, leaving out pixels that are
            // nearly background or nearly ink.
            if (d > full / 8 && d < full * 7 / 8) count++;
        }
        return count;
    }

    private static bool IsInk(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        // 120 of 427 is about 28 percent, so an edge pixel blended a third of the way to Ink
        // counts as ink. White passes as well, with a difference of 653, which lets the same test
        // serve white text.
        return Math.Abs(c.R - Background.R8) + Math.Abs(c.G - Background.G8) + Math.Abs(c.B - Background.B8) > 120;
    }

    /// <summary>
    /// Right and bottom edges are exclusive. Nothing is cut to the image here, so callers pass
    /// rectangles that lie inside the window.
    /// </summary>
    private static int InkIn(Image image, int x, int y, int width, int height)
    {
        int count = 0;
        for (int yy = y; yy < y + height; yy++)
            for (int xx = x; xx < x + width; xx++)
                if (IsInk(image, xx, yy)) count++;
        return count;
    }
}
