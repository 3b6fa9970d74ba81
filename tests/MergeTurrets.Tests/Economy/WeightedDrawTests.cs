/*
 * Checks weighted picks in two ways. Scripted generators fix the exact number drawn, so each edge
 * of the walk over the weights has one known answer; seeded Random instances then check shares
 * over many draws. Next takes an upper index and an index to leave out, while NextUsingAllLevels
 * draws over the whole list. The repeat test replaces the static GameServices.Random instead of
 * passing a generator.
 */
using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Economy;

[Collection(GameStateCollection.Name)]
public class WeightedDrawTests
{
    /// <summary>A generator that returns fixed numbers, to pin the walk.</summary>
    private sealed class FixedRandom(params double[] values) : Random
    {
        /// <summary>
        /// Counts the draws as well as indexing the values, so it keeps growing after the values
        /// run out.
        /// </summary>
        private int next;
        public int Calls => next;
        /// <summary>
        /// The last value repeats once the list is used up. At least one value is required: an
        /// empty array would be indexed at -1 and throw.
        /// </summary>
        public override double NextDouble() => values[Math.Min(next++, values.Length - 1)];
        protected override double Sample() => NextDouble();
    }

    /// <summary>
    /// The generator value is scaled by the sum of the weights taking part. With 1, 1, 1 and index
    /// 1 left out the sum is 2: 0.49 gives 0.98, within entry 0, while 0.51 gives 1.02 and moves on
    /// to entry 2.
    /// </summary>
    public static TheoryData<double[], int, int, double, int> Draws => new()
    {
        // weights, maxAvailableLevel, excludeLevel, generator value, expected
        { new double[] { 0, 0, 0 }, 2, -1, 0.7, 0 },          // all zero: r = 0 takes the first entry walked
        { new double[] { 0, 0, 0 }, 2, 0, 0.7, 1 },           // ... which skips the excluded one
        { new double[] { 5 }, 0, -1, 0.9, 0 },                // bound 0: value 0 without drawing
        { new double[] { 0, 3 }, 1, -1, 0.5, 1 },
        { new double[] { 0, 3 }, 1, -1, 0.0, 0 },             // exactly 0 lands on a zero weight
        { new double[] { 1, 1, 1 }, 5, 1, 0.49, 0 },          // bound past the end, index 1 left out
        { new double[] { 1, 1, 1 }, 5, 1, 0.51, 2 },
        { new double[] { 1, 1, 1, 100 }, 2, -1, 0.99, 2 },    // entries past the bound never take part
        { new double[] { -1, 2 }, 1, -1, 0.0, 0 },            // a negative weight counts as 0
        { new double[] { -1, 2 }, 1, -1, 0.3, 1 },
        { new double[] { 2, -5 }, 1, -1, 0.99, 0 },
        { new double[] { double.NaN, 1, 1 }, 2, -1, 0.75, 2 }, // NaN counts as 0 instead of poisoning the sum
        { new double[] { double.NaN, double.NaN }, 1, -1, 0.5, 0 },
        { new double[] { }, 3, -1, 0.5, 0 },                  // empty list
    };

    [Theory, MemberData(nameof(Draws))]
    public void Next_follows_the_walk(double[] weights, int max, int exclude, double r, int expected)
    {
        var draw = new WeightedRandom(weights, new FixedRandom(r));
        Assert.Equal(expected, draw.Next(max, exclude));
    }

    [Fact]
    public void Bound_zero_does_not_touch_the_generator()
    {
        // 0.99 would favour index 1 if it took part. The call count matters as well as the result,
        // since a needless draw would shift the sequence of a seeded generator.
        var rng = new FixedRandom(0.99);
        var draw = new WeightedRandom(new double[] { 0, 1 }, rng);
        Assert.Equal(0, draw.Next(0, -1));
        Assert.Equal(0, rng.Calls);
    }

    [Fact]
    public void Single_entry_bullet_list_gives_normal()
    {
        // Only Stun is listed, yet Normal comes back: a one-entry list does not return its own
        // entry.
        var draw = new WeightedRandomIncrementType(new[] { (BulletType.Stun, 5.0) }, new FixedRandom(0.5));
        Assert.Equal(BulletType.Normal, draw.NextUsingAllLevels());
    }

    [Fact]
    public void Bullet_draw_returns_the_pair_value_not_the_index()
    {
        // The weights sum to 2, so 0.75 gives 1.5, past Lightning's 1 and into the second pair.
        var draw = new WeightedRandomIncrementType(new[] { (BulletType.Lightning, 1.0), (BulletType.Clone, 1.0) }, new FixedRandom(0.75));
        Assert.Equal(BulletType.Clone, draw.NextUsingAllLevels());
    }

    [Fact]
    public void AddWeight_and_ClearList_change_the_list()
    {
        var draw = new WeightedRandom(new double[] { 1 }, new FixedRandom(0.9));
        // Adds value 7 with weight 9. The sum is then 10 and 0.9 gives 9, beyond the first entry's
        // weight of 1.
        draw.AddWeight(7, 9);
        Assert.Equal(7, draw.NextUsingAllLevels());
        draw.ClearList();
        Assert.Equal(0, draw.Count);
        // Drawing from a cleared list gives 0 instead of throwing.
        Assert.Equal(0, draw.NextUsingAllLevels());
    }

    [Fact]
    public void A_seeded_service_repeats_its_sequence()
    {
        int[] Run()
        {
            // Each run installs a fresh service with the same seed before building its draw, so
            // both start from the same generator state.
            MergeTurrets.Platform.GameServices.Random = new MergeTurrets.Engine.Services.RandomService(1234);
            var draw = new WeightedRandom(new double[] { 1, 2, 3, 4 });
            var seq = new int[50];
            for (int i = 0; i < seq.Length; i++) seq[i] = draw.NextUsingAllLevels();
            return seq;
        }
        int[] a = Run(), b = Run();
        Assert.Equal(a, b);
        // Guards against a constant sequence, which would pass the equality check without showing
        // anything.
        Assert.True(a.Distinct().Count() > 1);
    }

    [Fact]
    public void Frequencies_follow_the_weights()
    {
        double[] weights = { 1, 2, 3, 4, 0 };
        var draw = new WeightedRandom(weights, new Random(42));
        var counts = new int[weights.Length];
        const int n = 100_000;
        for (int i = 0; i < n; i++) counts[draw.NextUsingAllLevels()]++;
        // The weights sum to 10, so weight 3 should take 0.3 of the draws. At 100,000 draws the
        // standard deviation stays below 0.002, which leaves the 0.01 margin ample.
        for (int i = 0; i < weights.Length; i++)
            Assert.InRange(counts[i] / (double)n, weights[i] / 10 - 0.01, weights[i] / 10 + 0.01);
        // The margin above would let nearly 1,000 picks of the zero weight through, so this
        // demands none.
        Assert.Equal(0, counts[4]);
    }

    [Fact]
    public void Excluded_half_splits_evenly()
    {
        var draw = new WeightedRandom(new double[] { 1, 1, 1 }, new Random(7));
        int zeros = 0;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            int v = draw.Next(5, 1);
            Assert.NotEqual(1, v);
            if (v == 0) zeros++;
        }
        // Entries 0 and 2 weigh the same, so each should get half; the deviation at 20,000 draws
        // is about 0.0035.
        Assert.InRange(zeros / (double)n, 0.48, 0.52);
    }
}
