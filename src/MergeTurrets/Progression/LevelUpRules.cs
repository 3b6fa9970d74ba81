using MergeTurrets.Platform;

namespace MergeTurrets.Progression;

/// <summary>
/// The level-up logic that needs no scene: the seven increments by kind, their values, the
/// offer of a level-up and the money target of a level. The level-up manager owns one.
/// </summary>
public sealed class LevelUpRules
{
    /// <summary>Cards on the level-up screen.</summary>
    public const int OfferCards = 3;

    private readonly Increment[] byKind = new Increment[7];
    private readonly Random rng;
    private readonly int[] keys = new int[7];

    /// <summary>Seven fresh increments at level 0, texts and values from <paramref name="config"/>.</summary>
    public LevelUpRules(Increment[] config, Random? random = null)
    {
        for (int i = 0; i < byKind.Length; i++)
        {
            byKind[i] = new Increment((IncrementType)i);
            byKind[i].ApplyConfig(config);
        }
        rng = random ?? GameServices.Random.Fork();
    }

    private LevelUpRules(Random? random) { rng = random ?? GameServices.Random.Fork(); }

    /// <summary>Rules over increments the caller already built and loaded, given in <see cref="IncrementType"/> order.</summary>
    public static LevelUpRules Over(Increment[] inKindOrder, Random? random = null)
    {
        if (inKindOrder.Length != 7) throw new ArgumentException("one increment per kind is needed", nameof(inKindOrder));
        var rules = new LevelUpRules(random);
        for (int i = 0; i < 7; i++)
        {
            if (inKindOrder[i].id != ((IncrementType)i).ToString())
                throw new ArgumentException("increment " + i + " is " + inKindOrder[i].id, nameof(inKindOrder));
            rules.byKind[i] = inKindOrder[i];
        }
        return rules;
    }

    public Increment Get(IncrementType type) => byKind[(int)type];

    public double GetIncrementValue(IncrementType type) => byKind[(int)type].GetValue();

    /// <summary>
    /// The offer of a progress level: the curated entry while there is one, in its order; otherwise
    /// all seven kinds in a random order. An entry naming an unknown kind, or too few kinds for the
    /// cards, counts as missing.
    /// </summary>
    public Increment[] GetIncrements(int progressLevel, PopupIncrementsArray popup)
    {
        if (progressLevel >= 0 && progressLevel < popup.incrementsArray.Length)
        {
            int[]? kinds = popup.incrementsArray[progressLevel]?.incrementTypes;
            if (kinds is not null && kinds.Length >= OfferCards && AllKnown(kinds))
            {
                var offer = new Increment[kinds.Length];
                for (int i = 0; i < kinds.Length; i++) offer[i] = byKind[kinds[i]];
                return offer;
            }
            CrashReporter.Log("IncrementsPopup entry " + progressLevel + " is not a valid offer, offering a random order");
        }
        return RandomOrder();
    }

    private static bool AllKnown(int[] kinds)
    {
        foreach (int k in kinds) if (k < 0 || k > 6) return false;
        return true;
    }

    private Increment[] RandomOrder()
    {
        var result = (Increment[])byKind.Clone();
        for (int i = 0; i < keys.Length; i++) keys[i] = rng.Next();
        // insertion sort by key: stable, so equal keys keep the kinds' order
        var k = (int[])keys.Clone();
        for (int i = 1; i < result.Length; i++)
        {
            int key = k[i]; Increment item = result[i]; int j = i - 1;
            while (j >= 0 && k[j] > key) { k[j + 1] = k[j]; result[j + 1] = result[j]; j--; }
            k[j + 1] = key; result[j + 1] = item;
        }
        return result;
    }

    /// <summary>Money needed for the level-up after <paramref name="progressLevel"/>: income per second × its seconds.</summary>
    public static double TargetFor(double estimatedIncomePerSecond, int progressLevel)
        => estimatedIncomePerSecond * ProgressTargetSecond.GetProgressTargetSecond(progressLevel);
}
