using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The collector's pooled objects: the dollar bill (a light physics box painted as a green note
/// with a "$" medallion) and the floating <see cref="DollarGain"/> label.
/// </summary>
public static class MoneyTemplates
{
    /// <summary>Bills lie over the backdrop and under everything else: a pile that reaches the bottom row of cells shows between them, never over them.</summary>
    public const int BillSortingOrder = 1;
    public const int GainLabelSortingOrder = 30;

    public static readonly Vector2 BillSize = new(0.32f, 0.15f);

    private static readonly Color BillEdge = Color.FromHex("1E5E2A");
    private static readonly Color BillBody = Color.FromHex("4FAE5C");
    private static readonly Color BillInner = Color.FromHex("67C474");
    private static readonly Color BillMark = Color.FromHex("2F7D3B");
    private static readonly Color Medallion = Color.FromHex("D7F2D2");
    private static readonly Color DollarInk = Color.FromHex("1E5E2A");

    public const int BillPoolSize = 140;
    public const int GainPoolSize = 10;

    public static ObjectTemplate DollarBill()
    {
        return new ObjectTemplate("DollarBill", go =>
        {
            go.Layer = PhysicsSetup.DollarLayer;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.GravityScale = 1f;
            rb.LinearDamping = 1.2f;
            rb.AngularDamping = 2.5f;
            rb.Mass = 0.05f;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = BillSize;
            box.Friction = 0.35f;
            box.Bounciness = 0.05f;
            go.AddComponent<BillRest>();
            var shapes = go.AddComponent<ShapeRenderer>();
            shapes.SortingOrder = BillSortingOrder;
            shapes.Picture = BillArt;
        });
    }

    /// <summary>Every bill shows the same note: painted once, stamped as one quad per bill.</summary>
    public static readonly Picture BillArt = new("DollarBill", BillSize, BillArtShapes());

    /// <summary>A note seen from above: dark rim, green body, a lighter panel, corner marks and a "$" medallion.</summary>
    private static List<Shape> BillArtShapes()
    {
        var size = BillSize;
        var shapes = new List<Shape>();
        // The art was drawn for a 0.44-wide note; everything inside scales with the note.
        float k = size.X / 0.44f;
        shapes.Add(Shape.Box(size, BillEdge, 0.03f * k));
        shapes.Add(Shape.Box(size - new Vector2(0.04f, 0.04f) * k, BillBody, 0.02f * k));
        shapes.Add(Shape.Box(size - new Vector2(0.1f, 0.08f) * k, BillInner, 0.02f * k));
        float cx = size.X * 0.5f - 0.075f * k;
        shapes.Add(Shape.Disc(0.028f * k, BillMark, new Vector2(-cx, 0f)));
        shapes.Add(Shape.Disc(0.028f * k, BillMark, new Vector2(cx, 0f)));
        shapes.Add(Shape.Disc(0.072f * k, Medallion));
        // "$": a squared S with a stroke through it.
        float w = 0.026f * k, h = 0.034f * k, t = 0.016f * k;
        shapes.Add(Shape.Line(new Vector2(w, h), new Vector2(-w, h), t, DollarInk));
        shapes.Add(Shape.Line(new Vector2(-w, h), new Vector2(-w, 0f), t, DollarInk));
        shapes.Add(Shape.Line(new Vector2(-w, 0f), new Vector2(w, 0f), t, DollarInk));
        shapes.Add(Shape.Line(new Vector2(w, 0f), new Vector2(w, -h), t, DollarInk));
        shapes.Add(Shape.Line(new Vector2(w, -h), new Vector2(-w, -h), t, DollarInk));
        shapes.Add(Shape.Line(new Vector2(0f, h + 0.022f * k), new Vector2(0f, -h - 0.022f * k), t * 0.8f, DollarInk));
        return shapes;
    }

    public static ObjectTemplate DollarGainLabel()
    {
        return new ObjectTemplate("DollarGain", go =>
        {
            var textObject = go.CreateChild("Text");
            var text = textObject.AddComponent<WorldText>();
            text.Size = 0.19f;
            text.SortingOrder = GainLabelSortingOrder;
            text.Color = DollarGain.Green.WithAlpha(0f);
            var gain = go.AddComponent<DollarGain>();
            gain.tmp = text;
        });
    }

    public static void AddPools(PoolableObjectDictionary pools)
    {
        // A hundred and forty bodies: made switched off, they join the physics when first dropped.
        pools.Add(PooleableObject.DollarBill, new Pool(DollarBill(), BillPoolSize) { WakeOnFirstUse = true });
        pools.Add(PooleableObject.DollarGain, new Pool(DollarGainLabel(), GainPoolSize));
    }
}
