using MergeTurrets.Progression;

namespace MergeTurrets.AutoPlay;

/// <summary>
/// Which level-up card the scripted player taps: the first of the cards shown in a fixed order of
/// preference (damage, then drop speed, then the rest), leaving out a card already taken.
/// </summary>
public static class CardChoice
{
    /// <summary>The kinds in the order the player prefers them.</summary>
    public static readonly IncrementType[] Preference =
    {
        IncrementType.IncreaseDmg, IncrementType.DropSpeed, IncrementType.Clone, IncrementType.Ricochet,
        IncrementType.StunBullet, IncrementType.Lightning, IncrementType.OfflineIncome,
    };

    /// <summary>
    /// The index of the preferred card among the first <paramref name="cards"/> of the offer,
    /// skipping <paramref name="exclude"/> (-1: none); -1 when no card names a known kind.
    /// </summary>
    public static int Choose(Increment?[] offer, int cards, int exclude = -1)
    {
        cards = Math.Min(cards, offer.Length);
        for (int p = 0; p < Preference.Length; p++)
        {
            for (int i = 0; i < cards; i++)
            {
                if (i == exclude) continue;
                if (offer[i] is { } inc && Enum.TryParse(inc.id, out IncrementType t) && t == Preference[p]) return i;
            }
        }
        return -1;
    }
}
