/*
 * Checks the arithmetic the desktop renderer rests on: reading code points from UTF-16 text,
 * corner and circle geometry, glyph raster sizes, atlas packing and the disc sprites. Theory rows
 * feed small inputs with known answers, while the loops check properties over many inputs, such as
 * no two packed rectangles touching. The classes share no state, but their subjects are linked:
 * the shape strip takes the rows that the packer is told to reserve at the top of a page.
 */
using System.Numerics;
using MergeTurrets.Desktop.Rendering;

namespace MergeTurrets.Tests.Desktop;

public sealed class CodepointsTests
{
    public static TheoryData<string, int[]> Cases => new()
    {
        { "A等", new[] { 'A', 0x7B49 } },
        { "\U00020000x", new[] { 0x20000, 'x' } },            // surrogate pair
        { "\U0001F600", new[] { 0x1F600 } },
        { "a\uD800b", new[] { 'a', 0xFFFD, 'b' } },            // lone high surrogate
        { "a\uDC00", new[] { 'a', 0xFFFD } },                  // lone low surrogate
        { "\uD800", new[] { 0xFFFD } },                        // high surrogate at the end
        { "\uDC00\uD800", new[] { 0xFFFD, 0xFFFD } },          // reversed pair
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_code_points_with_surrogates(string text, int[] expected)
    {
        var read = new List<int>();
        // The loop header has no step, because Read returns how many UTF-16 units it consumed. A
        // pair has to return 2 and a lone surrogate 1, or the list would gain, lose or repeat an
        // entry.
        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            read.Add(cp);
        }
        Assert.Equal(expected, read);
    }
}

public sealed class ShapeMathTests
{
    [Theory]
    [InlineData(100, 40, 10, 0.5f)]     // radius over half the shorter side
    [InlineData(40, 100, 10, 0.5f)]
    [InlineData(100, 40, 20, 1f)]       // a full pill
    [InlineData(100, 40, 80, 1f)]       // larger radius than fits: clamped
    [InlineData(100, 40, 0, 0f)]
    [InlineData(100, 40, -5, 0f)]
    [InlineData(0, 40, 5, 0f)]
    public void Corner_radius_becomes_raylib_roundness(float w, float h, float radius, float expected) =>
        Assert.Equal(expected, ShapeMath.Roundness(w, h, radius), 4);

    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(60f)]
    [InlineData(400f)]
    public void Circles_stay_within_a_quarter_pixel_of_round(float radius)
    {
        int segments = ShapeMath.CircleSegments(radius);
        // The largest gap between a chord and its arc, in pixels: radius 10 with 16 segments gives
        // 10 * (1 - cos(pi/16)), about 0.19.
        float sagitta = radius * (1f - MathF.Cos(MathF.PI / segments));
        // A circle that hits the segment cap may exceed the error limit, so the cap is accepted as
        // the other way to pass.
        Assert.True(sagitta <= ShapeMath.MaxCircleError + 1e-4f || segments == ShapeMath.MaxCircleSegments,
            $"{segments} segments leave {sagitta} px at radius {radius}");
        Assert.InRange(segments, ShapeMath.MinCircleSegments, ShapeMath.MaxCircleSegments);
        // Four quarter arcs together need at least the segments of the full circle, so a rounded
        // corner is no coarser than a circle of its radius.
        Assert.True(ShapeMath.CircleSegments(radius, 90f) * 4 >= segments);
    }

    [Fact]
    public void Cross_sign_tells_the_screen_winding()
    {
        // y down: top, bottom-left, bottom-right runs counter-clockwise on screen.
        Assert.True(ShapeMath.Cross(new(0, 0), new(-60, 70), new(60, 70)) < 0);
        // With the first point at the origin the product is 60 * 70 - 70 * (-60) = 8400; swapping
        // the last two points only flips the sign.
        Assert.True(ShapeMath.Cross(new(0, 0), new(60, 70), new(-60, 70)) > 0);
        Assert.Equal(0f, ShapeMath.Cross(new(0, 0), new(1, 1), new(2, 2)));
    }
}

public sealed class GlyphSizeTests
{
    /// <summary>
    /// Line height per em. Em 18 gives 26.06, so raster 26 at scale 1; em 64 gives 92.672, which is
    /// drawn from raster 96 shrunk to about 0.965.
    /// </summary>
    private const float NotoLineToEm = 1.448f;

