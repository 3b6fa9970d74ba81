using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UILabelTests
{
    // The headless measurer gives Latin characters 0.55 of the size and Chinese ones the full size,
    // so at font size 10 a Latin character is 5.5 units wide and a Chinese one 10.
    private static Label MakeLabel(GameWorld world, string text, float width, float fontSize = 10f, bool wrap = true)
    {
        var r = Element(world, "label", new Vector2(0.5f, 0.5f), new Vector2(width, 200));
        var label = r.GameObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Wrap = wrap;
        label.Text = text;
        return label;
    }

    private static string[] Lines(Label label)
    {
        label.EnsureLayout();
        var lines = new string[label.LineCount];
        for (int i = 0; i < lines.Length; i++) lines[i] = label.GetLineText(i);
        return lines;
    }

    [Theory]
    [InlineData("一二三四五六七八九十", 45f, "一二三四|五六七八|九十")]        // Chinese wraps between any two characters
    [InlineData("hello world foo", 62f, "hello world|foo")]                  // Latin wraps at spaces
    [InlineData("hello world foo", 40f, "hello|world|foo")]
    [InlineData("abcdefghij", 30f, "abcde|fghij")]                           // a word longer than the line is cut
    [InlineData("一二三，四", 30f, "一二|三，四")]                           // no line starts with a comma
    [InlineData("购买炮台 buy", 45f, "购买炮台|buy")]
    [InlineData("a<br>b<br><br>c", 100f, "a|b||c")]
    [InlineData("1.5K<br><size=120%><sprite=0>", 100f, "1.5K|¤")]
    [InlineData("等级<size=150%>12", 100f, "等级12")]
    public void Text_wraps_inside_the_rect(string text, float width, string expected)
    {
        var (world, _) = NewWorld();
        Assert.Equal(expected, string.Join("|", Lines(MakeLabel(world, text, width))));
        // Given as characters rather than a string, the text is read and laid out the same.
        var fromChars = MakeLabel(world, "", width);
        fromChars.SetText(text.ToCharArray());
        Assert.Equal(expected, string.Join("|", Lines(fromChars)));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_start_new_lines()
    {
        var (world, _) = NewWorld();
        Assert.Equal(new[] { "一二三四五六七八九十", "x" }, Lines(MakeLabel(world, "一二三四五六七八九十<br>x", 30f, wrap: false)));
    }

    [Fact]
    public void Runs_are_aligned_in_the_rect_and_bigger_parts_share_the_baseline()
    {
        var (world, _) = NewWorld();
        var label = MakeLabel(world, "等级<size=150%>3", 100f);
        label.HorizontalAlignment = HorizontalAlignment.Right;
        label.VerticalAlignment = VerticalAlignment.Top;
        label.EnsureLayout();
        var runs = label.Runs;
        Assert.Equal(2, runs.Count);
        // "等级" is 20 wide, "3" at size 15 is 8.25: the line ends at the right edge.
        Assert.Equal(100f, runs[1].X + runs[1].Width, 0.01f);
        Assert.Equal(100f - 28.25f, runs[0].X, 0.01f);
        Assert.Equal(15f, runs[1].Size, 0.01f);
        // Baselines (top + 0.8 size) meet.
        Assert.Equal(runs[1].Y + 0.8f * 15f, runs[0].Y + 0.8f * 10f, 0.01f);

        label.VerticalAlignment = VerticalAlignment.Middle;
        label.EnsureLayout();
        Assert.Equal((200f - 15f) / 2f, label.Runs[1].Y, 0.01f);
    }

    [Fact]
    public void Text_is_drawn_at_the_pixel_size_of_the_window()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            var (world, _) = NewWorld(w, h);
            var label = MakeLabel(world, "币<sprite=0>", 200f, fontSize: 40f);
            var g = new RecordingGraphics();
            world.Canvas.Draw(g);
            var text = Assert.Single(g.Texts);
            Assert.Equal("币", text.text);
            Assert.Equal(40f * world.Canvas.Scale, text.size, 0.01f);
            Assert.Contains("circle", g.Calls); // the coin
            _ = label;
        }
    }

    [Fact]
    public void A_new_text_or_rect_lays_the_label_out_again()
    {
        var (world, _) = NewWorld();
        var label = MakeLabel(world, "一二三四", 45f);
        Assert.Single(Lines(label));
        label.GetComponent<UIRect>()!.SizeDelta = new Vector2(25, 200);
        Assert.Equal(2, Lines(label).Length);
        label.Text = "一";
        Assert.Single(Lines(label));
    }

    [Fact]
    public void A_label_with_a_minimum_size_shrinks_until_the_text_fits()
    {
        var (world, _) = NewWorld();
        var label = MakeLabel(world, "123456789012", 40f, fontSize: 10f, wrap: false); // 66 wide at size 10
        label.MinFontSize = 4f;
        label.EnsureLayout();
        Assert.True(label.EffectiveFontSize < 10f && label.EffectiveFontSize >= 4f);
        Assert.True(label.PreferredWidth <= 40.01f, label.PreferredWidth.ToString());

        label.Text = "12";
        label.EnsureLayout();
        Assert.Equal(10f, label.EffectiveFontSize);
    }
}
