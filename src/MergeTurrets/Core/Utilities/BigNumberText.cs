namespace PelkoGames;

/// <summary>
/// A money label's last text: <see cref="Format"/> gives back the previous string while the text
/// does not change, so a label refreshed every frame allocates only when its shown amount moves.
/// Keep it in a plain (not readonly) field of the label's owner: a copy starts empty.
/// </summary>
public struct BigNumberText
{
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