    [Theory]
    [InlineData(18f, 26, 1f)]            // small text: whole raster pixel, drawn 1:1
    [InlineData(18.2f, 26, 1f)]
    [InlineData(32f, 46, 1f)]
    [InlineData(44f, 64, 1f)]
    [InlineData(64f, 96, 92.672f / 96f)] // large text shares a raster every few pixels
    [InlineData(1000f, GlyphCache.MaxRasterSize, 1448f / GlyphCache.MaxRasterSize)]
    [InlineData(0.1f, 1, 1f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(-3f, 0, 0f)]
    [InlineData(float.NaN, 0, 0f)]
    public void Em_size_maps_to_a_raster_size(float em, int raster, float scale)
    {
        Assert.Equal(raster, GlyphCache.RasterSize(em, NotoLineToEm, out float s));
        Assert.Equal(scale, s, 3);
    }

    [Fact]
    public void Large_sizes_share_few_rasters()
    {
        var rasters = new HashSet<int>();
        // The line heights run from 86.88 to 115.84, so one raster per whole pixel would make
        // about 30 of them; the limit of 9 proves that neighbouring sizes share.
        for (float em = 60f; em <= 80f; em += 0.25f) rasters.Add(GlyphCache.RasterSize(em, NotoLineToEm, out _));
        Assert.InRange(rasters.Count, 1, 9);
    }
}

public sealed class ShelfPackerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    public void Packed_rectangles_never_overlap_and_keep_their_padding(int reservedTop)
    {
        var packer = new ShelfPacker(256, reservedTop);
        var placed = new List<(int X, int Y, int W, int H)>();
        int[] heights = [20, 20, 31, 12, 20, 40, 9, 31];
        // No end condition: the loop runs until the packer refuses a rectangle. Widths cycle
        // between 7 and 36 and heights vary, so shelves of different heights must coexist.
        for (int i = 0; ; i++)
        {
            int w = 7 + (i * 13) % 30, h = heights[i % heights.Length];
            if (!packer.TryPack(w, h, out int x, out int y)) break;
            Assert.InRange(x, ShelfPacker.Padding, 256 - w - ShelfPacker.Padding);
            Assert.InRange(y, reservedTop + ShelfPacker.Padding, 256 - h - ShelfPacker.Padding);
            foreach (var p in placed)
            {
                // Apart on one axis is enough. A new rectangle right of or below an earlier one
                // must leave two paddings between them; left of or above it, one is enough.
                bool apart = x + w + 2 * ShelfPacker.Padding <= p.X + ShelfPacker.Padding || p.X + p.W + ShelfPacker.Padding <= x - ShelfPacker.Padding
                          || y + h + 2 * ShelfPacker.Padding <= p.Y + ShelfPacker.Padding || p.Y + p.H + ShelfPacker.Padding <= y - ShelfPacker.Padding;
                Assert.True(apart, $"({x},{y},{w},{h}) overlaps {p}");
            }
            placed.Add((x, y, w, h));
        }
        // Without this a packer that gave up early would pass every check above.
        Assert.True(placed.Count > 30);
        // 300 is wider than the 256 page, so it is refused however much room is left.
        Assert.False(packer.TryPack(300, 10, out _, out _));
        packer.Clear();
        // Starting over never hands out the reserved rows either.
        Assert.True(packer.TryPack(150, 150, out _, out int again));
        Assert.Equal(reservedTop + ShelfPacker.Padding, again);
    }
}

public sealed class ShapeSpriteTests
{
    [Fact]
    public void Strip_fits_the_first_glyph_page_and_leaves_it_room()
    {
        Assert.True(ShapeSprites.StripWidth <= GlyphCache.PageSize);
        Assert.True(ShapeSprites.ReservedRows <= GlyphCache.PageSize / 3);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.4f)]
    [InlineData(7f)]
    [InlineData(20f)]
    [InlineData(33.3f)]
    [InlineData(150f)]
    public void A_circle_is_drawn_from_a_disc_close_to_its_size(float radius)
    {
        int k = ShapeSprites.DiscFor(radius);
        Assert.True(k >= 0);
        // DiscRadii must be in ascending order for the check below: the chosen disc has to reach
        // the radius within MaxStretch, and the next smaller one must not.
        float stretch = radius / ShapeSprites.DiscRadii[k];
        Assert.True(stretch <= ShapeSprites.MaxStretch, $"stretched {stretch}");
        // Not a size too large either (too much shrinking aliases the rim), unless it is the smallest.
        if (k > 0) Assert.True(radius > ShapeSprites.DiscRadii[k - 1] * ShapeSprites.MaxStretch);
        // Past the largest disc the answer is -1, which callers must test before using it as an
        // index.
        Assert.Equal(-1, ShapeSprites.DiscFor(ShapeSprites.LargestDisc + 1f));
    }

    [Fact]
    public void Each_disc_is_solid_inside_soft_at_its_rim_and_clear_at_its_border()
    {
        foreach (int r in ShapeSprites.DiscRadii)
        {
            // The diameter plus one clear texel on each side: r = 3 gives a box of 8. The centre
            // then falls on a texel corner, and (r, r) is one of the four texels around it.
            int box = 2 * r + 2;
            Assert.Equal(1f, ShapeSprites.Coverage(r, r, r));
            bool soft = false;
            for (int i = 0; i < box; i++)
            {
                // The outermost texels stay clear, so bilinear sampling brings in nothing from a neighbour.
                Assert.Equal(0f, ShapeSprites.Coverage(i, 0, r));
                Assert.Equal(0f, ShapeSprites.Coverage(0, i, r));
                Assert.Equal(0f, ShapeSprites.Coverage(i, box - 1, r));
                Assert.Equal(0f, ShapeSprites.Coverage(box - 1, i, r));
                for (int j = 0; j < box; j++)
                {
                    float c = ShapeSprites.Coverage(i, j, r);
                    // One partly covered texel anywhere in the box is enough to show a graded rim.
                    soft |= c > 0.1f && c < 0.9f;
                }
            }
            Assert.True(soft, $"disc {r} has a hard rim");
        }
    }
}
