using System.Globalization;

namespace PelkoGames;

public static partial class Utility
{
    /// <summary>
    /// The text every money amount is shown with: whole numbers up to 999 (9999 with
    /// <paramref name="showUpTo10k"/>), then K with one decimal, M with one decimal, B with two,
    /// and past 1000B the next thousands in the same way with two decimals: T, Qa, Qi, Sx, Sp,
    /// Oc, No, Dc (the last one takes every larger value). With <see cref="Notation"/> set to
    /// scientific, amounts that would show in M or above read "1.58e14" instead.
    /// The value is taken to 15 significant digits first, then scaled and rounded half away from
    /// zero on those digits exactly; trailing zeros and a bare decimal point are dropped.
    /// Below 0.1 (negatives included, unless they reach K) the text is "0"; a value of at least
    /// 0.1 that rounds to nothing gives the empty text. NaN and infinities give "0".
    /// Allocates the returned string only (constants for "0" and the empty text).
    /// </summary>
    public static string FormatBigNumbers(double num, bool showUpTo10k = false)
    {
        Span<char> text = stackalloc char[BigNumberMaxLength];
        int n = FormatBigNumbers(num, text, showUpTo10k);
        if (n == 0) return string.Empty;
        if (n == 1 && text[0] == '0') return "0";
        return new string(text[..n]);
    }

    /// <summary>Room enough for any text of <see cref="FormatBigNumbers(double, Span{char}, bool)"/>.</summary>
    public const int BigNumberMaxLength = 360;

    /// <summary>The same text written into <paramref name="into"/> (at least <see cref="BigNumberMaxLength"/> long); returns its length. Allocates nothing.</summary>
    public static int FormatBigNumbers(double num, Span<char> into, bool showUpTo10k = false) =>
        FormatBigNumbers(num, into, showUpTo10k, Notation);

    /// <summary>The text in the given notation, whatever the player chose.</summary>
    public static string FormatBigNumbers(double num, bool showUpTo10k, NumberNotation notation)
    {
        Span<char> text = stackalloc char[BigNumberMaxLength];
        int n = FormatBigNumbers(num, text, showUpTo10k, notation);
        return n == 0 ? string.Empty : new string(text[..n]);
    }

    /// <summary>
    /// How money is shown in this thread (the game runs on one; tests run games side by side).
    /// The options drawer sets it from the player's choice.
    /// </summary>
    public static NumberNotation Notation { get => notation; set => notation = value; }

    [ThreadStatic] private static NumberNotation notation;

    /// <summary>Units past B, a thousand times apart.</summary>
    private static readonly string[] LargeUnits = ["T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc"];
    private static readonly double[] LargeUnitStarts = [1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33];

    public static int FormatBigNumbers(double num, Span<char> into, bool showUpTo10k, NumberNotation notation)
    {
        if (!double.IsFinite(num)) return Zero(into);
        double limit = showUpTo10k ? 9999d : 999d;
        if (notation == NumberNotation.Scientific && (num > 999999d || num < -999999d)) return Scientific(num, into);
        if (num > 999999999999d || num < -999999999999d)
        {
            // T is 10^12; each later unit a thousand times more, Dc takes the rest.
            double magnitude = Math.Abs(num);
            int unit = 0;
            while (unit < LargeUnits.Length - 1 && magnitude >= LargeUnitStarts[unit + 1]) unit++;
            return Compose(num, 12 + 3 * unit, 2, LargeUnits[unit], into);
        }
        if (num > 999999999d || num < -999999999d) return Compose(num, 9, 2, "B", into);
        if (num > 999999d || num < -999999d) return Compose(num, 6, 1, "M", into);
        if (num > limit || num < -limit) return Compose(num, 3, 1, "K", into);
        if (num < 0.1d) return Zero(into);
        return Compose(num, 0, 0, "", into);
    }

    private static int Zero(Span<char> into)
    {
        into[0] = '0';
        return 1;
    }

    private const int SignificantDigits = 15;

