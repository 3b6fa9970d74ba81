using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Feeds filled shapes and glyphs to Raylib's vertex batch as quads, so that a run of shapes goes
/// to the GPU as one draw call instead of one per primitive kind. Fills sample the white block of
/// the <see cref="ShapeSprites"/>, which live on the first glyph page, so shapes, discs and most
/// text share one texture and a frame is a handful of draw calls however the two interleave.
/// Triangles are quads with the last corner doubled. Colour and texture coordinate are Raylib
/// state: set once per shape, or per vertex where an edge fades out. Back-face culling is off (see
/// <see cref="RaylibGraphics"/>), so the corner order is free.
/// </summary>
internal static class QuadBatch
{
    private const int RlQuads = 0x0007;
    private static uint fillTexture;
    private static float whiteU = 0.5f, whiteV = 0.5f;

    /// <summary>The texture fills and discs come from; until set, Raylib's own white texel.</summary>
    public static void UseSprites(ShapeSprites? sprites)
    {
        fillTexture = sprites?.TextureId ?? 0;
        whiteU = sprites?.WhiteU ?? 0.5f;
        whiteV = sprites?.WhiteV ?? 0.5f;
    }

    private static uint FillTexture => fillTexture != 0 ? fillTexture : Rlgl.GetTextureIdDefault();

    /// <summary>Opens a run of <paramref name="quads"/> flat quads of one colour.</summary>
    public static void BeginFill(int quads, RlColor color)
    {
        Begin(quads, FillTexture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(whiteU, whiteV);
    }

    /// <summary>Opens a run of flat quads whose colour is given per vertex (<see cref="Vertex"/>).</summary>
    public static void BeginShaded(int quads)
    {
        Begin(quads, FillTexture);
        Rlgl.TexCoord2f(whiteU, whiteV);
    }

    /// <summary>Opens a run of quads on the shape sprites (discs), with one tint.</summary>
    public static void BeginSprites(int quads, RlColor color) => BeginTextured(quads, FillTexture, color);

    public static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Opens a run of <paramref name="quads"/> quads on a texture, with one tint.</summary>
    public static void BeginTextured(int quads, uint texture, RlColor color)
    {
        Begin(quads, texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    public static void End() => Rlgl.End();

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    public static void Rect(float x0, float y0, float x1, float y1)
    {
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>A textured rectangle: screen corners and the matching texture corners (0..1).</summary>
    public static void TexturedRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>A textured quad of any shape: corners in order with their texture coordinates.</summary>
    public static void TexturedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
    }

    private static void Begin(int quads, uint texture)
    {
        // A shape never straddles a flush. The mode goes first: a change of mode starts a new draw
        // on the default texture, and the texture set after it sticks.
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(texture);
    }
}
