using System.Globalization;

namespace PelkoGames;

/// <summary>
/// Puts a label's text together in the caller's characters (a stack buffer sized for the
/// longest text), without a string: words, whole numbers, amounts in the money format. What
/// does not fit is cut. <see cref="Written"/> goes to <c>Label.SetText</c> or <c>WorldText.SetText</c>.
/// </summary>
public ref struct SpanText
{
    private readonly Span<char> into;
    private int length;

    public SpanText(Span<char> into) { this.into = into; }

    /// <summary>The characters written so far.</summary>
    public readonly ReadOnlySpan<char> Written => into[..length];

    public void Append(ReadOnlySpan<char> chars)
    {
        int n = Math.Min(chars.Length, into.Length - length);
        chars[..n].CopyTo(into[length..]);
        length += n;
    }

    public void Append(int value)
    {
        if (value.TryFormat(into[length..], out int n, default, CultureInfo.InvariantCulture)) length += n;
    }

    /// <summary>A number in a .NET format such as "0.0", invariant culture.</summary>
    public void Append(float value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(into[length..], out int n, format, CultureInfo.InvariantCulture)) length += n;
    }

    /// <summary>An amount in the money format (see <see cref="Utility.FormatBigNumbers(double, bool)"/>).</summary>
    public void AppendMoney(double amount, bool showUpTo10k = false) =>
        length += BigNumberText.Write(amount, into[length..], showUpTo10k);
}
