using System.Runtime.InteropServices;
using MergeTurrets.Engine.Services;
using Raylib_cs;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>One rasterised glyph: where it sits in the atlas and how it is placed on the line.</summary>
internal struct CachedGlyph
{
    /// <summary>Atlas page holding the bitmap, or -1 when the glyph has no ink (a space).</summary>
    public int Page;
    public Rectangle Source;
    /// <summary>Offset of the bitmap from the pen position, y measured from the top of the line.</summary>
    public float OffsetX, OffsetY;
    public float Advance;
    /// <summary>The font has no such glyph; the text shows a '?' instead.</summary>
    public bool Missing;
}

/// <summary>Raster size of text at one em size and how its glyphs map to the screen.</summary>
internal struct GlyphSize
{
    /// <summary>Size handed to Raylib's rasteriser; the cache key.</summary>
    public int Raster;
    /// <summary>Screen pixels per raster pixel (1 for all but large text).</summary>
    public float Scale;
    /// <summary>Baseline below the raster's top, in raster pixels, as Raylib's glyph offsets count it.</summary>
    public int RasterAscender;
    /// <summary>Baseline below the top of the em box, in screen pixels.</summary>
    public float EmAscender;
}

/// <summary>
/// Glyphs of the game font rasterised on demand, one entry per (pixel size, code point), packed
/// into a few RGBA atlas pages drawn with bilinear filtering. A glyph is rasterised once, the
/// first time a text needs it at that size; drawing text already seen allocates nothing. When
/// every page is full the cache starts over (the glyphs still in use come back on their next draw).
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 4;
    /// <summary>Up to this size text is rasterised at its own whole-pixel size and drawn 1:1.</summary>
    public const int ExactSizeLimit = 64;
    /// <summary>Above <see cref="ExactSizeLimit"/> sizes share a raster every this many pixels.</summary>
    public const int LargeSizeStep = 4;
    public const int MaxRasterSize = 256;

    private readonly byte[] fontData;          // pinned: Raylib reads it on every rasterisation
    private readonly byte* fontPtr;
    private readonly FontFileInfo metrics;
    private readonly Dictionary<long, CachedGlyph> glyphs = new(1024);
    private readonly Texture2D[] pages = new Texture2D[MaxPages];
    private readonly ShelfPacker[] packers = new ShelfPacker[MaxPages];
    private int pageCount;
    private byte* scratch;
    private int scratchBytes;
    private bool disposed;

    private GlyphCache(byte[] pinnedData, FontFileInfo metrics)
    {
        this.metrics = metrics;
        fontData = pinnedData;
        fontPtr = (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(pinnedData, 0);
    }

    /// <summary>Number of glyphs held (tests and diagnostics).</summary>
    public int Count => glyphs.Count;
    public int PageCount => pageCount;

    /// <summary>
    /// Opens the font file; null (after one log line) when it is missing or Raylib cannot read it.
    /// Needs a Raylib window: glyphs go to GPU textures.
    /// </summary>
    public static GlyphCache? TryLoad(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { Log.Warning($"font not found at {path}; using Raylib's built-in font"); return null; }
            bytes = GC.AllocateUninitializedArray<byte>((int)info.Length, pinned: true);
            using var stream = File.OpenRead(path);
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read font {path} ({e.Message}); using Raylib's built-in font");
            return null;
        }
        var metrics = FontFileInfo.Read(bytes);
        if (metrics == null)
        {
            Log.Warning($"font {path} is not a readable OpenType file; using Raylib's built-in font");
            return null;
        }
        var cache = new GlyphCache(bytes, metrics);
        if (!cache.Probe())
        {
            Log.Warning($"font {path} has no readable outlines; using Raylib's built-in font");
            cache.Dispose();
            return null;
        }
        cache.AddPage(); // the first page up front: shapes draw from it before any text is seen
        return cache;
    }

    /// <summary>
    /// The raster size (Raylib's size: hhea line height in pixels) for text whose em is
    /// <paramref name="emPixels"/> high, and the factor from raster to screen pixels. Small sizes
    /// snap to a whole raster pixel and draw 1:1 (crisp); large ones share a raster every few
    /// pixels and are scaled slightly, so a size animation does not rasterise every frame.
    /// </summary>
    public static int RasterSize(float emPixels, float lineToEm, out float scale)
    {
        float raster = emPixels * lineToEm;
        if (!(raster > 0f) || float.IsInfinity(raster)) { scale = 0f; return 0; }
        if (raster < ExactSizeLimit + 0.5f)
        {
            scale = 1f;
            return Math.Max(1, (int)MathF.Round(raster));
        }
        int stepped = Math.Min((int)MathF.Ceiling(raster / LargeSizeStep) * LargeSizeStep, MaxRasterSize);
        scale = raster / stepped;
        return stepped;
    }

    /// <summary>How text at an em size is rasterised and placed.</summary>
    public GlyphSize SizeFor(float emPixels)
    {
        int size = RasterSize(emPixels, metrics.LineToEm, out float scale);
        float unitsToRaster = size / (float)(metrics.Ascender - metrics.Descender);
        return new GlyphSize
        {
            Raster = size,
            Scale = scale,
            // Raylib measures a glyph's y offset from the hhea ascender line, truncated to a pixel.
            RasterAscender = (int)(metrics.Ascender * unitsToRaster),
            EmAscender = metrics.TypoAscender * unitsToRaster * scale,
        };
    }

    public Texture2D PageTexture(int page) => pages[page];

    public bool Contains(int size, int codepoint) => glyphs.ContainsKey(Key(size, codepoint));

    /// <summary>The glyph at a size, rasterising it first if it was never seen.</summary>
    public CachedGlyph Get(int size, int codepoint)
    {
        if (glyphs.TryGetValue(Key(size, codepoint), out var glyph)) return glyph;
        Span<int> one = stackalloc int[1] { codepoint };
        Rasterise(size, one);
        return glyphs.TryGetValue(Key(size, codepoint), out glyph) ? glyph : new CachedGlyph { Page = -1, Missing = true };
    }

    /// <summary>Rasterises code points at one size in a single call into Raylib (the font is parsed once).</summary>
    public void Rasterise(int size, ReadOnlySpan<int> codepoints)
    {
        if (disposed || codepoints.IsEmpty) return;
        int count = codepoints.Length;
        GlyphInfo* infos;
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(fontPtr, fontData.Length, size, cps, count, FontType.Default);
        if (infos == null)
        {
            for (int i = 0; i < count; i++) glyphs[Key(size, codepoints[i])] = new CachedGlyph { Page = -1, Missing = true };
            return;
        }
        for (int i = 0; i < count; i++) Store(size, codepoints[i], in infos[i]);
        Raylib.UnloadFontData(infos, count);
    }

    private void Store(int size, int codepoint, in GlyphInfo info)
    {
        var image = info.Image;
        bool ink = image.Data != null && image.Width > 0 && image.Height > 0
                   && image.Format == PixelFormat.UncompressedGrayscale && HasInk((byte*)image.Data, image.Width * image.Height);
        var glyph = new CachedGlyph
        {
            Page = -1,
            OffsetX = info.OffsetX,
            OffsetY = info.OffsetY,
            Advance = info.AdvanceX,
            Missing = info.AdvanceX == 0 && !ink,
        };
        if (ink && !Upload((byte*)image.Data, image.Width, image.Height, ref glyph))
            glyph.Missing = true;
        glyphs[Key(size, codepoint)] = glyph;
    }

    private static bool HasInk(byte* pixels, int length)
    {
        for (int i = 0; i < length; i++) if (pixels[i] != 0) return true;
        return false;
    }

    /// <summary>Copies a grey bitmap into an atlas page as white with coverage in alpha, with its empty border.</summary>
    private bool Upload(byte* grey, int width, int height, ref CachedGlyph glyph)
    {
        if (!TryPlace(width, height, out int page, out int x, out int y)) return false;
        int pad = ShelfPacker.Padding;
        int w = width + 2 * pad, h = height + 2 * pad;
        int bytes = w * h * 4;
        if (bytes > scratchBytes)
        {
            NativeMemory.Free(scratch);
            scratch = (byte*)NativeMemory.Alloc((nuint)bytes);
            scratchBytes = bytes;
        }
        uint* dst = (uint*)scratch;
        for (int row = 0; row < h; row++)
        {
            int sy = row - pad;
            for (int col = 0; col < w; col++)
            {
                int sx = col - pad;
                uint a = (uint)sy < (uint)height && (uint)sx < (uint)width ? grey[sy * width + sx] : 0u;
                // RGBA in memory order: white, alpha = coverage.
                dst[row * w + col] = 0x00FFFFFFu | (a << 24);
            }
        }
        // The border is uploaded too: a recycled page may still hold old ink there.
        Raylib.UpdateTextureRec(pages[page], new Rectangle(x - pad, y - pad, w, h), scratch);
        glyph.Page = page;
        glyph.Source = new Rectangle(x, y, width, height);
        return true;
    }

    private bool TryPlace(int width, int height, out int page, out int x, out int y)
    {
        for (page = 0; page < pageCount; page++)
            if (packers[page].TryPack(width, height, out x, out y)) return true;
        if (pageCount < MaxPages && AddPage())
        {
            page = pageCount - 1;
            if (packers[page].TryPack(width, height, out x, out y)) return true;
        }
        else if (pageCount > 0)
        {
            // Every page is full: forget all glyphs and reuse the pages from the top. Quads already
            // queued this frame still point at the old pixels, so they are drawn first.
            QuadBatch.Flush();
            glyphs.Clear();
            for (int i = 0; i < pageCount; i++) packers[i].Clear();
            page = 0;
            if (packers[0].TryPack(width, height, out x, out y)) return true;
        }
        page = -1; x = y = 0;
        return false;
    }

    private bool AddPage()
    {
        int bytes = PageSize * PageSize * 4;
        void* zero = NativeMemory.AllocZeroed((nuint)bytes);
        try
        {
            var image = new Image
            {
                Data = zero,
                Width = PageSize,
                Height = PageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return false;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            pages[pageCount] = texture;
            // The first page also holds the shapes' texels (see ShapeSprites) in its top rows.
            packers[pageCount] = new ShelfPacker(PageSize, pageCount == 0 ? ShapeSprites.ReservedRows : 0);
            pageCount++;
            return true;
        }
        finally { NativeMemory.Free(zero); }
    }

    /// <summary>Checks that the font gives a glyph with ink for 'A' and for '中'.</summary>
    private bool Probe()
    {
        Span<int> probe = stackalloc int[2] { 'A', 0x4E2D };
        GlyphInfo* infos;
        fixed (int* cps = probe) infos = Raylib.LoadFontData(fontPtr, fontData.Length, 16, cps, 2, FontType.Default);
        if (infos == null) return false;
        bool ok = true;
        for (int i = 0; i < 2; i++)
        {
            var image = infos[i].Image;
            ok &= infos[i].AdvanceX > 0 && image.Data != null && image.Width > 0
                  && HasInk((byte*)image.Data, image.Width * image.Height);
        }
        Raylib.UnloadFontData(infos, 2);
        return ok;
    }

    private static long Key(int size, int codepoint) => ((long)size << 32) | (uint)codepoint;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < pageCount; i++) Raylib.UnloadTexture(pages[i]);
        pageCount = 0;
        glyphs.Clear();
        NativeMemory.Free(scratch);
        scratch = null;
        scratchBytes = 0;
    }
}
