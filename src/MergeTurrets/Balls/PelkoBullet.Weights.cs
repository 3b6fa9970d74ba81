using MergeTurrets.Platform;
using MergeTurrets.Progression;

namespace MergeTurrets.Balls;

// The class-wide bullet-type table: Normal has weight 1, the four special types weigh what their
// upgrades are worth now. Rebuilt on the first shot and every 3 s by the level-up manager.
public sealed partial class PelkoBullet
{
    /// <summary>The list being built by the last shuffle.</summary>
    public static List<(BulletType type, double weight)> shuffleWeights = new(5);

    /// <summary>The current weights in random order; null until the first shot.</summary>
    public static (BulletType type, double weight)[]? weights;

    /// <summary>The draw over <see cref="weights"/>.</summary>
    public static WeightedRandomIncrementType? weightedRandom;

    /// <summary>Gives the shuffle keys; one per run, from the game's seeded generator.</summary>
    private static Random? rng;

    /// <summary>The draws' own generator, so a rebuilt table continues the same stream.</summary>
    private static Random? drawRandom;

    private static readonly int[] shuffleKeys = new int[5];

    /// <summary>Rebuilds the weights from the current upgrade values and puts them in random order.</summary>
    public static void ShuffleWeights()
    {
        rng ??= GameServices.Random.Fork();
        drawRandom ??= GameServices.Random.Fork();

        shuffleWeights.Clear();
        shuffleWeights.Add((BulletType.Normal, 1.0));
        shuffleWeights.Add((BulletType.Clone, IncrementValue(IncrementType.Clone, 0.0)));
        shuffleWeights.Add((BulletType.Richochet, IncrementValue(IncrementType.Ricochet, 0.0)));
        shuffleWeights.Add((BulletType.Lightning, IncrementValue(IncrementType.Lightning, 0.0)));
        shuffleWeights.Add((BulletType.Stun, IncrementValue(IncrementType.StunBullet, 0.0)));

        // Sort by a random non-negative key; equal keys keep their order (insertion sort is stable).
        // Rebuilt every few seconds: the table and the draw built here last time are reused.
        var ordered = ownTable is not null && ownTable.Length == shuffleWeights.Count && ReferenceEquals(weights, ownTable)
            ? ownTable
            : new (BulletType type, double weight)[shuffleWeights.Count];
        for (int i = 0; i < ordered.Length; i++)
        {
            int key = rng.Next();
            var entry = shuffleWeights[i];
            int j = i - 1;
            while (j >= 0 && shuffleKeys[j] > key)
            {
                shuffleKeys[j + 1] = shuffleKeys[j];
                ordered[j + 1] = ordered[j];
                j--;
            }
            shuffleKeys[j + 1] = key;
            ordered[j + 1] = entry;
        }

        weights = ownTable = ordered;
        if (ownDraw is not null && ReferenceEquals(weightedRandom, ownDraw))
        {
            ownDraw.ClearList();
            for (int i = 0; i < ordered.Length; i++) ownDraw.AddWeight(ordered[i].type, ordered[i].weight);
        }
        else
        {
            weightedRandom = ownDraw = new WeightedRandomIncrementType(ordered, drawRandom);
        }
    }

    private static (BulletType type, double weight)[]? ownTable;
    private static WeightedRandomIncrementType? ownDraw;

    internal static BulletType DrawBulletType() => weightedRandom?.NextUsingAllLevels() ?? BulletType.Normal;

    /// <summary>Forgets the table and its generators so a test starts a fresh run.</summary>
    internal static void ResetForTests()
    {
        shuffleWeights.Clear();
        weights = null;
        weightedRandom = null;
        ownTable = null;
        ownDraw = null;
        rng = null;
        drawRandom = null;
    }
}
