using MergeTurrets.Analytics;
using System.Globalization;
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// One cell of the board. It shows its state (locked for coins with the price and a padlock,
/// locked for a video, free, or occupied by a turret), unlocks on a tap when the player can pay,
/// takes and releases turrets, and saves its record in the map's folder on every change.
/// </summary>
public sealed class Cell : Behaviour
{
    public const string PriceSuffix = "<br><size=120%><sprite=0>";
    public const string CellUnlockRewardId = "cell_unlock";

    public static readonly Color AffordableInk = Color.White;
    public static readonly Color UnaffordableInk = new(0.55f, 0.57f, 0.62f);

    // ---- set by the grid helper at creation ----
    public CellData data = new();
    public GridHelper? gridHelper;

    // ---- set by the template ----
    public GameObject? unlockedVisual;
    public GameObject? rwVisuals;
    public GameObject? rwWatchable;
    public GameObject? rwLoading;
    public GameObject? pricedVisuals;
    public GameObject? outlier;
    public IPriceLabel? priceText;
    /// <summary>The cell's looks that follow the map's palette.</summary>
    public ICellLook? look;

    // ---- state ----
    public Turret? occupyingTurret;
    /// <summary>The last price written to the label; the price charged on a tap.</summary>
    public double price = double.NaN;

    private string MapFolder => GameManager.Instance?.mapString ?? GameManager.MapFolder(0);

    private Monetization.AdManager? subscribedAds;
    private Monetization.AdManager.RewardedLoaded? availabilityHandler;

    protected override void Start()
    {
        // A video cell's look follows the video's availability (its loading mark, or the video mark).
        subscribedAds = Monetization.AdManager.Instance;
        if (subscribedAds is null) return;
        availabilityHandler = OnRewardAvailabilityChange;
        subscribedAds.OnRewardedLoadEvent += availabilityHandler;
        OnRewardAvailabilityChange();
    }

    protected override void OnDestroy()
    {
        if (subscribedAds is not null) subscribedAds.OnRewardedLoadEvent -= availabilityHandler;
        subscribedAds = null;
    }

    private void OnRewardAvailabilityChange()
    {
        if (data.isFree && !data.isUnlocked) HandleAffordability(GameManager.Instance?.Coins ?? 0, price);
    }

    /// <summary>Loads the saved state, shows it, and recreates the turret of an occupied cell.</summary>
    public void Initialize()
    {
        data.Load(MapFolder);
        Transform.Position = new Vector3(data.posX, data.posY, 0f); // a saved position wins
        SanitizeLoadedState();
        look?.ApplyPalette();
        SetVisual();
        if (data.isOccupied) RecreateTurret();
        gridHelper?.OnCellUnlocked();
    }

    private void SanitizeLoadedState()
    {
        if (data.isOccupied && !data.isUnlocked)
        {
            // A turret is never lost: the cell it stands on counts as bought.
            Log.Warning(MapFolder + "/" + data.name + ": saved with a turret but locked; unlocked to keep the turret");
            data.isUnlocked = true;
            data.Save(MapFolder);
        }
        if (!data.isOccupied) return;
        int level = data.occupiedTurretLevel;
        if (level < 0)
        {
            Log.Warning(MapFolder + "/" + data.name + ": saved turret level " + level.ToString(CultureInfo.InvariantCulture)
                + " is outside the catalogue; level 0 is used");
            data.occupiedTurretLevel = 0;
            data.Save(MapFolder);
        }
        else if (HoldsTurretPastCatalogue)
        {
            // Made under a longer catalogue than this one: the file keeps the turret's real level,
            // so it is back when that catalogue returns.
            Log.Warning(MapFolder + "/" + data.name + ": saved turret level " + level.ToString(CultureInfo.InvariantCulture)
                + " is past the " + TurretManager.LevelCount.ToString(CultureInfo.InvariantCulture)
                + " levels of the catalogue; shown at the highest level, kept in the record, and locked on its cell");
        }
    }

    /// <summary>
    /// The cell's saved turret is of a level the catalogue does not have (it was made under a longer
    /// one). The turret plays at the highest level there is, but it stays where it stands: lifting
    /// it, merging into it or dropping onto the cell would lose its real level.
    /// </summary>
    public bool HoldsTurretPastCatalogue => data.isOccupied && data.occupiedTurretLevel >= TurretManager.LevelCount;

    private void RecreateTurret()
    {
        var manager = TurretManager.Instance;
        if (manager is null)
        {
            Log.Warning(data.name + ": no turret manager to recreate its level " + data.occupiedTurretLevel + " turret");
            return;
        }
        int shown = Math.Min(data.occupiedTurretLevel, TurretManager.LevelCount - 1);
        var go = manager.CreateTurretForStart(shown, Position);
        occupyingTurret = go?.GetComponent<Turret>();
    }

    public Vector3 Position => Transform.Position;