    /// <summary>
    /// Writes |num| / 10^<paramref name="shift"/> with at most <paramref name="decimals"/> decimals.
    /// The 15 significant digits come from the runtime's correctly rounded scientific format; all
    /// later steps are integer arithmetic on those digits, so nothing is lost at any magnitude.
    /// </summary>
    private static int Compose(double num, int shift, int decimals, string unit, Span<char> text)
    {
        Span<char> sci = stackalloc char[32];
        if (!Math.Abs(num).TryFormat(sci, out int sciLength, "E14", CultureInfo.InvariantCulture)) return Zero(text);
        sci = sci[..sciLength];

        // "d.ddddddddddddddE+xxx": the mantissa as a 15-digit integer and its power of ten.
        long mantissa = sci[0] - '0';
        for (int i = 2; i < SignificantDigits + 1; i++) mantissa = mantissa * 10 + (sci[i] - '0');
        int e = SignificantDigits + 1;
        bool negativeExponent = sci[e + 1] == '-';
        int exponent = 0;
        for (int i = e + 2; i < sci.Length; i++) exponent = exponent * 10 + (sci[i] - '0');
        if (negativeExponent) exponent = -exponent;

        // value * 10^decimals / 10^shift = mantissa * 10^scale
        int scale = exponent - (SignificantDigits - 1) + decimals - shift;

        // Digits of the rounded, scaled integer (at most 15 + 308 + 2).
        Span<char> digits = stackalloc char[352];
        int count;
        if (scale >= 0)
        {
            count = WriteDigits(mantissa, digits);
            digits.Slice(count, scale).Fill('0');
            count += scale;
        }
        else
        {
            long rounded = 0;
            int drop = -scale;
            if (drop <= SignificantDigits)
            {
                long divisor = Pow10(drop);
                rounded = mantissa / divisor;
                if ((mantissa % divisor) * 2 >= divisor) rounded++;
            }
            if (rounded == 0) return 0;
            count = WriteDigits(rounded, digits);
        }

        int n = 0;
        if (num < 0) text[n++] = '-';
        int integerDigits = count - decimals;
        if (integerDigits <= 0) text[n++] = '0';
        else { digits[..integerDigits].CopyTo(text[n..]); n += integerDigits; }

        // The fraction, left-padded with zeros when the integer part is 0, trailing zeros dropped.
        int fractionEnd = decimals;
        while (fractionEnd > 0 && FractionDigit(digits, count, decimals, fractionEnd - 1) == '0') fractionEnd--;
        if (fractionEnd > 0)
        {
            text[n++] = '.';
            for (int i = 0; i < fractionEnd; i++) text[n++] = FractionDigit(digits, count, decimals, i);
        }
        unit.CopyTo(text[n..]);
        return n + unit.Length;
    }

    /// <summary>
    /// "1.58e14": three significant digits (trailing zeros dropped), rounded half away from zero
    /// on the value's 15 significant digits, then "e" and the power of ten.
    /// </summary>
    private static int Scientific(double num, Span<char> text)
    {
        Span<char> sci = stackalloc char[32];
        if (!Math.Abs(num).TryFormat(sci, out int sciLength, "E14", CultureInfo.InvariantCulture)) return Zero(text);
        sci = sci[..sciLength];
        long mantissa = sci[0] - '0';
        for (int i = 2; i < SignificantDigits + 1; i++) mantissa = mantissa * 10 + (sci[i] - '0');
        int e = SignificantDigits + 1;
        int exponent = 0;
        for (int i = e + 2; i < sci.Length; i++) exponent = exponent * 10 + (sci[i] - '0');
        if (sci[e + 1] == '-') exponent = -exponent;

        long divisor = Pow10(SignificantDigits - 3);
        long shown = mantissa / divisor;
        if ((mantissa % divisor) * 2 >= divisor) shown++;
        if (shown >= 1000) { shown /= 10; exponent++; }

        int n = 0;
        if (num < 0) text[n++] = '-';
        text[n++] = (char)('0' + shown / 100);
        int tenths = (int)(shown / 10 % 10), hundredths = (int)(shown % 10);
        if (tenths != 0 || hundredths != 0)
        {
            text[n++] = '.';
            text[n++] = (char)('0' + tenths);
            if (hundredths != 0) text[n++] = (char)('0' + hundredths);
        }
        text[n++] = 'e';
        exponent.TryFormat(text[n..], out int written, default, CultureInfo.InvariantCulture);
        return n + written;
    }

    /// <summary>The i-th decimal of a digit run whose last <paramref name="decimals"/> digits are the fraction.</summary>
    private static char FractionDigit(ReadOnlySpan<char> digits, int count, int decimals, int i)
    {
        int index = count - decimals + i;
        return index < 0 ? '0' : digits[index];
    }

    private static int WriteDigits(long value, Span<char> into)
    {
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    private static long Pow10(int exponent)
    {
        long p = 1;
        for (int i = 0; i < exponent; i++) p *= 10;
        return p;
    }
}

/// <summary>How money amounts are written: with units (K, M, B, T…) or as "1.58e14".</summary>
public enum NumberNotation
{
    Units = 0,
    Scientific = 1,
}
