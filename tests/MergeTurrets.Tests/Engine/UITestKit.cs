/*
 * Gives the canvas tests a world, elements to put in it and a graphics backend that can be
 * inspected. NewWorld comes first, Element and WithImage then fill the world, and Window turns a
 * canvas point into the window point that pointer code expects. RecordingGraphics stands apart
 * from these: drawing code paints into it, and a test reads its lists afterwards, calling Reset
 * between paints it wants to tell apart.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Tests.Engine;

/// <summary>Small helpers for the canvas tests: a world with a headless host and element builders.</summary>
internal static class UITestKit
{
    public static (GameWorld world, HeadlessHost host) NewWorld(int width = 540, int height = 960)
    {
        var world = new GameWorld(width, height);
        return (world, new HeadlessHost(world));
    }

    /// <summary>An element of a fixed size anchored at a point of its parent (the canvas for roots).</summary>
    public static UIRect Element(GameWorld world, string name, Vector2 anchor, Vector2 size, Vector2 position = default,
        Vector2? pivot = null, UIRect? parent = null)
    {
        // Without a parent the transform is null and the element becomes a root, anchored to the
        // canvas itself.
        var go = world.CreateObject(name, parent?.Transform);
        var r = go.AddComponent<UIRect>();
        // A nullable argument is used because a pivot of (0, 0) is a valid choice, the bottom-left
        // corner, and must differ from "not given", which means the centre.
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.SetAnchored(anchor, size, position);
        return r;
    }

    public static Image WithImage(this UIRect r, bool raycastTarget = true)
    {
        var image = r.GameObject.AddComponent<Image>();
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>Window point of a canvas point.</summary>
    public static Vector2 Window(this GameWorld world, float x, float y) => world.Canvas.CanvasToWindow(new Vector2(x, y));

}

/// <summary>A backend that remembers what it was asked to paint.</summary>
internal sealed class RecordingGraphics : IGraphicsBackend
{
    /// <summary>
    /// Holds one word per recorded paint call in call order. The other lists keep the arguments of
    /// some kinds only, so their indices do not line up with this one.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<RectF> Rects = new();
    public readonly List<(Vector2 c, float inner, float outer, float from, float to)> Rings = new();
    public readonly List<(Vector2 a, Vector2 b, Vector2 c)> Triangles = new();
    public readonly List<(string text, Vector2 topLeft, float size)> Texts = new();
    private readonly NullGraphicsBackend measure = new();

    public void Clear(Color color) { }
    /// <summary>
    /// Plain and rounded rectangles share the Rects list; only the word in Calls tells them apart,
    /// and the corner radius is dropped.
    /// </summary>
    public void FillRect(RectF rect, Color color) { Calls.Add("rect"); Rects.Add(rect); }
    public void FillRoundedRect(RectF rect, float cornerRadius, Color color) { Calls.Add("rounded"); Rects.Add(rect); }
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, Color color)
    {
        Calls.Add("ring");
        Rings.Add((center, innerRadius, outerRadius, startAngle, endAngle));
    }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Calls.Add("triangle"); Triangles.Add((a, b, c)); }
    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add("polygon");
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add("line");
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
    {
        Calls.Add("text");
        // A span may not outlive the call, so the characters are copied into a string before they
        // are stored.
        Texts.Add((text.ToString(), topLeft, pixelSize));
    }
    /// <summary>
    /// Measuring is passed on to the null backend and leaves no entry, so layout code gets its
    /// sizes without disturbing the recorded calls.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float pixelSize) => measure.MeasureText(text, pixelSize);
    public void BeginClip(RectF rect) { }
    public void EndClip() { }

    public void Reset() { Calls.Clear(); Rects.Clear(); Rings.Clear(); Triangles.Clear(); Texts.Clear(); }
}
