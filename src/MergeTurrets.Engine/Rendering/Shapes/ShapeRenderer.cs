using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Rendering;

/// <summary>
/// Paints a list of vector shapes in its object's local space: the object's position, rotation and
/// scale (through every parent) place them, the camera puts them on screen. The list is built once
/// and may be edited at any time; drawing allocates nothing (polygons go through one scratch buffer).
/// <see cref="Color"/> tints every shape (multiplied) and <see cref="Alpha"/> fades them all, so
/// colour and fade tweens can drive the whole drawing.
/// Polygons are handed to the backend counter-clockwise as seen on screen.
/// </summary>
public sealed class ShapeRenderer : Renderer, IColorTarget
{
    private const float AxisEpsilon = 1e-4f;
    private Vector2[] scratch = new Vector2[40];

    public List<Shape> Shapes { get; } = new();

    /// <summary>Tint multiplied into every shape's colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Extra opacity for the whole drawing, multiplied in after the tint.</summary>
    public float Alpha { get; set; } = 1f;

    public Shape Add(Shape shape)
    {
        Shapes.Add(shape);
        return shape;
    }

    /// <summary>
    /// A shared pre-painted drawing shown under <see cref="Shapes"/>, scaled and turned with the
    /// object: one quad where the backend can stamp it, its shapes one by one where it cannot.
    /// </summary>
    public Picture? Picture { get; set; }

    public override void Draw(RenderContext context)
    {
        if ((Shapes.Count == 0 && Picture is null) || Alpha <= 0f || Color.A <= 0f) return;
        var frame = LocalFrame.Of(Transform);
        if (Picture is { } picture) DrawPicture(context, frame, picture);
        for (int i = 0; i < Shapes.Count; i++) DrawShape(context, frame, Shapes[i]);
    }

    private void DrawPicture(RenderContext context, in LocalFrame frame, Picture picture)
    {
        var tint = Color.WithAlpha(Color.A * Alpha);
        var center = context.ToScreen(frame.Origin);
        var halfX = context.ToScreen(frame.Point(new Vector2(picture.Size.X * 0.5f, 0f))) - center;
        var halfY = context.ToScreen(frame.Point(new Vector2(0f, picture.Size.Y * 0.5f))) - center;
        if (context.Graphics.DrawPicture(picture, center, halfX, halfY, tint)) return;
        var shapes = picture.Shapes;
        for (int i = 0; i < shapes.Count; i++) DrawShape(context, frame, shapes[i]);
    }

    private void DrawShape(RenderContext context, in LocalFrame frame, Shape s)
    {
        if (!s.Visible) return;
        var c = s.Color * Color;
        c = c.WithAlpha(c.A * Alpha);
        if (c.A <= 0f) return;
        switch (s.Kind)
        {
            case ShapeKind.Disc: DrawDisc(context, frame, s, c); break;
            case ShapeKind.Ring: DrawRing(context, frame, s, c); break;
            case ShapeKind.Box: DrawBox(context, frame, s, c); break;
            case ShapeKind.Polygon: DrawPolygon(context, frame, s, c); break;
            case ShapeKind.Line: DrawLine(context, frame, s, c); break;
        }
    }

    private static void DrawDisc(RenderContext ctx, in LocalFrame f, Shape s, Color c)
    {
        float r = ctx.ToPixels(s.Radius * f.MeanScale);
        if (r <= 0f) return;
        ctx.Graphics.FillCircle(ctx.ToScreen(f.Point(s.Offset)), r, c);
    }

    private static void DrawRing(RenderContext ctx, in LocalFrame f, Shape s, Color c)
    {
        float outer = ctx.ToPixels(s.Radius * f.MeanScale);
        float inner = ctx.ToPixels(Math.Max(0f, s.InnerRadius) * f.MeanScale);
        if (outer <= 0f || outer <= inner || s.ArcAngle == 0f) return;
        var center = ctx.ToScreen(f.Point(s.Offset));
        if (MathF.Abs(s.ArcAngle) >= 360f)
        {
            ctx.Graphics.FillRing(center, inner, outer, 0f, 360f, c);
            return;
        }
        // World angles run counter-clockwise with y up; the backend's run clockwise with y down, so
        // a world angle a is the screen angle -a. A mirrored object turns the sweep round.
        float rad = s.StartAngle * MathF.PI / 180f;
        var dir = f.Vector(new Vector2(MathF.Cos(rad), MathF.Sin(rad)));
        float worldStart = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        float worldSweep = f.Mirrored ? -s.ArcAngle : s.ArcAngle;
        float a = -worldStart, b = -worldStart - worldSweep;
        if (b < a) (a, b) = (b, a);
        ctx.Graphics.FillRing(center, inner, outer, a, b, c);
    }

