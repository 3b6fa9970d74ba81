using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// One slot of the merge area: holds at most one turret, shown as its icon and "等级" with the
/// level + 1. From time to time a free place turns into a mystery box with a countdown ring;
/// tapping it offers a turret of a random level for a rewarded video.
/// </summary>
public sealed class MergePlace : Behaviour
{
    public const string LevelWord = "等级";
    public const string MysteryBoxRewardId = "mystery_box";

    // ---- set by the scene ----
    public Icons icons = new();
    public MergePlaceData data = new();
    public Image? turretIcon;
    public Label? lvlTxt;
    public IUIDrawable? mysteryBoxIcon;
    public MergeArea? mergeArea;
    public GameObject? timer;
    public Image? timerImage;
    public GameObject? mysteryBoxGOs;
    public float mysteryBoxTime = 10f;

    // ---- set by the code ----
    public WeightedRandom? mysteryBoxRandom;
    public float mysteryBoxTimer;
    public bool isMysteryBox;

    private static readonly Dictionary<int, string> LevelTexts = new();

    /// <summary>Free: its record is read, it holds no turret and it is not a mystery box.</summary>
    public bool IsFree => data.loaded && data.level < 0 && !isMysteryBox;

    /// <summary>
    /// The place holds a turret of a level the catalogue does not have (made under a longer one):
    /// shown with the highest icon and its real level, it cannot be lifted or merged into, and no
    /// new turret goes there, so its record keeps it for the catalogue that has it.
    /// </summary>
    public bool HoldsTurretPastCatalogue => data.level >= TurretManager.LevelCount;

    /// <summary>The place holds a turret the board can play with.</summary>
    public bool HoldsPlayableTurret => data.loaded && !isMysteryBox && data.level >= 0 && !HoldsTurretPastCatalogue;

    /// <summary>The text of a held level: "等级" and the level + 1 at 150 %.</summary>
    public static string LevelText(int level)
    {
        if (!LevelTexts.TryGetValue(level, out var text))
        {
            text = LevelWord + "<size=150%>" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            LevelTexts[level] = text;
        }
        return text;
    }

    protected override void Start()
    {
        EnsureMysteryBoxRandom();
    }

    private void EnsureMysteryBoxRandom()
    {
        if (mysteryBoxRandom is not null) return;
        var weights = ConfigJson.TryParse<DoubleWrapper>(RemoteConfigManager.GetJsonString(RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST), RemoteConfigKeys.MYSTERY_BOX_CHANCE_LIST);
        mysteryBoxRandom = new WeightedRandom(weights?.data);
    }

    /// <summary>Reads the place's record for the current map and shows it.</summary>
    public void Initialize()
    {
        data.Load(GameManager.Instance?.mapString ?? GameManager.MapFolder(0), TurretManager.LevelCount);
        Refresh();
        mergeArea?.OnAreaChange();
    }

    /// <summary>The place now holds a turret of <paramref name="level"/> (saved).</summary>
    public void OnCreateTurret(int level)
    {
        data.Level = level;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    /// <summary>The held turret gains one level (saved).</summary>
    public void OnMergeTurret()
    {
        data.Level = data.level + 1;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    /// <summary>The turret was lifted out: the place is empty (saved).</summary>
    public void OnTurretPickedUp()
    {
        data.Level = -1;
        Refresh();
        mergeArea?.OnAreaChange();
    }

    public IUIDrawable? GetSprite(int level) => icons.GetIcon(GameManager.Instance?.map ?? 0, level);

    /// <summary>The place's centre in window coordinates.</summary>
    public Vector3 GetScreePoint()
    {
        var rect = GameObject.GetComponent<UIRect>();
        var c = rect?.WindowCenter ?? Vector2.Zero;
        return new Vector3(c, 0f);
    }

    // ---- the view ----

    private void Refresh()
    {
        if (isMysteryBox) return; // the box keeps its look until it is opened or expires
        int level = data.level;
        timer?.SetActive(false);
        if (turretIcon is not null)
        {
            turretIcon.GameObject.SetActive(level >= 0);
            if (level >= 0) turretIcon.Drawable = GetSprite(level);
        }
        if (lvlTxt is not null)
        {
            lvlTxt.GameObject.SetActive(level >= 0);
            if (level >= 0) lvlTxt.Text = LevelText(level);
        }
    }

    // ---- mystery box ----

    /// <summary>The place becomes a mystery box with a full countdown ring.</summary>
    public void InitializeAsMysteryBox()
    {
        timer?.SetActive(true);
        if (timerImage is not null) timerImage.FillAmount = 1f;
        isMysteryBox = true;
        if (turretIcon is not null)
        {
            turretIcon.GameObject.SetActive(true);
            turretIcon.Drawable = mysteryBoxIcon;
        }
        lvlTxt?.GameObject.SetActive(false);
        mysteryBoxGOs?.SetActive(true);
        mergeArea?.OnAreaChange();
    }

    protected override void Update()
    {
        if (!isMysteryBox) return;
        mysteryBoxTimer += Time.DeltaTime;
        if (timerImage is not null) timerImage.FillAmount = Math.Clamp(1f - mysteryBoxTimer / mysteryBoxTime, 0f, 1f);
        if (mysteryBoxTimer >= mysteryBoxTime)
        {
            EndMysteryBox();
            mysteryBoxTimer = 0f;
            mergeArea?.OnAreaChange();
        }
    }

    private void EndMysteryBox()
    {
        isMysteryBox = false;
        mysteryBoxGOs?.SetActive(false);
        Refresh();
    }

    /// <summary>
    /// A tap on the box: draws a level below the highest (weights "MysteryBoxChanceList") and
    /// offers a turret of it for a rewarded video. The countdown keeps running meanwhile.
    /// </summary>
    public void ClickedAsMysteryBox()
    {
        if (!isMysteryBox) return;
        EnsureMysteryBoxRandom();
        int h = TurretManager.Instance?.GetHighest() ?? 0;
        int rewardLevel = Math.Min(mysteryBoxRandom!.Next(h - 1, -1), h);
        Monetization.AdManager.Instance?.ShowRewardedVideo(new Monetization.Reward(MysteryBoxRewardId, () => ClaimMysteryBox(rewardLevel)));
    }

    private void ClaimMysteryBox(int rewardLevel)
    {
        if (isMysteryBox) EndMysteryBox();
        var manager = TurretManager.Instance;
        if (manager is null) return;
        // The box has left its place, so normally that place is free again; if the video ended
        // after the row filled up, the turret cannot be put anywhere and is not created.
        if (!manager.IsMergeAreaFree())
        {
            Engine.Services.Log.Warning("Mystery box reward of level " + rewardLevel + " found no free merge place");
            return;
        }
        var places = mergeArea?.mergePlaces ?? [];
        var wasFree = Array.ConvertAll(places, p => p.IsFree);
        if (!manager.CreateTurret(rewardLevel, false)) return;
        // The new turret springs out of its place.
        for (int i = 0; i < places.Length; i++)
        {
            if (!wasFree[i] || places[i].IsFree) continue;
            if (places[i].turretIcon?.GetComponent<Engine.UI.UIRect>() is { } icon) UI.Reveal.Start(icon);
            break;
        }
    }
}
