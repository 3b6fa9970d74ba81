namespace MergeTurrets.Desktop.Rendering;

/// <summary>Walks UTF-16 text one Unicode code point at a time, without allocating.</summary>
internal static class Codepoints
{
    public const int Replacement = 0xFFFD;

    /// <summary>
    /// Reads the code point at <paramref name="index"/> and returns how many chars it took (1 or 2).
    /// A lone surrogate reads as U+FFFD.
    /// </summary>
    public static int Read(ReadOnlySpan<char> text, int index, out int codepoint)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c))
        {
            if (index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[index + 1]);
                return 2;
            }
            codepoint = Replacement;
            return 1;
        }
        codepoint = char.IsLowSurrogate(c) ? Replacement : c;
        return 1;
    }

    /// <summary>Code points that take no room and have no ink: controls, zero-width marks, variation selectors.</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 || cp == 0x7F
        || (cp >= 0x200B && cp <= 0x200F)
        || (cp >= 0xFE00 && cp <= 0xFE0F)
        || cp == 0xFEFF
        || (cp >= 0xE0100 && cp <= 0xE01EF);
}
