namespace MergeTurrets.Engine.Graphics;

/// <summary>An axis-aligned rectangle: X, Y is the corner with the smallest coordinates.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
