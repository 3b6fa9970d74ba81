/*
 * Checks two pieces of player logic without booting a game. One test queues gestures on a
 * PointerScript and reads them back frame by frame through Next, and the other passes a small
 * offer to CardChoice.Choose and compares the index it returns.
 */
using System.Numerics;
using MergeTurrets.AutoPlay;
using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Autoplay;

/// <summary>The finger's frames and the level-up preference, without a game.</summary>
public sealed class PlayerGestureTests
{
    [Fact]
    public void A_tap_is_a_press_then_a_release_on_the_same_point_and_a_drag_ends_pressed_on_its_target()
    {
        // Gestures queue up in call order, so the first two frames read belong to the tap and all
        // later ones to the drag.
        var finger = new PointerScript();
        var a = new Vector2(10, 20);
        var b = new Vector2(110, 220);
        finger.Tap(a);
        finger.Drag(a, b, 4);

        var tap1 = finger.Next();
        var tap2 = finger.Next();
        Assert.True(tap1.Held); Assert.Equal(a, tap1.WindowPosition);
        Assert.False(tap2.Held); Assert.Equal(a, tap2.WindowPosition);

        var frames = new List<MergeTurrets.Engine.Input.PointerState>();
        while (!finger.IsEmpty) frames.Add(finger.Next());
        Assert.Equal(a, frames[0].WindowPosition);
        Assert.True(frames[0].Held);
        // With 4 steps from (10, 20) to (110, 220), one step adds (25, 50), which gives (35, 70).
        Assert.Equal(new Vector2(35, 70), frames[1].WindowPosition); // a quarter of the way
        Assert.True(frames[^2].Held);
        Assert.Equal(b, frames[^2].WindowPosition); // still pressed over the target before letting go
        Assert.False(frames[^1].Held);
        Assert.Equal(b, frames[^1].WindowPosition);
        for (int i = 0; i < frames.Count - 1; i++) Assert.True(frames[i].Held);

        var rest = finger.Next(); // dry: released where it was
        Assert.False(rest.Held);
        Assert.Equal(b, rest.WindowPosition);
    }

    /// <summary>
    /// Expected is an index into the offer. IncreaseDmg wins the first case; in the third it sits
    /// at index 3, outside the three cards shown, so Ricochet at 2 is chosen. In the last case
    /// index 2 is taken, which leaves DropSpeed at 1 ahead of StunBullet.
    /// </summary>
    [Theory]
    [InlineData(new[] { IncrementType.StunBullet, IncrementType.DropSpeed, IncrementType.IncreaseDmg }, -1, 2)]
    [InlineData(new[] { IncrementType.OfflineIncome, IncrementType.Lightning, IncrementType.DropSpeed }, -1, 2)]
    [InlineData(new[] { IncrementType.OfflineIncome, IncrementType.StunBullet, IncrementType.Ricochet, IncrementType.IncreaseDmg }, -1, 2)] // only three cards are shown
    [InlineData(new[] { IncrementType.StunBullet, IncrementType.DropSpeed, IncrementType.IncreaseDmg }, 2, 1)] // the card taken for free is left out
    public void The_card_tapped_is_the_preferred_kind_among_the_cards_shown(IncrementType[] offered, int taken, int expected)
    {
        var offer = Array.ConvertAll(offered, t => new Increment(t));
        Assert.Equal(expected, CardChoice.Choose(offer, 3, taken));
    }
}
