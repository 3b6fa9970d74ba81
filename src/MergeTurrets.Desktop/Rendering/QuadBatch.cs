using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Feeds filled shapes and glyphs to Raylib's vertex batch as quads, so that a run of shapes goes
/// to the GPU as one draw call instead of one per primitive kind. Fills use Raylib's 1x1 white
/// texture (cheaper to sample in software GL than the bilinear glyph atlas); glyphs their atlas
/// page. Triangles are quads with the last corner doubled. Colour and texture coordinate are
/// Raylib state, set once per shape rather than per vertex. Back-face culling is off (see
/// <see cref="RaylibGraphics"/>), so the corner order is free.
/// </summary>
internal static class QuadBatch
{
    private const int RlQuads = 0x0007;

    /// <summary>Opens a run of <paramref name="quads"/> untextured quads of one colour.</summary>
    public static void BeginFill(int quads, RlColor color)
    {
        Begin(quads, Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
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

    private static void Begin(int quads, uint texture)
    {
        // A shape never straddles a flush. The mode goes first: a change of mode starts a new draw
        // on the default texture, and the texture set after it sticks.
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(texture);
    }
}
