using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Balls;

/// <summary>
/// A ball's colours, shared by every ball of a value bracket (the ball's "material"): the body,
/// its darker rim, and the ink of the value label.
/// </summary>
public sealed class BallMaterial
{
    public BallMaterial(Color body, Color rim, Color ink)
    {
        Body = body;
        Rim = rim;
        Ink = ink;
        Highlight = Color.Lerp(body, Color.White, 0.55f).WithAlpha(0.85f);
        Shade = Color.Lerp(rim, Color.Black, 0.25f);
    }

    public Color Body { get; }
    public Color Rim { get; }
    public Color Ink { get; }
    public Color Highlight { get; }
    public Color Shade { get; }

    public static BallMaterial Of(string body, string rim, string ink = "1B2233") =>
        new(Color.FromHex(body), Color.FromHex(rim), Color.FromHex(ink));
}

/// <summary>
/// A ball's shape details, shared by every ball of a value bracket (the ball's "mesh"): studs
/// around the rim that show its spin, an inner ring, and a crown of points for the richest balls.
/// </summary>
public sealed class BallMesh
{
    public BallMesh(int studs, bool innerRing, bool crown)
    {
        Studs = studs;
        InnerRing = innerRing;
        Crown = crown;
    }

    public int Studs { get; }
    public bool InnerRing { get; }
    public bool Crown { get; }
}
