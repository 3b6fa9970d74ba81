/*
 * Covers the general helpers: seeded shuffles, rounding to multiples of 5, random vectors and
 * searching an object tree by name. The shuffle tests rest on repeatability, since the same seed
 * must give the same order. The vector test has no seed, so it checks only ranges over many draws.
 * The search test builds a small GameWorld tree by hand.
 */
using MergeTurrets.Engine.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class UtilityRandomTests
{
    /// <summary>
    /// The seeds include zero, a negative one and int.MaxValue, so seed arithmetic must neither
    /// throw nor lose entries at the extremes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void RandomNumbers_is_a_permutation_fixed_by_the_seed(int seed)
    {
        var first = Utility.RandomNumbers(5, 5, seed);
        var sorted = new List<int>(first);
        sorted.Sort();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, sorted);
        Assert.Equal(first, Utility.RandomNumbers(5, 5, seed));

        var prefix = Utility.RandomNumbers(10, 3, seed);
        // Asking for 3 of 10 gives the first 3 of the full order, so changing howMany does not
        // change which numbers come first.
        Assert.Equal(Utility.RandomNumbers(10, 10, seed).GetRange(0, 3), prefix);
    }

    /// <summary>
    /// The length is howMany limited to the range 0 to count: 9 of 5 gives 5, while a negative
    /// count or request gives an empty list instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(5, 9, 5)]
    [InlineData(5, -1, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(-4, 3, 0)]
    public void RandomNumbers_asks_for_no_more_than_there_are(int count, int howMany, int expectedLength) =>
        Assert.Equal(expectedLength, Utility.RandomNumbers(count, howMany, 3).Count);

    [Fact]
    public void Different_seeds_give_different_orders()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 20; seed++) seen.Add(string.Join(",", Utility.RandomNumbers(8, 8, seed)));
        // Eight items have 40320 orders, so 20 seeds should rarely collide; the loose bound of 10
        // tolerates some repeats but catches a seed that is ignored.
        Assert.True(seen.Count > 10);
    }

    /// <summary>
    /// Negative values mirror positive ones: 3 gives 5 and -3 gives -5. At the bottom of the range
    /// the nearest multiple, -2147483650, does not fit an int, so int.MinValue goes to -2147483645
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    [InlineData(7, 5)]
    [InlineData(8, 10)]
    [InlineData(12, 10)]
    [InlineData(13, 15)]
    [InlineData(-2, 0)]
    [InlineData(-3, -5)]
    [InlineData(-8, -10)]
    [InlineData(int.MaxValue, 2147483645)]
    [InlineData(int.MinValue, -2147483645)]
    public void RoundOff_goes_to_the_nearest_multiple_of_5(int value, int expected) =>
        Assert.Equal(expected, Utility.RoundOff(value));

    [Fact]
    public void RandomVector_stays_inside_each_range()
    {
        for (int i = 0; i < 200; i++)
        {
            var v = Utility.RandomVector(-1f, 1f, 10f, 20f, 5f, 5f);
            Assert.InRange(v.X, -1f, 1f);
            Assert.InRange(v.Y, 10f, 20f);
            // With equal bounds the result must be exactly that bound, hence no range here.
            Assert.Equal(5f, v.Z);
        }
    }

    [Fact]
    public void FindInChildren_searches_depth_first_with_the_object_itself_first()
    {
        var world = new GameWorld();
        var root = world.CreateObject("root");
        // Two objects are named bone at the same depth, and the one under a must win because a was
        // created before c. The hidden object shows that inactive ones are searched too.
        var a = root.CreateChild("a");
        var deep = a.CreateChild("bone");
        var c = root.CreateChild("c");
        c.CreateChild("bone");
        var inactive = c.CreateChild("hidden");
        inactive.SetActive(false);

        Assert.Same(root, root.FindInChildren("root"));
        Assert.Same(deep, root.FindInChildren("bone"));
        Assert.Same(inactive, root.FindInChildren("hidden"));
        Assert.Null(root.FindInChildren("nothing"));
    }
}
