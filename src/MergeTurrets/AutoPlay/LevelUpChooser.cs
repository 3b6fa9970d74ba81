using MergeTurrets.Progression;

namespace MergeTurrets.AutoPlay;

/// <summary>
/// Until the level-up screen exists, the scripted player takes the level-up offer itself: it
/// stands in the screen's slot, keeps the offer it is given, and on the player's next look takes
/// the first of the cards shown (the offer's first three) in a fixed order of preference, as the
/// screen's free pick would. It claims the slot only while nobody else has it.
/// </summary>
public sealed class LevelUpChooser
{
    /// <summary>The kinds in the order the player prefers them: damage, then drop speed, then the rest.</summary>
    public static readonly IncrementType[] Preference =
    {
        IncrementType.IncreaseDmg, IncrementType.DropSpeed, IncrementType.Clone, IncrementType.Ricochet,
        IncrementType.StunBullet, IncrementType.Lightning, IncrementType.OfflineIncome,
    };

    private readonly Action<Increment[]> open;
    private Increment[]? pending;

    public LevelUpChooser()
    {
        open = Open;
    }

    /// <summary>Level-ups taken.</summary>
    public int Taken { get; private set; }

    /// <summary>An offer is waiting to be taken.</summary>
    public bool HasOffer => pending is not null;

    /// <summary>Stands in the level-up screen's slots when they are empty (they are emptied when the game is rebuilt).</summary>
    public void Claim()
    {
        if (LevelUpHooks.OpenLevelUpScreen is null) LevelUpHooks.OpenLevelUpScreen = open;
    }

    /// <summary>Leaves the slots it holds.</summary>
    public void Release()
    {
        if (LevelUpHooks.OpenLevelUpScreen == open) LevelUpHooks.OpenLevelUpScreen = null;
        SetPending(null);
    }

    /// <summary>A waiting offer counts as the level-up screen being open, as the screen itself would.</summary>
    private void SetPending(Increment[]? offer)
    {
        bool wasOpen = pending is not null;
        pending = offer;
        if (PelkoGames.UIManager.Instance is { } ui && (wasOpen || offer is not null)) ui.isSkillOpen = offer is not null;
    }

    private void Open(Increment[] offer) => SetPending(offer);

    /// <summary>Takes the waiting offer's preferred card; false when there was none to take.</summary>
    public bool TakeOffer()
    {
        var offer = pending;
        if (offer is null) return false;
        SetPending(null);
        var manager = LevelUpProgressManager.Instance;
        if (manager is null || manager.IsDestroyed) return false;
        if (!TryChoose(offer, out var type)) return false;
        manager.IncreaseLevel(type, true);
        Taken++;
        return true;
    }

    /// <summary>The preferred kind among the cards shown (the first three of the offer).</summary>
    public static bool TryChoose(Increment[] offer, out IncrementType chosen)
    {
        int cards = Math.Min(LevelUpRules.OfferCards, offer.Length);
        for (int p = 0; p < Preference.Length; p++)
        {
            for (int i = 0; i < cards; i++)
            {
                if (offer[i] is { } inc && Enum.TryParse(inc.id, out IncrementType t) && t == Preference[p])
                {
                    chosen = t;
                    return true;
                }
            }
        }
        chosen = default;
        return false;
    }
}
