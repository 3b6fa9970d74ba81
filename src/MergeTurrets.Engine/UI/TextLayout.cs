using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Breaks parsed label text into lines that fit a width and places each run. Lines break at
/// spaces, or between any two Chinese characters (which have no spaces), never before closing
/// punctuation; a word longer than the line is cut between characters. Lists are reused, so a
/// new layout of a text no longer than the last allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private struct Cell
    {
        public int Start, Length;
        public float Scale, Advance;
        public bool IsSprite, IsSpace, Breakable;
        /// <summary>Closing punctuation (no line starts with it) or opening punctuation (none ends with it).</summary>
        public bool NoBreakBefore, NoBreakAfter;
    }

    private struct Line
    {
        public int First, End; // cells [First, End)
        public float MaxScale;
    }

    private readonly List<Cell> cells = new();
    private readonly List<Line> lines = new();
    private readonly List<TextRun> runs = new();

    /// <summary>The runs of the last layout, line by line.</summary>
    public IReadOnlyList<TextRun> Runs => runs;
    public int LineCount => lines.Count;
    /// <summary>Widest line, in canvas units.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines, in canvas units.</summary>
    public float Height { get; private set; }

    /// <summary>Makes room for a layout of <paramref name="characters"/> on one line, so that first layout allocates nothing.</summary>
    internal void Reserve(int characters)
    {
        cells.EnsureCapacity(characters);
        lines.EnsureCapacity(1);
        runs.EnsureCapacity(1);
    }

    /// <summary>
    /// Lays out <paramref name="tokens"/> of <paramref name="text"/> in a rect. Text is measured at
    /// <paramref name="pixelsPerUnit"/> × size, the size it will be drawn at.
    /// </summary>
    public void Build(ReadOnlySpan<char> text, List<RichTextToken> tokens, float fontSize, float width, float height, bool wrap,
        float lineSpacing, HorizontalAlignment hAlign, VerticalAlignment vAlign, IGraphicsBackend measurer, float pixelsPerUnit)
    {
        cells.Clear();
        lines.Clear();
        runs.Clear();
        Width = 0f;
        Height = 0f;
        if (pixelsPerUnit <= 0f || fontSize <= 0f) return;
        MakeCells(text, tokens, fontSize, measurer, pixelsPerUnit);
        BreakLines(wrap ? width : float.PositiveInfinity);
        PlaceRuns(text, fontSize, width, height, lineSpacing, hAlign, vAlign, measurer, pixelsPerUnit);
    }

    private void MakeCells(ReadOnlySpan<char> text, List<RichTextToken> tokens, float fontSize, IGraphicsBackend measurer, float ppu)
    {
        for (int t = 0; t < tokens.Count; t++)
        {
            var tok = tokens[t];
            switch (tok.Kind)
            {
                case RichTextTokenKind.LineBreak:
                    cells.Add(new Cell { Start = -1, Scale = tok.SizeScale });
                    break;
                case RichTextTokenKind.Sprite:
                    cells.Add(new Cell { Start = tok.Start, Length = 0, Scale = tok.SizeScale, Advance = fontSize * tok.SizeScale * 1.05f, IsSprite = true, Breakable = true });
                    break;
                default:
                {
                    float px = fontSize * tok.SizeScale * ppu;
                    int end = tok.Start + tok.Length;
                    for (int i = tok.Start; i < end;)
                    {
                        int len = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                        char c = text[i];
                        float adv = measurer.MeasureText(text.Slice(i, len), px).X / ppu;
                        cells.Add(new Cell
                        {
                            Start = i, Length = len, Scale = tok.SizeScale, Advance = adv,
                            IsSpace = c == ' ' || c == '\t' || c == '\u3000',
                            Breakable = IsCjk(c),
                            NoBreakBefore = len == 1 && ClosingPunctuation.Contains(c),
                            NoBreakAfter = len == 1 && OpeningPunctuation.Contains(c),
                        });
                        i += len;
                    }
                    break;
                }
            }
        }
    }

    private void BreakLines(float maxWidth)
    {
        int first = 0;
        float lineWidth = 0f;
        int breakAt = -1; // the last cell of this line a new line may start at
        for (int k = 0; k < cells.Count; k++)
        {
            var c = cells[k];
            if (c.Start < 0 && !c.IsSprite)
            {
                AddLine(first, k, c.Scale);
                first = k + 1;
                lineWidth = 0f;
                breakAt = -1;
                continue;
            }
            if (k > first && CanBreakBefore(k)) breakAt = k;
            if (lineWidth + c.Advance > maxWidth + 0.01f && k > first && !c.IsSpace)
            {
                int next = breakAt > first ? breakAt : k;
                AddLine(first, next, 1f);
                first = next;
                while (first < k && cells[first].IsSpace) first++;
                lineWidth = 0f;
                for (int j = first; j < k; j++) lineWidth += cells[j].Advance;
                breakAt = -1;
            }
            lineWidth += c.Advance;
        }
        AddLine(first, cells.Count, 1f);
    }

    private bool CanBreakBefore(int k)
    {
        var prev = cells[k - 1];
        var c = cells[k];
        if (c.IsSpace) return false;
        if (c.NoBreakBefore || prev.NoBreakAfter) return false;
        return prev.IsSpace || prev.Breakable || prev.IsSprite || c.Breakable || c.IsSprite;
    }

    private void AddLine(int first, int end, float emptyScale)
    {
        int e = end;
        while (e > first && cells[e - 1].IsSpace) e--; // trailing spaces take no room
        float maxScale = 0f;
        for (int i = first; i < e; i++) maxScale = MathF.Max(maxScale, cells[i].Scale);
        if (maxScale <= 0f) maxScale = emptyScale;
        lines.Add(new Line { First = first, End = e, MaxScale = maxScale });
    }

    private void PlaceRuns(ReadOnlySpan<char> text, float fontSize, float width, float height, float lineSpacing,
        HorizontalAlignment hAlign, VerticalAlignment vAlign, IGraphicsBackend measurer, float ppu)
    {
        float total = 0f;
        for (int l = 0; l < lines.Count; l++)
            total += fontSize * lines[l].MaxScale * (l == lines.Count - 1 ? 1f : lineSpacing);
        Height = total;
        float y = vAlign switch
        {
            VerticalAlignment.Middle => (height - total) * 0.5f,
            VerticalAlignment.Bottom => height - total,
            _ => 0f,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float lineSize = fontSize * line.MaxScale;
            int firstRun = runs.Count;
            float x = 0f;
            int i = line.First;
            while (i < line.End)
            {
                var c = cells[i];
                if (c.IsSprite)
                {
                    float s = fontSize * c.Scale;
                    runs.Add(new TextRun(c.Start, 0, x, y + (lineSize - s) * 0.8f, c.Advance, s, l, true));
                    x += c.Advance;
                    i++;
                    continue;
                }
                int j = i + 1;
                while (j < line.End && !cells[j].IsSprite && cells[j].Scale == c.Scale && cells[j].Start == cells[j - 1].Start + cells[j - 1].Length) j++;
                int start = c.Start;
                int length = cells[j - 1].Start + cells[j - 1].Length - start;
                float size = fontSize * c.Scale;
                float w = measurer.MeasureText(text.Slice(start, length), size * ppu).X / ppu;
                runs.Add(new TextRun(start, length, x, y + (lineSize - size) * 0.8f, w, size, l, false));
                x += w;
                i = j;
            }
            Width = MathF.Max(Width, x);
            float shift = hAlign switch
            {
                HorizontalAlignment.Center => (width - x) * 0.5f,
                HorizontalAlignment.Right => width - x,
                _ => 0f,
            };
            if (shift != 0f)
                for (int r = firstRun; r < runs.Count; r++) runs[r] = runs[r] with { X = runs[r].X + shift };
            y += lineSize * lineSpacing;
        }
    }

    /// <summary>Chinese, Japanese and Korean characters and full-width forms: a line may break around each.</summary>
    public static bool IsCjk(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF');

    private const string ClosingPunctuation = "，。！？、：；）」』》〉】…,.!?:;)]}%";
    private const string OpeningPunctuation = "（「『《〈【([{";
}
