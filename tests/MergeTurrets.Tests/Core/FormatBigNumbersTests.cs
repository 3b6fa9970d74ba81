/*
 * Pins down the text that money amounts become, in unit suffixes and in scientific notation. Two
 * tables list values with their exact text, and the tests after them cover the span-based writer:
 * that it follows the current notation, cuts at the end of a short span, allocates nothing and
 * agrees with the string form. The notation is a static setting, so the test that changes it must
 * put it back.
 */
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class FormatBigNumbersTests
{
    /// <summary>
    /// Each row is the value, showUpTo10k and the text. Ties round away from zero, so 2.5 gives 3.
    /// K and M keep one decimal and larger units two, with trailing zeros dropped: 1234 is 1.2K,
    /// 1234567890 is 1.23B. The unit is chosen before rounding, so 999999 stays 1000K. The flag
    /// delays K until past 9999. Values from 0.1 to below 0.5 give empty text, and Dc is the last
    /// unit, so 1e36 is 1000Dc.
    /// </summary>
    public static TheoryData<double, bool, string> Cases => new()
    {
        // whole numbers up to the limit
        { 999, false, "999" },
        { 12.5, false, "13" },
        { 2.5, false, "3" },
        { 0.5, false, "1" },
        { 12.499999999999998, false, "13" },   // 15 significant digits make it 12.5 first
        { 9999, true, "9999" },
        // below 0.1, negatives that do not reach K, and a value that rounds to nothing
        { 0.05, false, "0" },
        { 0, false, "0" },
        { -500, false, "0" },
        { -1500, true, "0" },
        { 0.3, false, "" },
        { 0.1, false, "" },
        { 0.3, true, "" },
        // K
        { 999.4, false, "1K" },
        { 1000, false, "1K" },
        { 1234, false, "1.2K" },
        { 1150, false, "1.2K" },
        { 1050, false, "1.1K" },
        { 1049.99, false, "1K" },
        { 999999, false, "1000K" },
        { -1500, false, "-1.5K" },
        { 10000, true, "10K" },
        { 9999.4, true, "10K" },
        { -10000, true, "-10K" },
        // M
        { 1250000, false, "1.3M" },
        { 1249999.9999999998, false, "1.3M" },  // a tie once reduced to 15 digits
        { 999999.5, false, "1M" },
        { 999999999, false, "1000M" },
        { -2500000, false, "-2.5M" },
        // B
        { 1000000000, false, "1B" },
        { 1234567890, false, "1.23B" },
        { 123456789012, false, "123.46B" },
        { 999999999999, false, "1000B" },
        { -999999999.5, false, "-1B" },
        // past 1000B, the same rules a thousand apart
        { 1e12, false, "1T" },
        { -1e12, true, "-1T" },
        { 157689.41e9, false, "157.69T" },
        { 999999999999999, false, "1000T" },
        { 1e15, false, "1Qa" },
        { 1e20, false, "100Qi" },
        { 123456789012345678, false, "123.46Qa" },
        { 2.5e21, false, "2.5Sx" },
        { 1e24, false, "1Sp" },
        { 1e27, false, "1Oc" },
        { 1e30, false, "1No" },
        { 4.56e33, false, "4.56Dc" },
        { 1e36, false, "1000Dc" },
        // not numbers: a safe text
        { double.NaN, false, "0" },
        { double.PositiveInfinity, false, "0" },
        { double.NegativeInfinity, true, "0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Formats_money_as_shown_on_every_label(double value, bool showUpTo10k, string expected) =>
        Assert.Equal(expected, Utility.FormatBigNumbers(value, showUpTo10k));

    /// <summary>
    /// Rounding to three digits can carry into the power: 9.995e14 becomes 10.00e14 and is written
    /// 1e15, while 9.994e14 stays 9.99e14. The power form starts at exactly one million.
    /// </summary>
    public static TheoryData<double, string> ScientificCases => new()
    {
        // below a million the units stay: they read well
        { 999999, "1000K" },
        { 1234, "1.2K" },
        { 12, "12" },
        { 1000000, "1e6" },
        { 157689.41e9, "1.58e14" },
        { 1.5e7, "1.5e7" },
        { 9.995e14, "1e15" },
        { 9.994e14, "9.99e14" },
        { -2.5e9, "-2.5e9" },
        { 1e300, "1e300" },
        { double.NaN, "0" },
    };

    [Theory]
    [MemberData(nameof(ScientificCases))]
    public void Scientific_notation_writes_three_digits_and_the_power_of_ten(double value, string expected) =>
        Assert.Equal(expected, Utility.FormatBigNumbers(value, false, NumberNotation.Scientific));

    [Fact]
    public void A_label_written_again_follows_a_change_of_notation()
    {
        Span<char> text = stackalloc char[16];
        // The finally block restores Units even when an assertion fails, since the static would
        // otherwise change the text in later tests.
        try
        {
            Assert.Equal("157.69T", new string(text[..BigNumberText.Write(157689.41e9, text)]));
            // Write is given no notation here, so it must read the static on each call; the same
            // value and span then give a different text.
            Utility.Notation = NumberNotation.Scientific;
            Assert.Equal("1.58e14", new string(text[..BigNumberText.Write(157689.41e9, text)]));
        }
        finally { Utility.Notation = NumberNotation.Units; }
    }

    [Fact]
    public void Huge_values_keep_all_their_integer_digits()
    {
        // Dc stands for 1e33, so 1e300 leaves 1e267 in front of it: a 1 and 267 zeros, without
        // digits of binary rounding.
        string text = Utility.FormatBigNumbers(1e300);
        Assert.Equal("1" + new string('0', 267) + "Dc", text);
        Assert.EndsWith("Dc", Utility.FormatBigNumbers(double.MaxValue));
    }

    [Fact]
    public void Written_into_a_short_span_the_text_is_whole_or_cut_and_nothing_is_allocated()
    {
        Span<char> text = stackalloc char[8];
        // A first call outside the measured stretch, so one-time set-up costs are not counted as
        // allocations.
        BigNumberText.Write(1, text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int price = BigNumberText.Write(1234, text, showUpTo10k: true);
        // The length returned by the first write is where the second starts. "1234" and "1.3M" are
        // four characters each, so together they fill the span of 8 exactly.
        int coins = BigNumberText.Write(1250000, text[price..]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("12341.3M", new string(text[..(price + coins)]));
        Assert.Equal(8, BigNumberText.Write(1e300, text)); // 268 characters: the first 8 fit
        Assert.Equal("10000000", new string(text));
    }

    [Fact]
    public void The_span_form_writes_the_same_text_as_the_string_form()
    {
        // The buffer must hold the longest text, that of double.MaxValue, or the span form would
        // be cut and differ from the string.
        Span<char> buffer = stackalloc char[Utility.BigNumberMaxLength];
        foreach (double v in new[] { 0, 0.05, 0.1, 7, 999, 1000, 1234567, -5e6, 1e300, double.MaxValue, double.NaN })
        {
            int n = Utility.FormatBigNumbers(v, buffer);
            Assert.Equal(Utility.FormatBigNumbers(v), new string(buffer[..n]));
        }
    }
}
