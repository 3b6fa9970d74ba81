/*
 * Checks how rich text is split into tokens of text, line breaks and sprites, each with a size
 * scale. Describe runs the parser and folds the tokens into one string, so a case is just an input
 * and its expected notation.
 */
using System.Globalization;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Tests.Engine;

public class UIRichTextTests
{
    /// <summary>Tokens written compactly: text as [chars@scale], a break as /, the coin as $@scale.</summary>
    private static string Describe(string text, bool rich = true)
    {
        var tokens = new List<RichTextToken>();
        RichTextParser.Parse(text, tokens, rich);
        var parts = new List<string>();
        foreach (var t in tokens)
        {
            string scale = t.SizeScale.ToString("0.##", CultureInfo.InvariantCulture);
            // Text tokens hold only a start and a length into the source string, so the characters
            // are cut from the input here. Any kind other than text or line break is written as a
            // sprite.
            parts.Add(t.Kind switch
            {
                RichTextTokenKind.Text => "[" + text.Substring(t.Start, t.Length) + "@" + scale + "]",
                RichTextTokenKind.LineBreak => "/",
                _ => "$" + t.SpriteIndex + "@" + scale,
            });
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// A size tag lasts until it is changed or closed: "&lt;size=50%&gt;a&lt;/size&gt;b" gives a at
    /// 0.5 and b back at 1. Unknown tags, unreadable or zero sizes, sprite indices such as 1 and
    /// unclosed tags must survive as literal text. In "&lt;&lt;br&gt;" the first bracket stays text
    /// while the tag behind it still breaks the line.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "[abc@1]")]
    [InlineData("等级<size=150%>3", "[等级@1] [3@1.5]")]
    [InlineData("1.5K<br><size=120%><sprite=0>", "[1.5K@1] / $0@1.2")]
    [InlineData("1.5<size=70%>K", "[1.5@1] [K@0.7]")]
    [InlineData("<size=50%>a</size>b", "[a@0.5] [b@1]")]
    [InlineData("a<BR>b", "[a@1] / [b@1]")]
    [InlineData("a\nb", "[a@1] / [b@1]")]
    [InlineData("<b>x</b>", "[<b>x</b>@1]")]
    [InlineData("<sprite=1>", "[<sprite=1>@1]")]
    [InlineData("<size=abc%>x", "[<size=abc%>x@1]")]
    [InlineData("<size=0%>x", "[<size=0%>x@1]")]
    [InlineData("a<size=150%", "[a<size=150%@1]")]
    [InlineData("a < b<br>c", "[a < b@1] / [c@1]")]
    [InlineData("<<br>", "[<@1] /")]
    [InlineData("x<>", "[x<>@1]")]
    public void Tags_are_read_and_anything_else_stays_text(string input, string expected)
    {
        Assert.Equal(expected, Describe(input));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown_as_they_stand()
    {
        Assert.Equal("[a<br>b@1]", Describe("a<br>b", rich: false));
    }
}
