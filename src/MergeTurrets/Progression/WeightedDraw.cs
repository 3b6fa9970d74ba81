using MergeTurrets.Platform;

namespace MergeTurrets.Progression;

/// <summary>
/// Draws one value from a list of (value, weight) pairs with probability proportional to the
/// weight, over the prefix 0..maxAvailableLevel of the list and leaving one index out.
/// Each draw takes its own generator, forked from the game's seeded random service when the
/// draw is built, so a seeded run repeats and draws elsewhere do not shift this sequence.
/// A weight that is negative or not a finite number counts as 0.
/// </summary>
public abstract class WeightedDraw<T> where T : struct
{
    protected readonly List<(T value, double weight)> _weights = new();
    private readonly Random _random;

    protected WeightedDraw(Random? random)
    {
        _random = random ?? GameServices.Random.Fork();
    }

    public int Count => _weights.Count;

    public void AddWeight(T value, double weight)
    {
        if (!double.IsFinite(weight) || weight < 0)
        {
            Engine.Services.Log.Warning("WeightedRandom: weight " + weight + " at index " + _weights.Count + " counts as 0");
            weight = 0;
        }
        _weights.Add((value, weight));
    }

    public void ClearList() => _weights.Clear();

    /// <summary>
    /// A value drawn from entries 0..<paramref name="maxAvailableLevel"/>, never the entry at index
    /// <paramref name="excludeLevel"/> (−1 leaves nothing out). Value 0 when the bound is 0 or less
    /// or the list is empty.
    /// </summary>
    public T Next(int maxAvailableLevel, int excludeLevel)
    {
        if (maxAvailableLevel <= 0) return default;
        if (_weights.Count == 0) return default;
        try
        {
            int m = Math.Min(maxAvailableLevel, _weights.Count - 1);
            double sum = 0;
            for (int i = 0; i <= m; i++)
            {
                if (i != excludeLevel) sum += _weights[i].weight;
            }
            double r = _random.NextDouble() * sum;
            int lastWalked = -1;
            for (int i = 0; i <= m; i++)
            {
                if (i == excludeLevel) continue;
                lastWalked = i;
                double w = _weights[i].weight;
                if (r <= w) return _weights[i].value;
                r -= w;
            }
            // Only floating-point rounding gets here: the last entry taking part in the draw,
            // so the bound and the excluded index still hold.
            return lastWalked >= 0 ? _weights[lastWalked].value : default;
        }
        catch (Exception e)
        {
            CrashReporter.Log("WeightedRandom Next exception caught, returned 0");
            CrashReporter.LogException(e);
            return default;
        }
    }

    public T NextUsingAllLevels() => Next(_weights.Count - 1, -1);
}

/// <summary>Draws turret levels: entry i of the weight array stands for level i.</summary>
public sealed class WeightedRandom : WeightedDraw<int>
{
    public WeightedRandom(double[]? weights, Random? random = null) : base(random)
    {
        if (weights is null) return;
        for (int i = 0; i < weights.Length; i++) AddWeight(i, weights[i]);
    }
}

/// <summary>Draws the bullet type of a shot from explicit (type, weight) pairs.</summary>
public sealed class WeightedRandomIncrementType : WeightedDraw<BulletType>
{
    public WeightedRandomIncrementType((BulletType type, double weight)[]? weights, Random? random = null) : base(random)
    {
        if (weights is null) return;
        for (int i = 0; i < weights.Length; i++) AddWeight(weights[i].type, weights[i].weight);
    }
}
