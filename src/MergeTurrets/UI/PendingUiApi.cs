// Temporary: the shape of the UI and ad managers this branch builds against until they are merged.
// Deleted at the merge.
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace PelkoGames;

public partial class UIManager : Behaviour
{
    /// <summary>
    /// Set by Awake, so it stays null until a manager has woken; a second manager that wakes later
    /// replaces the first.
    /// </summary>
    public static UIManager? Instance { get; set; }
    public bool isPopUpOpen;
    public bool isSkillOpen;
    protected override void Awake() { Instance = this; }
    /// <summary>
    /// Clears Instance only while it still points here, so an old manager destroyed after a newer
    /// one has woken does not wipe the newer reference.
    /// </summary>
    protected override void OnDestroy() { if (Instance == this) Instance = null; }
    internal static void ResetForTests() => Instance = null;
    /// <summary>
    /// Takes the refusal path at once: onNoThanks runs inside this call, onClaim is not invoked and
    /// isPopUpOpen keeps its value.
    /// </summary>
    public void OpenPopup(PopUpInfo info, Action? onClaim, Action? onNoThanks, string rewardId, float delay, int lvl, string noThanksText) { onNoThanks?.Invoke(); }
    /// <summary>
    /// Writes 1 directly rather than bringing back the speed from before the popup.
    /// </summary>
    public void ClosePopup() { isPopUpOpen = false; World.Time.TimeScale = 1; }
}

public sealed class PopUpInfo
{
    public IUIDrawable? iconSprite;
    public string offerText = "";
    public string claimText = "";
    public string extraInfo = "";
    public Color bg = Color.White;
    public Color upperSide = Color.White;
    public Color upperSideShadow = Color.White;
}

public sealed class Reward
{
    public string rewardId;
    public Action? UniqueRewardAction;
    public Reward(string id, Action? unique, Action? after = null, Action? fail = null) { rewardId = id; UniqueRewardAction = unique; }
}

public sealed class AdManager : Behaviour
{
    public static AdManager? Instance { get; set; }
    public static bool isRewardedAvailable;
    public event Action? OnRewardedLoadEvent;
    public bool isFullScreenAdShowing;
    /// <summary>
    /// Subscribers of OnRewardedLoadEvent run before this returns; the reward's action is not run.
    /// </summary>
    public bool ShowRewardedVideo(Reward reward) { OnRewardedLoadEvent?.Invoke(); return false; }
}
