/*
 * Checks what ShapeRenderer hands to the graphics backend: which primitive each shape turns into,
 * where it lands in pixels, its colour and its winding. A test builds a GameWorld, often through
 * Nested, adds shapes and calls Paint, which renders one frame into a fresh RecordingBackend and
 * returns the calls in paint order. Expected pixels come from Screen, so the numbers hold for the
 * default window and camera alone. The allocation test bypasses Paint and keeps one backend with
 * recording off.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Tests.Engine;

public class ShapeRendererTests
{
    /// <summary>
    /// The meaning of a field depends on What: A and R1 are centre and radius for a circle, but
    /// start point and thickness for a line. R1 is also the corner radius of a rounded box and the
    /// inner radius of a ring. For a picture, Points holds the two half axes and not an outline.
    /// </summary>
    private sealed record Call(string What, Vector2 A, Vector2 B, float R1, float R2, float Angle1, float Angle2, RectF Rect, Color Color, Vector2[] Points);

    /// <summary>Writes down what the world paints (the background fill and clip are left out); with Record off it only counts.</summary>
    private sealed class RecordingBackend : IGraphicsBackend
    {
        public readonly List<Call> Calls = new();
        public int Count;
        public bool Record = true;
        /// <summary>Whether pictures are taken as one stamp (else the renderer falls back to their shapes).</summary>
        public bool StampsPictures;
        public Color Background;
        private bool Skip() { Count++; return !Record; }
        private static Call C(string what) => new(what, default, default, 0, 0, 0, 0, default, default, Array.Empty<Vector2>());

        public void Clear(Color color) { }
        public void FillRect(RectF rect, Color color)
        {
            // The colour is compared first, so the background fill is neither listed nor counted.
            // A plain box painted in the very same colour would vanish from the list too, so
            // shapes under test need another colour.
            if (color == Background || Skip()) return;
            Calls.Add(C("rect") with { Rect = rect, Color = color });
        }
        public void FillRoundedRect(RectF rect, float cornerRadius, Color color)
        {
            if (!Skip()) Calls.Add(C("rounded") with { Rect = rect, R1 = cornerRadius, Color = color });
        }
        public void FillCircle(Vector2 center, float radius, Color color)
        {
            if (!Skip()) Calls.Add(C("circle") with { A = center, R1 = radius, Color = color });
        }
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
        {
            if (!Skip()) Calls.Add(C("ring") with { A = center, R1 = innerRadius, R2 = outerRadius, Angle1 = startAngle, Angle2 = endAngle, Color = color });
        }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { if (!Skip()) Calls.Add(C("triangle")); }
        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
            if (!Skip()) Calls.Add(C("polygon") with { Points = points.ToArray(), Color = color });
        }
        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
            if (!Skip()) Calls.Add(C("line") with { A = a, B = b, R1 = thickness, Color = color });
        }
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color) { }
        public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize) => default;
        public bool DrawPicture(Picture picture, Vector2 center, Vector2 halfX, Vector2 halfY, Color tint)
        {
            // The refusal comes before Skip, so a picture that is turned down adds nothing to
            // Count; only the shapes painted in its place do.
            if (!StampsPictures) return false;
            if (!Skip()) Calls.Add(C("picture") with { A = center, Points = [halfX, halfY], Color = tint });
            return true;
        }
        public void BeginClip(RectF rect) { }
        public void EndClip() { }
    }

    // The default 540 x 960 window: 48 pixels per world unit, the world's origin at (270, 480).
    private static Vector2 Screen(float x, float y) => new(270f + 48f * x, 480f - 48f * y);

    /// <summary>A renderer on a child at local (1, 0), scale 0.5, under a parent at (2, 3) turned 90° and scaled 2: it sits at (2, 5), turned 90°, scale 1.</summary>
    private static (GameWorld world, ShapeRenderer renderer) Nested()
    {
        var world = new GameWorld();
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(2f, 3f, 0f);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f);
        var child = parent.CreateChild("child", new Vector3(1f, 0f, 0f));
        child.Transform.LocalScale = new Vector3(0.5f);
        return (world, child.AddComponent<ShapeRenderer>());
    }

    private static List<Call> Paint(GameWorld world, bool stampsPictures = false)
    {
        var backend = new RecordingBackend { Background = world.MainCamera.BackgroundColor, StampsPictures = stampsPictures };
        world.Render(backend);
        return backend.Calls;
    }

    /// <summary>Twice the signed area; with y down, negative means counter-clockwise to the eye.</summary>
    private static float Shoelace(Vector2[] pts)
    {
        float sum = 0f;
        // j trails i by one and starts at the last point, so the closing edge is included. For (0,
        // 0), (0, 1), (1, 0) with y down, which runs counter-clockwise to the eye, the sum is -1:
        // twice the area of 0.5, negated.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) sum += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        return sum;
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The child's world scale is 2 * 0.5 = 1, so lengths only grow by 48 pixels per unit: radius
    /// 0.5 gives 24 and thickness 0.1 gives 4.8. The shapes must come out in the order they were
    /// added, since the list is read by index.
    /// </summary>
    [Fact]
    public void Discs_and_lines_follow_the_parent_chain()
    {
        var (world, r) = Nested();
        r.Add(Shape.Disc(0.5f, Color.White));
        r.Add(Shape.Disc(0.25f, Color.White, offset: new Vector2(1f, 0f))); // local +x is world +y here
        r.Add(Shape.Line(Vector2.Zero, new Vector2(1f, 0f), 0.1f, Color.White));
        var calls = Paint(world);
        Assert.Equal(new[] { "circle", "circle", "line" }, calls.Select(c => c.What));
        Near(Screen(2f, 5f), calls[0].A);
        Assert.Equal(24f, calls[0].R1, 3);
        Near(Screen(2f, 6f), calls[1].A);
        Near(Screen(2f, 5f), calls[2].A);
        Near(Screen(2f, 6f), calls[2].B);
        Assert.Equal(4.8f, calls[2].R1, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_is_one_stamp_turned_with_its_object_or_its_own_shapes_where_the_backend_cannot_stamp(bool stamps)
    {
        var (world, r) = Nested();
        // The picture is 1 by 0.5 units, so its half axes are 0.5 * 48 = 24 and 0.25 * 48 = 12
        // pixels. Its single disc sits 0.25 units along local +x, which the quarter turn makes
        // world +y.
        var note = new Picture("note", new Vector2(1f, 0.5f), [Shape.Disc(0.2f, Color.FromHex("336699"), offset: new Vector2(0.25f, 0f))]);
        r.Picture = note;
        r.Color = new Color(1f, 1f, 1f, 0.5f);
        // Colour alpha and Alpha multiply: 0.5 * 0.5 = 0.25, and both the stamp and the fallback
        // shape have to carry it.
        r.Alpha = 0.5f;
        r.Add(Shape.Disc(0.1f, Color.White)); // the renderer's own shapes go over the picture
        var calls = Paint(world, stamps);
        if (stamps)
        {
            Assert.Equal(new[] { "picture", "circle" }, calls.Select(c => c.What));
            Near(Screen(2f, 5f), calls[0].A);
            Near(new Vector2(0f, -24f), calls[0].Points[0]); // local +x is world +y: up the screen
            Near(new Vector2(-12f, 0f), calls[0].Points[1]); // local +y is world -x
            Assert.Equal(0.25f, calls[0].Color.A, 3);
        }
        else
        {
            Assert.Equal(new[] { "circle", "circle" }, calls.Select(c => c.What));
            Near(Screen(2f, 5.25f), calls[0].A);
            Assert.Equal(9.6f, calls[0].R1, 3);
            Assert.Equal(0.25f, calls[0].Color.A, 3);
            Assert.Equal(Color.FromHex("336699").R, calls[0].Color.R, 3);
        }
    }

    /// <summary>
    /// Object angles run counter-clockwise with y up, screen angles clockwise with y down, so an
    /// angle changes sign on the way. The first row sweeps from 90 down to 0, which is -90 to 0 on
    /// screen; the smaller screen angle comes first, whichever way the arc was given. In the
    /// mirrored row 0..90 becomes 180..90, hence -180 to -90.
    /// </summary>
    public static IEnumerable<object[]> RingCases => new[]
    {
        //     object turn, x scale, start, arc, screen from, screen to
        new object[] { 0f,   1f,  90f,  -90f, -90f,   0f },  // from the top clockwise to the right
        new object[] { 0f,   1f,   0f,   90f, -90f,   0f },  // the same quarter the other way round
        new object[] { 90f,  1f,   0f,   90f, -180f, -90f }, // turned with the object
        new object[] { 0f,  -1f,   0f,   90f, -180f, -90f }, // mirrored: right becomes left, the sweep turns round
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void Ring_arcs_turn_and_mirror_with_their_object(float turn, float xScale, float start, float arc, float from, float to)
    {
        var world = new GameWorld();
        var go = world.CreateObject("timer");
        go.Transform.LocalRotation = turn;
        go.Transform.LocalScale = new Vector3(xScale, 1f, 1f);
        go.AddComponent<ShapeRenderer>().Add(Shape.Ring(0.5f, 1f, Color.White, start, arc));
        var ring = Assert.Single(Paint(world));
        Assert.Equal("ring", ring.What);
        // A mirrored object has a negative x scale, yet the radii must stay positive: 0.5 and 1
        // unit are 24 and 48 pixels in each row.
        Assert.Equal(24f, ring.R1, 3);
        Assert.Equal(48f, ring.R2, 3);
        Assert.Equal(from, ring.Angle1, 2);
        Assert.Equal(to, ring.Angle2, 2);
    }

    [Fact]
    public void A_box_turned_a_quarter_stays_a_rectangle_and_a_slanted_one_becomes_a_polygon()
    {
        var (world, r) = Nested();
        r.Add(Shape.Box(new Vector2(2f, 1f), Color.White));                       // turned 90° by its parents
        r.Add(Shape.Box(new Vector2(2f, 1f), Color.White, cornerRadius: 0.25f));
        r.Add(Shape.Box(new Vector2(2f, 1f), Color.White, rotation: 45f));
        var calls = Paint(world);
        Assert.Equal(new[] { "rect", "rounded", "polygon" }, calls.Select(c => c.What));
        var centre = Screen(2f, 5f);
        // A quarter turn swaps the sides: 2 by 1 units become 48 pixels wide and 96 tall, and the
        // rect starts half of each from the centre.
        Assert.Equal(new RectF(centre.X - 24f, centre.Y - 48f, 48f, 96f), calls[0].Rect);
        Assert.Equal(12f, calls[1].R1, 3);

        var pts = calls[2].Points;
        Assert.Equal(4, pts.Length);
        float halfDiagonal = MathF.Sqrt(1f + 0.25f) * 48f;
        foreach (var p in pts) Assert.Equal(halfDiagonal, Vector2.Distance(centre, p), 2);
        // handed over counter-clockwise as seen on screen (y down: negative shoelace sum)
        float area2 = Shoelace(pts);
        Assert.True(area2 < 0f);
        Assert.Equal(2f * 1f * 48f * 48f, MathF.Abs(area2) / 2f, 0); // its area is the box's
    }

    [Fact]
    public void Polygons_are_placed_point_by_point_and_come_out_in_one_winding_either_way_round()
    {
        var world = new GameWorld();
        var go = world.CreateObject("gem");
        go.Transform.Position = new Vector3(1f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var r = go.AddComponent<ShapeRenderer>();
        var ccw = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) };
        r.Add(Shape.Polygon(ccw, Color.White));
        r.Add(Shape.Polygon(ccw.Reverse().ToArray(), Color.White));
        var calls = Paint(world);
        // The x scale of 2 applies before the position: (1, 0) goes to (2, 0) and then to (3, 1).
        // Corners are looked up in any order because the starting corner is left open.
        var expected = new[] { Screen(1f, 1f), Screen(3f, 1f), Screen(1f, 2f) };
        foreach (var call in calls)
        {
            Assert.Equal(3, call.Points.Length);
            foreach (var e in expected) Assert.Contains(call.Points, p => Vector2.Distance(p, e) < 0.01f);
        }
        Assert.All(calls, c => Assert.True(Shoelace(c.Points) < 0f)); // both counter-clockwise on screen
    }

    [Fact]
    public void The_tint_and_alpha_multiply_every_shape_and_a_fade_tween_drives_them()
    {
        var world = new GameWorld();
        var r = world.CreateObject("bill").AddComponent<ShapeRenderer>();
        r.Add(Shape.Disc(1f, new Color(0.5f, 1f, 1f, 1f)));
        // The hidden disc must leave no call, or Single below fails.
        r.Add(Shape.Disc(1f, Color.White)).Visible = false;
        r.Color = new Color(1f, 0.5f, 1f, 1f);
        r.Alpha = 0.5f;
        var call = Assert.Single(Paint(world));
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), call.Color);

        // The fade drives the alpha inside Color, not the separate Alpha. Ten ticks of 0.05 s
        // cover its 0.5 s, and at zero alpha the renderer sends no call at all.
        r.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        for (int i = 0; i < 10; i++) world.Tick(0.05f);
        Assert.Equal(0f, r.Color.A, 4);
        Assert.Empty(Paint(world));
        r.DoColor(Color.White, 0.1f);
        world.Tick(0.2f);
        Assert.Equal(Color.White, r.Color);
    }

    [Fact]
    public void Drawing_allocates_nothing_once_warm()
    {
        var (world, r) = Nested();
        r.Add(Shape.Box(new Vector2(2f, 1f), Color.White, cornerRadius: 0.3f, rotation: 30f));
        r.Add(Shape.Polygon(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, Color.White));
        r.Add(Shape.Ring(0.4f, 0.5f, Color.White, 90f, -200f));
        // Recording would itself allocate a Call per shape and grow the list, so the backend just
        // counts here.
        var backend = new RecordingBackend { Record = false, Background = world.MainCamera.BackgroundColor };
        // This unmeasured frame pays for whatever is set up on first use.
        world.Render(backend);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            r.Transform.LocalRotation = i;
            world.Render(backend);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: three shapes over 200 frames give at least 600 calls, so
        // zero bytes did not come from painting nothing.
        Assert.True(backend.Count >= 600);
    }
}