    private void DrawBox(RenderContext ctx, in LocalFrame f, Shape s, Color c)
    {
        float hw = MathF.Abs(s.Size.X) * 0.5f, hh = MathF.Abs(s.Size.Y) * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        float rot = s.Rotation * MathF.PI / 180f;
        var ux = new Vector2(MathF.Cos(rot), MathF.Sin(rot));
        var uy = new Vector2(-ux.Y, ux.X);
        var u = f.Vector(ux * hw); // the box's half axes in the world
        var v = f.Vector(uy * hh);
        float cornerWorld = Math.Clamp(s.CornerRadius, 0f, Math.Min(hw, hh)) * f.MinScale;
        var center = ctx.ToScreen(f.Point(s.Offset));

        float halfW, halfH;
        bool axisAligned;
        if (MathF.Abs(u.Y) <= AxisEpsilon * u.Length() && MathF.Abs(v.X) <= AxisEpsilon * v.Length()) { halfW = MathF.Abs(u.X); halfH = MathF.Abs(v.Y); axisAligned = true; }
        else if (MathF.Abs(u.X) <= AxisEpsilon * u.Length() && MathF.Abs(v.Y) <= AxisEpsilon * v.Length()) { halfW = MathF.Abs(v.X); halfH = MathF.Abs(u.Y); axisAligned = true; }
        else { halfW = halfH = 0f; axisAligned = false; }

        if (axisAligned)
        {
            float w = ctx.ToPixels(2f * halfW), h = ctx.ToPixels(2f * halfH);
            var rect = new RectF(center.X - w * 0.5f, center.Y - h * 0.5f, w, h);
            float radius = Math.Min(ctx.ToPixels(cornerWorld), Math.Min(w, h) * 0.5f);
            if (radius > 0.5f) ctx.Graphics.FillRoundedRect(rect, radius, c);
            else ctx.Graphics.FillRect(rect, c);
            return;
        }

        // Turned (or sheared): a polygon, corners rounded with a few segments each.
        float localCorner = f.MinScale > 0f ? cornerWorld / f.MinScale : 0f;
        // A corner under a pixel stays sharp; small ones get a chamfer or two, which the eye cannot
        // tell from an arc at that size (the bills of the pile: a hundred and more on screen).
        float cornerPixels = ctx.ToPixels(cornerWorld);
        int segments = localCorner > 0f && cornerPixels >= 1f ? Math.Clamp((int)(cornerPixels / 2f) + 1, 1, 8) : 0;
        int count = segments > 0 ? 4 * (segments + 1) : 4;
        var pts = Scratch(count);
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from bottom-right in the box's own frame.
            float sx = corner == 0 || corner == 1 ? 1f : -1f;
            float sy = corner == 1 || corner == 2 ? 1f : -1f;
            float baseAngle = (corner * 90f - 90f) * MathF.PI / 180f;
            var cornerCenter = new Vector2(sx * (hw - localCorner), sy * (hh - localCorner));
            int steps = segments > 0 ? segments : 0;
            for (int k = 0; k <= steps; k++)
            {
                Vector2 p = cornerCenter;
                if (segments > 0)
                {
                    float a = baseAngle + (MathF.PI * 0.5f) * k / segments;
                    p += new Vector2(MathF.Cos(a), MathF.Sin(a)) * localCorner;
                }
                var local = s.Offset + ux * p.X + uy * p.Y;
                pts[n++] = ctx.ToScreen(f.Point(local));
            }
        }
        Submit(ctx, pts.AsSpan(0, n), c);
    }

    private void DrawPolygon(RenderContext ctx, in LocalFrame f, Shape s, Color c)
    {
        var src = s.Points;
        if (src is null || src.Length < 3) return;
        var pts = Scratch(src.Length);
        for (int i = 0; i < src.Length; i++) pts[i] = ctx.ToScreen(f.Point(s.Offset + src[i]));
        Submit(ctx, pts.AsSpan(0, src.Length), c);
    }

    private static void DrawLine(RenderContext ctx, in LocalFrame f, Shape s, Color c)
    {
        float thickness = ctx.ToPixels(s.Thickness * f.MeanScale);
        if (thickness <= 0f) return;
        ctx.Graphics.Line(ctx.ToScreen(f.Point(s.Offset + s.From)), ctx.ToScreen(f.Point(s.Offset + s.To)), thickness, c);
    }

    /// <summary>Hands a polygon over counter-clockwise as seen on screen (y down).</summary>
    private static void Submit(RenderContext ctx, Span<Vector2> pts, Color c)
    {
        float area2 = 0f;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) area2 += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        if (area2 == 0f) return;
        // With y down, a positive shoelace sum is clockwise to the eye.
        if (area2 > 0f) pts.Reverse();
        ctx.Graphics.FillConvexPolygon(pts, c);
    }

    private Vector2[] Scratch(int count)
    {
        if (scratch.Length < count) scratch = new Vector2[Math.Max(count, scratch.Length * 2)];
        return scratch;
    }

    /// <summary>The object's local-to-world mapping in the view plane, taken once per draw.</summary>
    private readonly struct LocalFrame
    {
        public readonly Vector2 Origin, AxisX, AxisY;
        public readonly float MeanScale, MinScale;
        public readonly bool Mirrored;

        private LocalFrame(Vector2 origin, Vector2 ax, Vector2 ay)
        {
            Origin = origin;
            AxisX = ax;
            AxisY = ay;
            float lx = ax.Length(), ly = ay.Length();
            MeanScale = 0.5f * (lx + ly);
            MinScale = Math.Min(lx, ly);
            Mirrored = ax.X * ay.Y - ax.Y * ay.X < 0f;
        }

        public static LocalFrame Of(Core.Transform t)
        {
            var o = t.TransformPoint(Vector3.Zero);
            var x = t.TransformPoint(Vector3.UnitX);
            var y = t.TransformPoint(Vector3.UnitY);
            var origin = new Vector2(o.X, o.Y);
            return new LocalFrame(origin, new Vector2(x.X, x.Y) - origin, new Vector2(y.X, y.Y) - origin);
        }

        public Vector2 Point(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;
        public Vector2 Vector(Vector2 local) => AxisX * local.X + AxisY * local.Y;
    }
}
