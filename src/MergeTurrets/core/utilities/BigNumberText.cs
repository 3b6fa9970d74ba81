namespace PelkoGames;

/// <summary>
/// A money label's last text: <see cref="Format"/> gives back the previous string while the value
/// does not change, so a label refreshed every frame allocates only when its amount moves.
/// Keep it in a plain (not readonly) field of the label's owner: a copy starts empty.
/// </summary>
public struct BigNumberText
{
    private double lastValue;
    private bool lastShowUpTo10k;
    private string? lastText;

    public string Format(double value, bool showUpTo10k = false)
    {
        if (lastText is not null && lastShowUpTo10k == showUpTo10k && lastValue.Equals(value)) return lastText;
        lastValue = value;
        lastShowUpTo10k = showUpTo10k;
        lastText = Utility.FormatBigNumbers(value, showUpTo10k);
        return lastText;
    }
}
