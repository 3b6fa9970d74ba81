/*
 * Compares the code points mapped by the font in the repository with the text the game needs:
 * fixed character groups, the GB2312 level 1 set and each non-ASCII character in the sources. The
 * font is parsed once into a lazy set that the coverage tests share. Paths start from the
 * repository root, found by climbing from the test output folder, so the tests need a checkout
 * around them.
 */
using System.Text;
using MergeTurrets.Desktop.Rendering;

namespace MergeTurrets.Tests.Desktop;

/// <summary>The committed font covers what the game writes; regenerate it with tools/make_font_subset.py.</summary>
public sealed class FontSubsetTests
{
    /// <summary>
    /// Parsed on first use. A failed read or assertion in here is kept by Lazy and thrown again to
    /// each test that asks for the set.
    /// </summary>
    private static readonly Lazy<HashSet<int>> mapped = new(() =>
    {
        var info = FontFileInfo.Read(File.ReadAllBytes(FontPath));
        Assert.NotNull(info);
        return info!.MappedCodepoints();
    });

    private static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "MergeTurrets.slnx"))) return dir.FullName;
            throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    private static string FontPath => Path.Combine(RepoRoot, "assets", "fonts", "NotoSansSC-Subset.otf");

    [Fact]
    public void Font_is_copied_next_to_the_executable_and_is_small()
    {
        Assert.True(File.Exists(RaylibText.DefaultFontPath), RaylibText.DefaultFontPath);
        // The size is that of the font under assets, while the line above looks for the copy the
        // game loads.
        Assert.InRange(new FileInfo(FontPath).Length, 100_000, 4_000_000);
        Assert.True(File.Exists(Path.Combine(RepoRoot, "assets", "fonts", "OFL.txt")));
    }

    [Fact]
    public void Font_metrics_are_those_of_a_cjk_face()
    {
        var info = FontFileInfo.Read(File.ReadAllBytes(FontPath))!;
        Assert.Equal(1000, info.UnitsPerEm);
        Assert.InRange(info.TypoAscender, 700, 1000);
        Assert.InRange(info.LineToEm, 1.1f, 1.6f);
    }

    [Theory]
    [InlineData("printable ASCII", " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~")]
    [InlineData("CJK punctuation", "\u3000、。〈〉《》「」『』【】〔〕")]
    [InlineData("full-width forms", "！（），．：；？０９ＡＺ～￥")]
    [InlineData("UI symbols", "×·…¥$%←→↑↓✓")]
    [InlineData("common UI words", "等级新炮台融合金币离线收益免费领取设置音效震动")]
    public void Font_maps_the_required_characters(string group, string characters) =>
        AssertMapped(group, characters.AsSpan());

    [Fact]
    public void Font_maps_all_gb2312_level_one_hanzi()
    {
        // Registration has to come first: without the provider .NET does not know the name gb2312
        // and GetEncoding throws.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312", EncoderFallback.ExceptionFallback, DecoderFallback.ReplacementFallback);
        var text = new StringBuilder();
        for (int hi = 0xB0; hi <= 0xD7; hi++)
            for (int lo = 0xA1; lo <= 0xFE; lo++)
            {
                // Leaving the inner loop here also ends the outer one, as D7 is its last lead
                // byte.
                if (hi == 0xD7 && lo > 0xF9) break;   // level 1 ends at D7F9 (the codec fills the rest from GBK)
                string c = gb.GetString([(byte)hi, (byte)lo]);
                if (c.Length == 1 && c[0] != '\uFFFD') text.Append(c);
            }
        // Rows B0 to D6 are 39 full rows of 94, 3666 in all, and D7 adds 89 (A1 to F9), which
        // makes 3755. A pair the codec cannot decode was skipped above and shows up here as a
        // short count.
        Assert.Equal(3755, text.Length);
        AssertMapped("GB2312 level 1", text.ToString());
    }

    [Fact]
    public void Font_maps_every_character_written_in_the_sources()
    {
        var src = Path.Combine(RepoRoot, "src");
        var files = new List<string>(Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories));
        foreach (var json in Directory.EnumerateFiles(src, "*.json", SearchOption.AllDirectories))
            if (json.Split(Path.DirectorySeparatorChar).Contains("Resources")) files.Add(json);
        // A set, so a character repeated in one file is reported once, and sorted, so the failure
        // message has a steady order.
        var missing = new SortedSet<string>();
        foreach (var file in files)
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file);
            // Runes join surrogate pairs into one code point. ASCII is passed over because line
            // breaks and tabs have no need of a glyph, and the printable part has its own test
            // row.
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value > 0x7F && !mapped.Value.Contains(rune.Value))
                    missing.Add($"{rune} (U+{rune.Value:X4}) in {Path.GetRelativePath(RepoRoot, file)}");
        }
        Assert.True(missing.Count == 0, "not in the font, rerun tools/make_font_subset.py:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Gathers all the missing characters before failing, so one run shows the whole gap of a
    /// group.
    /// </summary>
    private static void AssertMapped(string group, ReadOnlySpan<char> characters)
    {
        var missing = new StringBuilder();
        foreach (var rune in characters.EnumerateRunes())
            if (!mapped.Value.Contains(rune.Value)) missing.Append(rune.ToString()).Append(' ');
        Assert.True(missing.Length == 0, $"{group}: not in the font: {missing}");
    }
}
