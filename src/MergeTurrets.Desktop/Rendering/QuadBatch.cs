using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Collects filled shapes and glyphs as quads in a vertex buffer of its own and hands them to the
/// GPU a few draw calls per frame: one per run on one texture, drawn with Raylib's default shader.
/// Fills sample the white block of the <see cref="ShapeSprites"/>, which live on the first glyph
/// page, so shapes, discs and most text share one texture however they interleave. Vertices are
/// written straight into the buffer (one native call per draw, not several per vertex).
/// Triangles are quads with the last corner doubled. Colour and texture coordinate are current
/// state: set once per shape, or per vertex where an edge fades out. Back-face culling is off (see
/// <see cref="RaylibGraphics"/>), so the corner order is free.
/// Whatever else draws (a scissor change, a clear, Raylib's own batch, a texture update, the end
/// of the frame) calls <see cref="Flush"/> first, so everything lands in the order it was given.
/// </summary>
internal static unsafe class QuadBatch
{
    /// <summary>Quads one buffer holds: four vertices each, indexed by 16 bits.</summary>
    public const int Capacity = 16384;
    private const int MaxRuns = 1024;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int VertexBytes = 20;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vtx
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    private static uint fillTexture;
    private static float whiteU = 0.5f, whiteV = 0.5f;

    private static Vtx* vertices;
    private static int vertexCount;
    private static readonly uint[] runTexture = new uint[MaxRuns];
    private static readonly int[] runStart = new int[MaxRuns]; // first quad of each run
    private static int runCount;
    private static uint currentColor = 0xFFFFFFFFu;
    private static float currentU, currentV;
    private static uint vao, vbo, ebo;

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
        currentColor = Pack(color);
        currentU = whiteU; currentV = whiteV;
    }

    /// <summary>Opens a run of flat quads whose colour is given per vertex (<see cref="Vertex"/>).</summary>
    public static void BeginShaded(int quads)
    {
        Begin(quads, FillTexture);
        currentU = whiteU; currentV = whiteV;
    }

    /// <summary>Opens a run of quads on the shape sprites (discs), with one tint.</summary>
    public static void BeginSprites(int quads, RlColor color) => BeginTextured(quads, FillTexture, color);

    public static void Vertex(Vector2 p, RlColor c)
    {
        currentColor = Pack(c);
        Put(p.X, p.Y);
    }

    /// <summary>Opens a run of <paramref name="quads"/> quads on a texture, with one tint.</summary>
    public static void BeginTextured(int quads, uint texture, RlColor color)
    {
        Begin(quads, texture);
        currentColor = Pack(color);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Put(a.X, a.Y);
        Put(b.X, b.Y);
        Put(c.X, c.Y);
        Put(d.X, d.Y);
    }

    public static void Rect(float x0, float y0, float x1, float y1)
    {
        Put(x0, y0);
        Put(x0, y1);
        Put(x1, y1);
        Put(x1, y0);
    }

    /// <summary>A textured rectangle: screen corners and the matching texture corners (0..1).</summary>
    public static void TexturedRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Put(x0, y0, u0, v0);
        Put(x0, y1, u0, v1);
        Put(x1, y1, u1, v1);
        Put(x1, y0, u1, v0);
    }

    /// <summary>A textured quad of any shape: corners in order with their texture coordinates.</summary>
    public static void TexturedQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1)
    {
        Put(a.X, a.Y, u0, v0);
        Put(b.X, b.Y, u0, v1);
        Put(c.X, c.Y, u1, v1);
        Put(d.X, d.Y, u1, v0);
    }

    /// <summary>Draws what is queued (Raylib's own batch first, then the quads) and empties the buffer.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        int quads = vertexCount / 4;
        if (quads == 0) { runCount = 0; vertexCount = 0; return; }
        if (vao == 0) CreateBuffers();

        Rlgl.EnableVertexArray(vao);
        Rlgl.UpdateVertexBuffer(vbo, vertices, quads * 4 * VertexBytes, 0);
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int sampler = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < runCount; i++)
        {
            int end = i + 1 < runCount ? runStart[i + 1] : quads;
            int count = end - runStart[i];
            if (count <= 0) continue;
            Rlgl.EnableTexture(runTexture[i]);
            Rlgl.DrawVertexArrayElements(runStart[i] * 6, count * 6, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        runCount = 0;
        vertexCount = 0;
    }

    /// <summary>Frees the buffers (the window is about to close).</summary>
    public static void Release()
    {
        vertexCount = 0;
        runCount = 0;
        if (vao != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            Rlgl.UnloadVertexArray(vao);
            vao = vbo = ebo = 0;
        }
        NativeMemory.Free(vertices);
        vertices = null;
    }

    private static void Begin(int quads, uint texture)
    {
        // A shape never straddles a flush.
        if (vertices == null) vertices = (Vtx*)NativeMemory.Alloc((nuint)(Capacity * 4 * sizeof(Vtx)));
        if (vertexCount / 4 + quads > Capacity || (runCount == MaxRuns && runTexture[runCount - 1] != texture)) Flush();
        if (runCount == 0 || runTexture[runCount - 1] != texture)
        {
            runTexture[runCount] = texture;
            runStart[runCount] = vertexCount / 4;
            runCount++;
        }
    }

    private static void Put(float x, float y)
    {
        var v = vertices + vertexCount++;
        v->X = x; v->Y = y; v->U = currentU; v->V = currentV; v->Rgba = currentColor;
    }

    private static void Put(float x, float y, float u, float v)
    {
        currentU = u; currentV = v;
        Put(x, y);
    }

    private static uint Pack(RlColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private static void CreateBuffers()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, Capacity * 4 * VertexBytes, true);
        int* locs = Rlgl.GetShaderLocsDefault();
        SetAttribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        SetAttribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        SetAttribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        ushort* indices = (ushort*)NativeMemory.Alloc((nuint)(Capacity * 6 * sizeof(ushort)));
        try
        {
            for (int q = 0; q < Capacity; q++)
            {
                ushort k = (ushort)(4 * q);
                ushort* i = indices + 6 * q;
                i[0] = k; i[1] = (ushort)(k + 1); i[2] = (ushort)(k + 2);
                i[3] = k; i[4] = (ushort)(k + 2); i[5] = (ushort)(k + 3);
            }
            ebo = Rlgl.LoadVertexBufferElement(indices, Capacity * 6 * sizeof(ushort), false);
        }
        finally { NativeMemory.Free(indices); }
        Rlgl.DisableVertexArray();
    }

    private static void SetAttribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, VertexBytes, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
