using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class FormatBigNumbersTests
{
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
    public void A_cached_label_follows_a_change_of_notation()
    {
        var cache = new BigNumberText();
        try
        {
            Assert.Equal("157.69T", cache.Format(157689.41e9));
            Utility.Notation = NumberNotation.Scientific;
            Assert.Equal("1.58e14", cache.Format(157689.41e9));
        }
        finally { Utility.Notation = NumberNotation.Units; }
    }

    [Fact]
    public void Huge_values_keep_all_their_integer_digits()
    {
        string text = Utility.FormatBigNumbers(1e300);
        Assert.Equal("1" + new string('0', 267) + "Dc", text);
        Assert.EndsWith("Dc", Utility.FormatBigNumbers(double.MaxValue));
    }

    [Fact]
    public void Allocates_only_the_returned_text_and_the_cached_form_nothing_when_unchanged()
    {
        var cache = new BigNumberText();
        Utility.FormatBigNumbers(1234567);
        cache.Format(1234567);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Utility.FormatBigNumbers(1234567);
        long perCall = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        Assert.InRange(perCall, 1, 48); // one short string ("1.2M")

        before = GC.GetAllocatedBytesForCurrentThread();
        string first = cache.Format(1234567);
        for (int i = 0; i < 1000; i++) Assert.Same(first, cache.Format(1234567));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("1.2M", cache.Format(1234567));
        Assert.Equal("1.3M", cache.Format(1250000));
        Assert.Equal("1250", cache.Format(1250, showUpTo10k: true));
    }

    [Fact]
    public void A_new_value_with_the_same_text_keeps_the_string_without_allocating()
    {
        var cache = new BigNumberText();
        string first = cache.Format(12.31);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.Same(first, cache.Format(12.31 + i * 0.001));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("13", cache.Format(12.6));
        Assert.Equal("1.2K", cache.Format(1234));
        Assert.Equal("1234", cache.Format(1234, showUpTo10k: true));
    }

    [Fact]
    public void The_span_form_writes_the_same_text_as_the_string_form()
    {
        Span<char> buffer = stackalloc char[Utility.BigNumberMaxLength];
        foreach (double v in new[] { 0, 0.05, 0.1, 7, 999, 1000, 1234567, -5e6, 1e300, double.MaxValue, double.NaN })
        {
            int n = Utility.FormatBigNumbers(v, buffer);
            Assert.Equal(Utility.FormatBigNumbers(v), new string(buffer[..n]));
        }
    }
}
