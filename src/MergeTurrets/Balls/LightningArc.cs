using MergeTurrets.Core;
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Platform;

namespace MergeTurrets.Balls;

/// <summary>
/// The visual of one chain-lightning strike: a jagged bolt from the previous struck ball (or
/// from above) to this one, with a flash on the ball, fading over <see cref="lifetime"/> seconds;
/// then the object destroys itself.
/// </summary>
public sealed class LightningArc : Behaviour
{
    /// <summary>How far above the first ball its bolt starts.</summary>
    public const float SkyDrop = 3f;

    public const int Segments = 7;

    public float lifetime = 0.35f;
    /// <summary>Sideways jitter of the bolt's joints, as a share of its length (at most 0.6 units).</summary>
    public float jitter = 0.12f;
    public Color glowColor = new(0.45f, 0.75f, 1f, 0.45f);
    public Color coreColor = new(0.92f, 0.97f, 1f, 1f);
    public float glowThickness = 0.2f;
    public float coreThickness = 0.06f;
    public float flashRadius = 0.55f;

    private ShapeRenderer? shapes;
    private float timer;
    private static Random? jitterRandom;

    protected override void Awake()
    {
        shapes = GetComponent<ShapeRenderer>();
    }

    /// <summary>Lays the bolt from <paramref name="from"/> to <paramref name="to"/> (world points).</summary>
    public void Connect(Vector3 from, Vector3 to)
    {
        if (shapes is null) return;
        shapes.Shapes.Clear();
        var origin = Transform.Position;
        var a = new Vector2(from.X - origin.X, from.Y - origin.Y);
        var b = new Vector2(to.X - origin.X, to.Y - origin.Y);
        var along = b - a;
        float length = along.Length();
        var side = length > 1e-4f ? new Vector2(-along.Y, along.X) / length : Vector2.UnitX;
        float amplitude = MathF.Min(0.6f, length * jitter);
        jitterRandom ??= GameServices.Random.Fork();

        Span<Vector2> joints = stackalloc Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float t = i / (float)Segments;
            float offset = i == 0 || i == Segments ? 0f : ((float)jitterRandom.NextDouble() * 2f - 1f) * amplitude;
            joints[i] = a + along * t + side * offset;
        }
        for (int i = 0; i < Segments; i++)
            shapes.Add(Shape.Line(joints[i], joints[i + 1], glowThickness, glowColor));
        for (int i = 0; i < Segments; i++)
            shapes.Add(Shape.Line(joints[i], joints[i + 1], coreThickness, coreColor));
        shapes.Add(Shape.Disc(flashRadius, glowColor, b));
        shapes.Add(Shape.Disc(flashRadius * 0.45f, coreColor, b));
        shapes.Alpha = PlayerOptions.FlashStrength;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (shapes is not null) shapes.Alpha = Math.Max(0f, 1f - timer / lifetime) * PlayerOptions.FlashStrength;
        if (timer >= lifetime) Destroy(GameObject);
    }
}