    /// <summary>Shows the visual of the cell's state and refreshes the prices.</summary>
    public void SetVisual()
    {
        if (data.isUnlocked)
        {
            unlockedVisual?.SetActive(!data.isOccupied);
            rwVisuals?.SetActive(false);
            pricedVisuals?.SetActive(false);
            outlier?.SetActive(false);
        }
        else
        {
            unlockedVisual?.SetActive(false);
            rwVisuals?.SetActive(data.isFree);
            pricedVisuals?.SetActive(!data.isFree);
        }
        gridHelper?.OnCellUnlocked();
    }

    public bool CanBeOccupied() => data.isUnlocked && !data.isOccupied;

    public bool CanBeMergedInto(int lvl) =>
        occupyingTurret is not null && !occupyingTurret.IsDestroyed && !occupyingTurret.IsMaxLevel()
        && data.isOccupied && lvl == data.occupiedTurretLevel;

    /// <summary>Puts a turret on the cell and saves.</summary>
    public void Occupy(Turret turret)
    {
        occupyingTurret = turret;
        data.isOccupied = true;
        data.occupiedTurretLevel = turret.Level;
        unlockedVisual?.SetActive(false);
        turret.Transform.Position = Position;
        data.Save(MapFolder);
        outlier?.SetActive(false);
        PelkoGames.TutorialManager.Instance?.OnCellOccupied();
        gridHelper?.OnCellUnlocked();
    }

    /// <summary>The turret was picked up: the cell is free again and saved. The turret object is the drag's.</summary>
    public void Release()
    {
        occupyingTurret = null;
        data.isOccupied = false;
        data.occupiedTurretLevel = 0;
        unlockedVisual?.SetActive(true);
        data.Save(MapFolder);
        gridHelper?.OnCellUnlocked();
    }

    /// <summary>A dragged turret of the same level merges into the cell's turret; the cell saves the new level.</summary>
    public void Merge(Turret other)
    {
        data.occupiedTurretLevel++;
        if (occupyingTurret is not null) other.MergeIntoTurret(occupyingTurret);
        data.Save(MapFolder);
    }

    /// <summary>Removes the turret object (map change); the record stays.</summary>
    public void RemoveTurret()
    {
        if (occupyingTurret is not null && !occupyingTurret.IsDestroyed) Destroy(occupyingTurret.GameObject);
        occupyingTurret = null;
    }

    /// <summary>Writes the price to the label (big-number text, a line break and the coin).</summary>
    public void SetPrice(double newPrice)
    {
        if (newPrice.Equals(price) && priceText is not null && priceText.Text.Length > 0) return;
        price = newPrice;
        if (priceText is not null) priceText.Text = Utility.FormatBigNumbers(newPrice) + PriceSuffix;
    }

    /// <summary>A rewarded cell shows whether a video is ready; a coin cell greys its price when the coins fall short.</summary>
    public void HandleAffordability(double coins, double cellPrice)
    {
        if (data.isFree)
        {
            bool available = Monetization.AdManager.Instance?.isRewardedAvailable ?? false;
            rwLoading?.SetActive(!available);
            rwWatchable?.SetActive(available);
            return;
        }
        if (priceText is not null) priceText.Ink = coins >= cellPrice ? AffordableInk : UnaffordableInk;
    }

    /// <summary>The tap on a locked cell: buys it when the coins reach the price shown, or offers the video of a rewarded cell.</summary>
    public void ClickToUnlock()
    {
        if (data.isUnlocked) return;
        var game = GameManager.Instance;
        if (game is null) return;
        if (!data.isFree)
        {
            double cost = price;
            if (!double.IsFinite(cost) || cost < 0) return;
            if (game.Coins < cost)
            {
                UI.Refusal.Show(null, UI.Refusal.NotEnoughCoins);
                return;
            }
            game.Coins -= cost;
            Quorvex_Manager.Instance?.AreaUnlock(data.name, cost);
            gridHelper?.OnCellUnlocked();
            data.isUnlocked = true;
            data.Save(MapFolder);
            SetVisual();
            return;
        }
        if (Monetization.AdManager.Instance is not { isRewardedAvailable: true } ads) return;
        ads.ShowRewardedVideo(new Monetization.Reward(CellUnlockRewardId, UnlockByVideo));
    }

    private void UnlockByVideo()
    {
        if (IsDestroyed || data.isUnlocked) return;
        data.isUnlocked = true;
        data.Save(MapFolder);
        SetVisual();
        gridHelper?.OnCellUnlocked();
        Quorvex_Manager.Instance?.AreaUnlock(data.name); // by video: no transaction
    }
}

/// <summary>The cell's price text: what it reads and the colour of its ink.</summary>
public interface IPriceLabel
{
    string Text { get; set; }
    Color Ink { get; set; }
}

/// <summary>The parts of a cell's drawing that take the map's colours.</summary>
public interface ICellLook
{
    void ApplyPalette();
}
