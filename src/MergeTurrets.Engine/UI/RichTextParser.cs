using System.Globalization;

namespace MergeTurrets.Engine.UI;

/// <summary>
/// Reads the label tags the game uses: "&lt;size=N%&gt;" (following text at N % of the label's
/// size, until "&lt;/size&gt;"), "&lt;br&gt;" (a line break; a newline does the same) and
/// "&lt;sprite=0&gt;" (the coin icon). Anything else in angle brackets, and a "&lt;" that is never
/// closed, is ordinary text.
/// </summary>
public static class RichTextParser
{
    /// <summary>Index of the coin icon.</summary>
    public const int CoinSprite = 0;

    /// <summary>Fills <paramref name="tokens"/> (cleared first) with the pieces of <paramref name="text"/>. Allocates nothing once the list has room.</summary>
    public static void Parse(ReadOnlySpan<char> text, List<RichTextToken> tokens, bool richText = true)
    {
        tokens.Clear();
        if (text.IsEmpty) return;
        float scale = 1f;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { tokens.Add(new RichTextToken(RichTextTokenKind.LineBreak, i, 1, scale)); i++; continue; }
            if (c == '\r') { i++; continue; }
            if (c == '<' && richText && TryTag(text, i, ref scale, tokens, out int end)) { i = end; continue; }
            AddChar(tokens, i, scale);
            i++;
        }
    }

    private static void AddChar(List<RichTextToken> tokens, int index, float scale)
    {
        int last = tokens.Count - 1;
        if (last >= 0)
        {
            var t = tokens[last];
            if (t.Kind == RichTextTokenKind.Text && t.SizeScale == scale && t.Start + t.Length == index)
            {
                tokens[last] = t with { Length = t.Length + 1 };
                return;
            }
        }
        tokens.Add(new RichTextToken(RichTextTokenKind.Text, index, 1, scale));
    }

    /// <summary>Reads a known tag at <paramref name="open"/>; false leaves the '&lt;' as text.</summary>
    private static bool TryTag(ReadOnlySpan<char> text, int open, ref float scale, List<RichTextToken> tokens, out int end)
    {
        end = open;
        int close = -1;
        for (int j = open + 1; j < text.Length; j++)
        {
            if (text[j] == '>') { close = j; break; }
            if (text[j] == '<') return false;
        }
        if (close < 0) return false;
        var body = text.Slice(open + 1, close - open - 1).Trim();
        end = close + 1;

        if (body.Equals("br", StringComparison.OrdinalIgnoreCase) || body.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            tokens.Add(new RichTextToken(RichTextTokenKind.LineBreak, open, close - open + 1, scale));
            return true;
        }
        if (body.Equals("/size", StringComparison.OrdinalIgnoreCase)) { scale = 1f; return true; }
        if (StartsWithKey(body, "size", out var sizeValue) && sizeValue.Length > 1 && sizeValue[^1] == '%'
            && float.TryParse(sizeValue[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out float percent)
            && percent > 0f && percent <= 1000f)
        {
            scale = percent / 100f;
            return true;
        }
        if (StartsWithKey(body, "sprite", out var spriteValue)
            && int.TryParse(spriteValue, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index == CoinSprite)
        {
            tokens.Add(new RichTextToken(RichTextTokenKind.Sprite, open, close - open + 1, scale, index));
            return true;
        }
        end = open;
        return false;
    }

    private static bool StartsWithKey(ReadOnlySpan<char> body, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (body.Length <= key.Length + 1 || !body.StartsWith(key, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = body[key.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim().Trim('"');
        return true;
    }
}
