namespace PelkoGames;

/// <summary>
/// Money texts. <see cref="Write"/> writes an amount into the caller's characters, which a label
/// then copies into its own (<c>Label.SetText</c>): the labels that change in play use it and make
/// no string at all. <see cref="Format"/> is a label's last text as a string, given back while the
/// text does not change, for a text made once in a while; keep such a BigNumberText in a plain
/// (not readonly) field of the label's owner: a copy starts empty.
/// </summary>
public struct BigNumberText
{
    /// <summary>
    /// Writes the amount in the money format into <paramref name="into"/> and returns its length.
    /// Allocates nothing. Into a span shorter than <see cref="Utility.BigNumberMaxLength"/> it
    /// goes through the stack, and a text longer than the span is cut to it.
    /// </summary>
    public static int Write(double value, Span<char> into, bool showUpTo10k = false)
    {
        if (into.Length >= Utility.BigNumberMaxLength) return Utility.FormatBigNumbers(value, into, showUpTo10k);
        Span<char> text = stackalloc char[Utility.BigNumberMaxLength];
        int n = Math.Min(Utility.FormatBigNumbers(value, text, showUpTo10k), into.Length);
        text[..n].CopyTo(into);
        return n;
    }

    private double lastValue;
    private bool lastShowUpTo10k;
    private NumberNotation lastNotation;
    private string? lastText;

    public string Format(double value, bool showUpTo10k = false)
    {
        var notation = Utility.Notation;
        if (lastText is not null && lastShowUpTo10k == showUpTo10k && lastNotation == notation && lastValue.Equals(value)) return lastText;
        lastNotation = notation;
        lastValue = value;
        lastShowUpTo10k = showUpTo10k;
        // A new value often shows as the same text (12.31 and 12.34 are both "12"): keep the string.
        Span<char> text = stackalloc char[Utility.BigNumberMaxLength];
        int n = Utility.FormatBigNumbers(value, text, showUpTo10k);
        if (lastText is not null && text[..n].SequenceEqual(lastText)) return lastText;
        lastText = ShownTexts.Get(text[..n]);
        return lastText;
    }
}
