/*
 * Assembles the multiplier obstacle on an empty object handed to Build through Template. The root
 * carries the tag, layer and collider, a "Visual" child holds the normal look, the hit look and
 * the factor label, and a separate "Burst" child holds the ring. Build only makes these parts and
 * hands them to MultiplyObstacle, with the hit look and burst switched off. PhysicsSetup.Apply has
 * to run before Build, since the layer number is 0, the default layer, until then.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The multiplier obstacle as the map loader builds it: a static round bumper on the layer
/// "Multiplier" (which live balls collide with), a violet glow with its factor on its face, a
/// bright flash look and the ring that bursts out of it when it multiplies.
/// </summary>
public static class MultiplierTemplate
{
    public const float Radius = 0.4f;
    public const float Bounciness = 0.7f;
    /// <summary>
    /// Both looks sit two below the balls and the label one below, so balls pass over them; the
    /// burst, at plus two, lands on the balls' own order.
    /// </summary>
    public const int SortingOrder = BallTemplates.BallSortingOrder - 2;

    private static readonly Color Glow = Color.FromHex("B45CFF").WithAlpha(0.22f);
    private static readonly Color Rim = Color.FromHex("D9A6FF");
    private static readonly Color Face = Color.FromHex("7A2FD0");
    private static readonly Color Shine = Color.FromHex("A665F0");
    private static readonly Color FlashRim = Color.FromHex("FFFFFF");
    private static readonly Color FlashFace = Color.FromHex("E4C2FF");
    private static readonly Color BurstInk = Color.FromHex("F0D9FF");

    public static readonly ObjectTemplate Template = new("MultiplyObstacle", Build);

    private static void Build(GameObject go)
    {
        go.Tag = Tag.MULTIPLIER;
        go.Layer = PhysicsSetup.MultiplierLayer;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = Radius;
        circle.Bounciness = Bounciness;
        circle.Friction = 0.05f;

        var visual = go.CreateChild("Visual");

        var normal = visual.CreateChild("Normal");
        var normalShapes = normal.AddComponent<ShapeRenderer>();
        normalShapes.SortingOrder = SortingOrder;
        AddBumper(normalShapes, Glow, Rim, Face, Shine);

        var hit = visual.CreateChild("Hit");
        var hitShapes = hit.AddComponent<ShapeRenderer>();
        hitShapes.SortingOrder = SortingOrder;
        // Same geometry as the normal look, so swapping the two changes colours but not the
        // outline.
        AddBumper(hitShapes, Glow.WithAlpha(0.45f), FlashRim, FlashFace, FlashRim);
        hit.SetActive(false);

        var labelObject = visual.CreateChild("Factor");
        var label = labelObject.AddComponent(new WorldLabel
        {
            Size = 0.36f,
            Color = Color.White,
            OutlineColor = new Color(0.15f, 0f, 0.3f, 0.85f),
            SortingOrder = SortingOrder + 1,
        });

        // Child of the root, not of "Visual", so moving or scaling the visual leaves the burst
        // alone.
        var burstObject = go.CreateChild("Burst");
        var burst = burstObject.AddComponent<ShapeRenderer>();
        burst.SortingOrder = SortingOrder + 2;
        burst.Add(Shape.Ring(Radius * 1.0f, Radius * 1.18f, BurstInk));
        for (int i = 0; i < 8; i++)
        {
            // Eight rays 45 degrees apart, offset by half a step: 22.5, 67.5 and so on to 337.5.
            // Each runs from 0.52 to 0.64 units, clear of the ring's outer edge at 0.472.
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            burst.Add(Shape.Line(dir * (Radius * 1.3f), dir * (Radius * 1.6f), 0.05f, BurstInk));
        }
        burstObject.SetActive(false);

        var obstacle = go.AddComponent<MultiplyObstacle>();
        obstacle.visual = visual.Transform;
        obstacle.defaultLook = normal;
        obstacle.hitLook = hit;
        obstacle.factorLabel = label;
        obstacle.burst = burst;
    }

    private static void AddBumper(ShapeRenderer shapes, Color glow, Color rim, Color face, Color shine)
    {
        // The glow discs reach 0.58 and 0.48 units, past the 0.4 collider, so a ball bounces at
        // the rim and not at the glow. Discs are added from largest to smallest, or the wide ones
        // would cover the face.
        shapes.Add(Shape.Disc(Radius * 1.45f, glow));
        shapes.Add(Shape.Disc(Radius * 1.2f, glow));
        shapes.Add(Shape.Disc(Radius, rim));
        shapes.Add(Shape.Disc(Radius * 0.84f, face));
        shapes.Add(Shape.Ring(Radius * 0.6f, Radius * 0.68f, shine.WithAlpha(0.6f), 110f, 80f));
    }
}
