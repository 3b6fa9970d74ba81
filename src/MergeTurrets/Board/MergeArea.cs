using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// The row of merge places under the board. New turrets arrive in the first free place; once
/// the player owns a level 3 turret or higher, a free place turns into a mystery box every
/// <see cref="mysteryBoxTime"/> seconds (plus 15 after the previous box).
/// </summary>
public sealed class MergeArea : Behaviour
{
    /// <summary>A box waits this much longer after the previous one.</summary>
    public const float AfterBoxPause = 15f;

    /// <summary>Boxes come only once the highest turret level is above this.</summary>
    public const int MysteryBoxMinHighestLevel = 2;

    public MergePlace[] mergePlaces = Array.Empty<MergePlace>();
    public TurretManager? turretManager;
    /// <summary>The random-turret button beside the area, told after each change whether a place is free.</summary>
    public RandomTurretButton? randomTurretButton;
    public float mysteryBoxTimer;
    public float mysteryBoxTime = 60f;

    private bool initialized;

    private TurretManager? Manager => turretManager is { IsDestroyed: false } m ? m : TurretManager.Instance;

    protected override void Start()
    {
        mysteryBoxTime = RemoteConfigManager.GetFloat(RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY, RemoteConfigDefaults.MYSTERY_BOX_SPAWN_FREQUENCY);
        EnsureInitialized();
    }

    /// <summary>Loads the places once; whoever asks the area first (it or the turret manager) triggers it.</summary>
    private void EnsureInitialized()
    {
        if (initialized) return;
        initialized = true;
        for (int i = 0; i < mergePlaces.Length; i++) mergePlaces[i].Initialize();
    }

    /// <summary>Some place is free.</summary>
    public bool CanAddTurret() => GetMergePlace() is not null;

    /// <summary>The free place of lowest index, or null when none is free.</summary>
    public MergePlace? GetMergePlace()
    {
        EnsureInitialized();
        for (int i = 0; i < mergePlaces.Length; i++)
            if (mergePlaces[i].IsFree) return mergePlaces[i];
        return null;
    }

    /// <summary>Whether any place holds a turret.</summary>
    public bool HoldsAnyTurret()
    {
        EnsureInitialized();
        for (int i = 0; i < mergePlaces.Length; i++)
            if (mergePlaces[i].data.level >= 0) return true;
        return false;
    }

    /// <summary>The highest level held by a place that the catalogue has; −1 when none holds one.</summary>
    public int HighestHeldLevel()
    {
        EnsureInitialized();
        int best = -1;
        for (int i = 0; i < mergePlaces.Length; i++)
            if (!mergePlaces[i].HoldsTurretPastCatalogue) best = Math.Max(best, mergePlaces[i].data.level);
        return best;
    }

    /// <summary>One record per place holding a turret the catalogue has (level, position 0, id "a").</summary>
    public List<TurretGO> GetTurretGOs()
    {
        EnsureInitialized();
        var list = new List<TurretGO>();
        for (int i = 0; i < mergePlaces.Length; i++)
        {
            int level = mergePlaces[i].data.level;
            if (level >= 0 && !mergePlaces[i].HoldsTurretPastCatalogue) list.Add(new TurretGO { level = level, id = "a", pos = new Vec2D(0f, 0f) });
        }
        return list;
    }

    /// <summary>Every place calls this after each change: the buy buttons re-test whether they can put a turret here.</summary>
    public void OnAreaChange()
    {
        if (!initialized) return; // the places are still being loaded; the last one calls again
        randomTurretButton?.UpdateInteractable(CanAddTurret());
        Manager?.OnMoneyChange();
    }

    /// <summary>Reloads every place for the current map (after a map change).</summary>
    public void ResetArea()
    {
        initialized = true;
        for (int i = 0; i < mergePlaces.Length; i++) mergePlaces[i].Initialize();
    }

    // ---- mystery boxes, after all per-frame updates ----

    protected override void LateUpdate()
    {
        mysteryBoxTimer += Time.DeltaTime;
        if (mysteryBoxTimer <= mysteryBoxTime) return;
        if (TurretMover.isMoving) return;
        if (Monetization.AdManager.Instance?.isFullScreenAdShowing ?? false) return;
        TryCreateMysteryBox();
    }

    private void TryCreateMysteryBox()
    {
        var manager = Manager;
        if (manager is null || manager.GetHighest() <= MysteryBoxMinHighestLevel) return;
        var place = GetMergePlace();
        if (place is null) return;
        place.InitializeAsMysteryBox();
        mysteryBoxTimer = -AfterBoxPause;
        Log.Info("Mystery box in " + place.data.name);
    }
}
