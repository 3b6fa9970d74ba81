using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// The few texels every filled shape is drawn with, kept in a strip at the top of the first glyph
/// atlas page so shapes and text share one texture and one draw call: a white block (flat fills
/// sample its middle) and antialiased discs at radii a half-octave apart. A disc on screen is one
/// quad on the nearest of them, scaled by less than a fifth either way, so its rim stays soft and
/// round at any size without multisampling and without dozens of triangles.
/// </summary>
internal sealed unsafe class ShapeSprites : IDisposable
{
    /// <summary>Disc radii in texels: 2 * sqrt(2)^k, rounded.</summary>
    public static readonly int[] DiscRadii = [2, 3, 4, 6, 8, 11, 16, 23, 32, 45, 64, 91, 128];
    /// <summary>How far a disc may be stretched before the next size up is taken.</summary>
    public const float MaxStretch = 1.19f;
    /// <summary>Largest radius, in pixels, drawn from a sprite; larger discs are drawn as polygons.</summary>
    public static readonly float LargestDisc = DiscRadii[^1] * MaxStretch;
    private const int Gap = 1;
    private const int WhiteSize = 4;

    /// <summary>Columns right of the discs and the white block kept for painted pictures (see <see cref="PictureAtlas"/>).</summary>
    public const int PictureAreaWidth = 112;

    /// <summary>Rows at the top of the page the strip takes (glyphs are packed below them).</summary>
    public static readonly int ReservedRows = 2 * DiscRadii[^1] + 2 + 2 * Gap;

    private readonly float[] discU0 = new float[DiscRadii.Length];
    private readonly float[] discV0 = new float[DiscRadii.Length];
    private readonly float[] discUV = new float[DiscRadii.Length];
    private readonly float[] discSpan = new float[DiscRadii.Length];
    private readonly Texture2D texture;
    private readonly bool ownsTexture;

    private ShapeSprites(Texture2D texture, int pageSize, bool ownsTexture)
    {
        this.texture = texture;
        this.ownsTexture = ownsTexture;
        TextureWidth = pageSize;
        TextureHeight = ownsTexture ? ReservedRows : pageSize;
        float inverseW = 1f / pageSize, inverseH = 1f / (ownsTexture ? ReservedRows : pageSize);
        int x = Gap;
        for (int k = 0; k < DiscRadii.Length; k++)
        {
            int box = Box(k);
            discU0[k] = x * inverseW;
            discV0[k] = Gap * inverseH;
            discUV[k] = box * inverseW;
            discSpan[k] = box * inverseH;
            x += box + Gap;
        }
        WhiteU = (x + WhiteSize * 0.5f) * inverseW;
        WhiteV = (Gap + WhiteSize * 0.5f) * inverseH;
        Paint(texture);
    }

    public uint TextureId => texture.Id;
    public Texture2D Texture => texture;
    /// <summary>Width and height in texels of the texture the strip is on.</summary>
    public int TextureWidth { get; private init; }
    public int TextureHeight { get; private init; }
    /// <summary>Texture coordinate of the middle of the white block.</summary>
    public float WhiteU { get; }
    public float WhiteV { get; }

    /// <summary>Width in texels the strip needs.</summary>
    public static int StripWidth
    {
        get
        {
            int x = Gap;
            for (int k = 0; k < DiscRadii.Length; k++) x += Box(k) + Gap;
            return x + WhiteSize + Gap;
        }
    }

    /// <summary>Paints the strip into the top rows of a glyph page, which it then shares.</summary>
    public static ShapeSprites OnPage(Texture2D page, int pageSize) => new(page, pageSize, ownsTexture: false);

    /// <summary>A texture of its own, when there is no glyph page (the game font failed to load).</summary>
    public static ShapeSprites OwnTexture()
    {
        int width = StripWidth + PictureAreaWidth, height = ReservedRows;
        void* zero = NativeMemory.AllocZeroed((nuint)(width * height * 4));
        try
        {
            var image = new Image { Data = zero, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new ShapeSprites(texture, width, ownsTexture: true);
        }
        finally { NativeMemory.Free(zero); }
    }

    /// <summary>The disc size to draw a circle of <paramref name="radius"/> pixels with; -1 when too large for any.</summary>
    public static int DiscFor(float radius)
    {
        for (int k = 0; k < DiscRadii.Length; k++)
            if (DiscRadii[k] * MaxStretch >= radius) return k;
        return -1;
    }

    /// <summary>
    /// The quad for a circle of <paramref name="radius"/> pixels on disc <paramref name="k"/>: its
    /// half size in pixels (the disc's empty border included) and its texture corners.
    /// </summary>
    public void Disc(int k, float radius, out float half, out float u0, out float v0, out float u1, out float v1)
    {
        int r = DiscRadii[k];
        half = radius * (r + 1) / r;
        u0 = discU0[k]; v0 = discV0[k];
        u1 = u0 + discUV[k]; v1 = v0 + discSpan[k];
    }

    /// <summary>A disc's box: the circle and one empty texel around it, so its rim fades out inside the box.</summary>
    private static int Box(int k) => 2 * DiscRadii[k] + 2;

    /// <summary>Coverage of a texel by a circle: the signed distance of its middle from the rim, clamped to one texel.</summary>
    public static float Coverage(int x, int y, int radius)
    {
        float c = radius + 1f;
        float dx = x + 0.5f - c, dy = y + 0.5f - c;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(radius - d + 0.5f, 0f, 1f);
    }

    private static void Paint(Texture2D target)
    {
        int width = StripWidth, height = ReservedRows;
        uint* pixels = (uint*)NativeMemory.AllocZeroed((nuint)(width * height * 4));
        try
        {
            int x = Gap;
            for (int k = 0; k < DiscRadii.Length; k++)
            {
                int box = Box(k), r = DiscRadii[k];
                for (int row = 0; row < box; row++)
                    for (int col = 0; col < box; col++)
                    {
                        uint a = (uint)MathF.Round(Coverage(col, row, r) * 255f);
                        pixels[(Gap + row) * width + x + col] = 0x00FFFFFFu | (a << 24);
                    }
                x += box + Gap;
            }
            for (int row = 0; row < WhiteSize; row++)
                for (int col = 0; col < WhiteSize; col++)
                    pixels[(Gap + row) * width + x + col] = 0xFFFFFFFFu;
            Raylib.UpdateTextureRec(target, new Rectangle(0, 0, width, height), pixels);
        }
        finally { NativeMemory.Free(pixels); }
    }

    public void Dispose()
    {
        if (ownsTexture) Raylib.UnloadTexture(texture);
    }
}
