using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Text in its element's rect: a size in canvas units, alignment, wrapping (at spaces, or between
/// Chinese characters), an optional shadow or outline, and the tags "&lt;size=N%&gt;", "&lt;br&gt;"
/// and "&lt;sprite=0&gt;" (the coin). The text is parsed when it changes and laid out again only
/// when the text, its size, the rect or the window scale changes; drawing an unchanged label
/// allocates nothing. A label whose text changes in play (amounts, prices) is given it with
/// <see cref="SetText"/>, which copies the characters into a buffer the label owns: a new amount
/// then costs no string. Labels are no raycast target unless told otherwise.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichTextToken> tokens = new();
    private readonly TextLayout layout = new();
    private TextBuffer shown;
    private bool parsed;
    private bool layoutDirty = true;
    private float laidWidth = float.NaN, laidHeight = float.NaN, laidScale = float.NaN;

    private float fontSize = 32f;
    private float minFontSize;
    private bool wrap = true;
    private bool richText = true;
    private float lineSpacing = 1.1f;
    private HorizontalAlignment horizontal = HorizontalAlignment.Center;
    private VerticalAlignment vertical = VerticalAlignment.Middle;

    public Label() { RaycastTarget = false; }

    /// <summary>The label's text. After <see cref="SetText"/> the string is built when first read, then kept.</summary>
    public string Text
    {
        get => shown.Text;
        set { if (shown.Set(value)) Changed(); }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => shown.Chars;

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into the label's own buffer (which grows to the
    /// longest text given, so after the first uses a new text allocates nothing). The same
    /// characters as shown now change nothing and cost no layout.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars) { if (shown.Set(chars)) Changed(); }

    private void Changed()
    {
        parsed = false;
        layoutDirty = true;
        // Room for the layout now, when the text is given (mostly while the screen is built), not
        // at its first drawing: a button that first shows well into play then allocates nothing.
        tokens.EnsureCapacity(1);
        layout.Reserve(shown.Chars.Length);
    }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get => fontSize; set => Set(ref fontSize, value); }
    public bool Wrap { get => wrap; set => Set(ref wrap, value); }
    /// <summary>Whether tags are read (otherwise shown as they stand).</summary>
    public bool RichText { get => richText; set { if (richText != value) { richText = value; parsed = false; layoutDirty = true; } } }
    /// <summary>Distance between lines as a multiple of the line's size.</summary>
    public float LineSpacing { get => lineSpacing; set => Set(ref lineSpacing, value); }
    public HorizontalAlignment HorizontalAlignment { get => horizontal; set => Set(ref horizontal, value); }
    public VerticalAlignment VerticalAlignment { get => vertical; set => Set(ref vertical, value); }

    /// <summary>
    /// When above 0, a text too big for its rect is laid out smaller, down to this size (prices,
    /// titles that grow with the numbers). 0 keeps <see cref="FontSize"/> always.
    /// </summary>
    public float MinFontSize { get => minFontSize; set => Set(ref minFontSize, value); }

    /// <summary>The size the text is laid out at: <see cref="FontSize"/>, or less when it had to shrink.</summary>
    public float EffectiveFontSize { get; private set; }

    public TextEffect Effect { get; set; } = TextEffect.None;
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.6f);
    /// <summary>Shadow offset (right, down) or outline width, in canvas units.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>The runs of the current layout (call <see cref="EnsureLayout"/> first outside drawing).</summary>
    public IReadOnlyList<TextRun> Runs => layout.Runs;
    public int LineCount => layout.LineCount;
    /// <summary>Width of the widest line, in canvas units.</summary>
    public float PreferredWidth => layout.Width;
    /// <summary>Height of all lines, in canvas units.</summary>
    public float PreferredHeight => layout.Height;

    /// <summary>How many times the text has been laid out (it should not grow on unchanged frames).</summary>
    internal int LayoutPasses { get; private set; }

    /// <summary>The parsed pieces of the text.</summary>
    public IReadOnlyList<RichTextToken> Tokens { get { EnsureParsed(); return tokens; } }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        layoutDirty = true;
    }

    private void EnsureParsed()
    {
        if (parsed) return;
        RichTextParser.Parse(Chars, tokens, richText);
        parsed = true;
    }

    /// <summary>Lays the text out for the element's current rect if anything changed since the last time.</summary>
    public void EnsureLayout(IGraphicsBackend? measurer = null)
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var r = rect.Rect;
        EnsureLayout(r.Width, r.Height, measurer ?? World.Canvas.Measurer, World.Canvas.Scale);
    }

    private void EnsureLayout(float width, float height, IGraphicsBackend measurer, float scale)
    {
        if (!layoutDirty && width == laidWidth && height == laidHeight && scale == laidScale) return;
        EnsureParsed();
        float size = fontSize;
        layout.Build(Chars, tokens, size, width, height, wrap, lineSpacing, horizontal, vertical, measurer, scale);
        while (minFontSize > 0f && size > minFontSize && (layout.Height > height + 0.01f || layout.Width > width + 0.01f))
        {
            size = MathF.Max(minFontSize, size * 0.92f);
            layout.Build(Chars, tokens, size, width, height, wrap, lineSpacing, horizontal, vertical, measurer, scale);
        }
        EffectiveFontSize = size;
        laidWidth = width;
        laidHeight = height;
        laidScale = scale;
        layoutDirty = false;
        LayoutPasses++;
    }

    /// <summary>The characters of one laid-out line, the coin as '¤' (for checks and logs).</summary>
    public string GetLineText(int line)
    {
        var chars = new List<char>();
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            if (runs[i].Line != line) continue;
            if (runs[i].IsSprite) chars.Add('¤');
            else chars.AddRange(Chars.Slice(runs[i].Start, runs[i].Length).ToArray());
        }
        return new string(chars.ToArray());
    }

    protected internal override void Draw(in UIDrawArgs args)
    {
        var local = args.LocalRect;
        EnsureLayout(local.Width, local.Height, args.Graphics, args.Canvas.Scale);
        var color = Color * args.Tint;
        if (color.A <= 0f || layout.Runs.Count == 0) return;
        var g = args.Graphics;
        var ppu = args.PixelsPerUnit;
        var origin = new Vector2(args.WindowRect.X, args.WindowRect.Y);
        float d = EffectDistance * ppu.Y;
        var effectColor = EffectColor * args.Tint;
        var runs = layout.Runs;
        var chars = Chars;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var topLeft = origin + new Vector2(run.X * ppu.X, run.Y * ppu.Y);
            float px = run.Size * ppu.Y;
            if (run.IsSprite)
            {
                float diameter = px * 0.92f;
                CoinIcon.Draw(g, topLeft + new Vector2(run.Width * ppu.X * 0.5f, px * 0.5f), diameter, args.Tint);
                continue;
            }
            var span = chars.Slice(run.Start, run.Length);
            if (Effect == TextEffect.Shadow && effectColor.A > 0f)
                g.DrawText(span, topLeft + new Vector2(d, d), px, effectColor);
            else if (Effect == TextEffect.Outline && effectColor.A > 0f)
            {
                g.DrawText(span, topLeft + new Vector2(-d, -d), px, effectColor);
                g.DrawText(span, topLeft + new Vector2(d, -d), px, effectColor);
                g.DrawText(span, topLeft + new Vector2(-d, d), px, effectColor);
                g.DrawText(span, topLeft + new Vector2(d, d), px, effectColor);
            }
            g.DrawText(span, topLeft, px, color);
        }
    }
}
