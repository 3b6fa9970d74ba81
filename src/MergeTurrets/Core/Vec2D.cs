namespace PelkoGames;

/// <summary>A 2D position as the binary board and dollar-pile records store it; z is dropped.</summary>
[Serializable]
public class Vec2D
{
    public float x;
    public float y;

    public Vec2D() { }
    public Vec2D(float x, float y) { this.x = x; this.y = y; }

    /// <summary>Keeps x and y of a 3D position.</summary>
    public Vec2D(System.Numerics.Vector3 position) { x = position.X; y = position.Y; }

    public System.Numerics.Vector3 GetVector3() => new(x, y, 0f);
}
