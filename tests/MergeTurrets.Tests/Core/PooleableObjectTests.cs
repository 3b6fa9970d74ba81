/*
 * Pins the integers behind the pooled-object kinds, so that renumbering or inserting a kind in the
 * middle fails here: one test samples single kinds, the other checks the whole range against
 * PoolableObjectDictionary.KindCount.
 */
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class PooleableObjectTests
{
    [Theory]
    [InlineData(PooleableObject.Bullet1, 0)]
    [InlineData(PooleableObject.Ball, 6)]
    [InlineData(PooleableObject.DollarGain, 8)]
    [InlineData(PooleableObject.PopVfx, 28)]
    [InlineData(PooleableObject.PopSound, 41)]
    [InlineData(PooleableObject.DollarBill, 54)]
    [InlineData(PooleableObject.CloneBullet, 60)]
    [InlineData(PooleableObject.Bulletvisual13, 88)]
    [InlineData(PooleableObject.StunStartVfx, 91)]
    [InlineData(PooleableObject.StunEndVfx, 92)]
    [InlineData(PooleableObject.ExplosionSound16, 110)]
    public void Kinds_keep_their_stored_numbers(PooleableObject kind, int value) => Assert.Equal(value, (int)kind);

    [Fact]
    public void There_are_111_kinds_numbered_0_to_110_without_gaps()
    {
        // Enum.GetValues returns the values in ascending order and repeats shared ones, so
        // comparing each with its index finds both gaps and duplicates: two kinds numbered 5 would
        // put 5 at index 6.
        var values = Enum.GetValues<PooleableObject>();
        Assert.Equal(111, values.Length);
        Assert.Equal(PoolableObjectDictionary.KindCount, values.Length);
        for (int i = 0; i < values.Length; i++) Assert.Equal(i, (int)values[i]);
        Assert.Equal(111, Enum.GetNames<PooleableObject>().Distinct().Count());
    }
}
