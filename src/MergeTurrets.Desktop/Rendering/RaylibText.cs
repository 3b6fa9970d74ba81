using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Draws and measures one line of text with the game font through the <see cref="GlyphCache"/>,
/// or with Raylib's built-in font when the game font could not be loaded. Both passes walk the
/// chars in place: no string, array or UTF-8 copy is made per call.
/// </summary>
internal sealed class RaylibText : IDisposable
{
    public const string FontRelativePath = "assets/fonts/NotoSansSC-Subset.otf";
    private const int MissingGlyph = '?';
    private const int BatchSize = 64;

    private readonly GlyphCache? cache;
    private readonly Font fallback;

    public RaylibText(string fontPath)
    {
        cache = GlyphCache.TryLoad(fontPath);
        if (cache == null) fallback = Raylib.GetFontDefault();
    }

    /// <summary>Where the game font is expected: next to the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, FontRelativePath);

    /// <summary>True when the game font is in use, false when text falls back to Raylib's built-in font.</summary>
    public bool HasGameFont => cache != null;

    internal GlyphCache? Cache => cache;

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, RlColor color)
    {
        if (text.IsEmpty || !(pixelSize > 0f) || color.A == 0) return;
        if (cache == null) { DrawFallback(text, topLeft, pixelSize, color); return; }

        var layout = cache.SizeFor(pixelSize);
        int size = layout.Raster;
        float scale = layout.Scale;
        if (size == 0) return;
        Prepare(text, size);

        // The em box's top sits at topLeft. At scale 1 the pen and the baseline sit on whole
        // pixels so every glyph maps texel to pixel.
        float x = topLeft.X, baseline = topLeft.Y + layout.EmAscender;
        if (scale == 1f) { x = MathF.Round(x); baseline = MathF.Round(baseline); }
        float y = baseline - layout.RasterAscender * scale;
        int page = -1, open = 0;
        float inverse = 1f / GlyphCache.PageSize;
        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            if (Codepoints.IsInvisible(cp)) continue;
            // Rasterising may start the atlas over, which flushes the batch: never inside a run.
            if (open > 0 && !cache.Contains(size, cp)) open = 0;
            var glyph = cache.Get(size, cp);
            if (glyph.Missing)
            {
                if (open > 0 && !cache.Contains(size, MissingGlyph)) open = 0;
                glyph = cache.Get(size, MissingGlyph);
            }
            if (glyph.Page >= 0)
            {
                if (glyph.Page != page || open == 0)
                {
                    page = glyph.Page;
                    open = Math.Min(text.Length - i + 1, BatchSize);
                    QuadBatch.BeginTextured(open, cache.PageTexture(page).Id, color);
                }
                var src = glyph.Source;
                float x0 = x + glyph.OffsetX * scale, y0 = y + glyph.OffsetY * scale;
                QuadBatch.TexturedRect(x0, y0, x0 + src.Width * scale, y0 + src.Height * scale,
                    src.X * inverse, src.Y * inverse, (src.X + src.Width) * inverse, (src.Y + src.Height) * inverse);
                open--;
            }
            x += glyph.Advance * scale;
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        if (!(pixelSize > 0f)) return Vector2.Zero;
        if (cache == null) return MeasureFallback(text, pixelSize);
        var layout = cache.SizeFor(pixelSize);
        int size = layout.Raster;
        float scale = layout.Scale;
        if (size == 0) return Vector2.Zero;
        Prepare(text, size);
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            if (Codepoints.IsInvisible(cp)) continue;
            var glyph = cache.Get(size, cp);
            if (glyph.Missing) glyph = cache.Get(size, MissingGlyph);
            width += glyph.Advance * scale;
        }
        return new Vector2(width, pixelSize);
    }

    /// <summary>Rasterises, in batches, the glyphs of the text not yet cached at this size.</summary>
    private void Prepare(ReadOnlySpan<char> text, int size)
    {
        var cache = this.cache!;
        Span<int> pending = stackalloc int[BatchSize];
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            if (Codepoints.IsInvisible(cp) || cache.Contains(size, cp) || pending[..count].Contains(cp)) continue;
            pending[count++] = cp;
            if (count == BatchSize) { cache.Rasterise(size, pending); count = 0; }
        }
        if (count > 0) cache.Rasterise(size, pending[..count]);
    }

    // Raylib's built-in font: 10 px high, ASCII only; spacing as Raylib's own DrawText uses.
    private void DrawFallback(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, RlColor color)
    {
        float scale = pixelSize / fallback.BaseSize, spacing = pixelSize / 10f;
        float x = topLeft.X;
        QuadBatch.Flush(); // Raylib's own batch draws these: what came before goes first

        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            if (Codepoints.IsInvisible(cp)) continue;
            if (cp != ' ') Raylib.DrawTextCodepoint(fallback, cp, new Vector2(x, topLeft.Y), pixelSize, color);
            x += FallbackAdvance(cp) * scale + spacing;
        }
    }

    private Vector2 MeasureFallback(ReadOnlySpan<char> text, float pixelSize)
    {
        float scale = pixelSize / fallback.BaseSize, spacing = pixelSize / 10f;
        float width = 0f;
        int glyphs = 0;
        for (int i = 0; i < text.Length;)
        {
            i += Codepoints.Read(text, i, out int cp);
            if (Codepoints.IsInvisible(cp)) continue;
            width += FallbackAdvance(cp) * scale;
            glyphs++;
        }
        if (glyphs > 1) width += (glyphs - 1) * spacing;
        return new Vector2(width, pixelSize);
    }

    private float FallbackAdvance(int cp)
    {
        var info = Raylib.GetGlyphInfo(fallback, cp);
        return info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(fallback, cp).Width;
    }

    public void Dispose() => cache?.Dispose();
}
