namespace PelkoGames;

/// <summary>
/// Money texts for the labels that change in play: an amount is written into the caller's
/// characters (usually through <see cref="SpanText"/>), which the label copies into its own
/// (<c>Label.SetText</c>), so a new amount makes no string at all.
/// </summary>
public static class BigNumberText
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
}
