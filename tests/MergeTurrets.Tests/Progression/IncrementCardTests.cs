/*
 * Fills the second card of a freshly created level-up screen through Initialize and compares its
 * three tinted parts, texts and icon. Each case builds its own world, so no tint is carried over
 * from another case.
 */
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Progression;
using MergeTurrets.UI;

namespace MergeTurrets.Tests.Progression;

/// <summary>A level-up card filled from an increment: its texts and its colour, and what a colour it cannot read leaves.</summary>
[Collection(GameStateCollection.Name)]
public sealed class IncrementCardTests
{
    /// <summary>
    /// Six hex digits give an opaque colour and eight carry their own alpha. Null marks a text that
    /// cannot be read, such as the one with five digits.
    /// </summary>
    [Theory]
    [InlineData("#4FC3F7", "4FC3F7FF")]
    [InlineData("#4FC3F780", "4FC3F780")]
    [InlineData("red", "FF0000FF")]
    [InlineData("", null)]
    [InlineData("#4FC3F", null)]
    [InlineData("4FC3F7", null)]   // hex needs its hash
    [InlineData("#GGGGGG", null)]
    [InlineData("reddish", null)]
    public void The_card_takes_the_increments_colour_or_keeps_its_own(string bgColor, string? expected)
    {
        var world = new GameWorld();
        var card = LevelUpScreen.Create(world).Cards[1];
        card.GameObject.SetActive(true);
        var increment = new Increment(IncrementType.Clone) { displayName = "分裂子弹", info = "子弹有几率复制小球", level = 4, bgColor = bgColor };

        card.Initialize(increment);

        // Without a readable colour the parts must still have the tint they were created with.
        var colour = expected is null ? LevelUpScreen.DefaultTint : Color.FromHex(expected);
        Assert.Equal(colour, card.upperSideColored!.Color);
        Assert.Equal(colour, card.iconBgColored!.Color);
        Assert.Equal(colour, card.rwBgColored!.Color);
        Assert.Equal("分裂子弹", card.nameTmp!.Text);
        // The card shows the level the pick would lead to, so a stored level of 4 reads as 5.
        Assert.Equal("等级 5", card.levelTmp!.Text);
        Assert.Same(IncrementIcons.For(IncrementType.Clone), card.incrementIcon!.Drawable);
        Assert.False(card.claimedObject!.ActiveSelf);
        Assert.False(card.rwIcon!.ActiveSelf);
    }
}
