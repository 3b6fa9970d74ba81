using MergeTurrets.Analytics;
using System.Collections;
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;
using MergeTurrets.UI;

namespace PelkoGames;

/// <summary>
/// The first-run tutorial: merge the two starting turrets, put the merged one on a cell, buy a
/// turret. A pointing hand repeats the gesture of the step, a ring marks the control to use and
/// a short line says what to do. The game's own actions move it on (the turret manager reports a
/// merge and a purchase, a cell its occupation); until the buy step the add-turret button does
/// nothing. Each step is saved, so a player who quits in the middle comes back to the same step;
/// the preference "TutorialOver1.7" alone says whether the tutorial is over.
/// </summary>
public sealed partial class TutorialManager : Behaviour
{
    /// <summary>The preference key that holds 1 once the tutorial is over.</summary>
    public const string TutorialOver = "TutorialOver1.7";

    /// <summary>Screens this wide or narrower (in pixels) get a smaller hand.</summary>
    public const float HandScaleMaxWidth = 1150f;
    /// <summary>The width the hand's size is drawn for.</summary>
    public const float HandReferenceWidth = 1170f;

    public static TutorialManager? Instance { get; private set; }

    public TutorialWrapper tutorialWrapper = new();
    public TutorialStates state;

    // ---- set by the scene ----
    public UIRect? handRect;
    public MergePlace? mergePlace1;
    public MergePlace? mergePlace2;
    /// <summary>The cell the placement step points at; the grid hands over its second cell.</summary>
    public GameObject? placePosition;
    /// <summary>The highlight of the add-turret button, shown at the buy step.</summary>
    public GameObject? showGunBuy;
    public HandCurve animationCurve = HandCurve.Default;
    public float animSpeed = 1f;
    /// <summary>Depth added along the camera's forward axis before a world point is projected (no effect with the orthographic camera).</summary>
    public float distance = 10f;
    /// <summary>The ring around the control the step's gesture starts on, and the one around where it ends.</summary>
    public UIRect? fromHighlight;
    public UIRect? toHighlight;
    /// <summary>The step's line and the plate behind it.</summary>
    public Label? stepText;
    public GameObject? stepPlate;

    public float timer;
    public Vector2 initial;
    public Vector2 target;

    private CanvasGroup? handGroup;
    private bool firstFrameDone;
    private float pulse;

    /// <summary>What the hand shows now, for anyone who follows it (the scripted player).</summary>
    public TutorialGesture Gesture { get; private set; }

    /// <summary>The preference "TutorialOver1.7" is 1. Writing true also raises the event hub's tutorial-over event.</summary>
    public bool IsTutorialOver
    {
        get => IsOverInPreferences;
        set
        {
            GameServices.Prefs.SetInt(TutorialOver, value ? 1 : 0);
            GameServices.Prefs.Save();
            if (value) EventManager.Instance?.RaiseTutorialOver();
        }
    }

    /// <summary>The same reading without a manager: absent counts as not over.</summary>
    public static bool IsOverInPreferences => GameServices.Prefs.GetInt(TutorialOver, 0) == 1;

    /// <summary>Marks the tutorial over before the scene is built, without the event (prepared boards, tests).</summary>
    public static void SkipForThisRun()
    {
        GameServices.Prefs.SetInt(TutorialOver, 1);
        GameServices.Prefs.Save();
    }

    /// <summary>The add-turret button may buy: the tutorial is over or has reached its buy step.</summary>
    public bool AllowsGunBuy => state is TutorialStates.ShowGunBuy or TutorialStates.TutorialOver || IsTutorialOver;

    /// <summary>The factor the hand's size is multiplied by on a screen <paramref name="screenWidth"/> pixels wide.</summary>
    public static float HandScale(float screenWidth) =>
        screenWidth > 0f && screenWidth <= HandScaleMaxWidth ? screenWidth / HandReferenceWidth : 1f;

    // ---- lifecycle ----

    protected override void Awake()
    {
        Instance = this;
        var saved = SaveSystem.LoadData<TutorialWrapper>(TutorialWrapper.fileName);
        if (saved is not null)
        {
            if (Enum.IsDefined(saved.state)) tutorialWrapper = saved;
            else Log.Warning(TutorialWrapper.fileName + ": unknown step " + (int)saved.state + "; the tutorial starts from the first step");
        }
        state = tutorialWrapper.state;
    }

    protected override void Start()
    {
        if (IsTutorialOver)
        {
            HideAll();
            firstFrameDone = true;
            return;
        }
        StartCoroutine(ReportLevelStart());
        if (handRect is not null)
        {
            float scale = HandScale(World.Screen.Viewport.Width);
            handRect.SizeDelta *= scale;
        }
        firstFrameDone = true;
        ShowStep();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static IEnumerator ReportLevelStart()
    {
        yield return new WaitForSeconds(0.1f);
        Quorvex_Manager.Instance?.TurretLevelStart(1);
    }

    // ---- the steps ----

    public void SetState(TutorialStates newState)
    {
        state = newState;
        tutorialWrapper.state = newState;
        SaveSystem.SaveData(tutorialWrapper, TutorialWrapper.fileName);
        timer = 0f;
        // Read at every step change; no step waits on it yet.
        _ = RemoteConfigManager.GetFloat(RemoteConfigKeys.TUTORIAL_WAIT, RemoteConfigDefaults.TUTORIAL_WAIT);
        if (firstFrameDone) ShowStep();
        // The add-turret button's face follows whether it may buy.
        TurretManager.Instance?.OnMoneyChange();
    }

    public bool CheckState(TutorialStates checkedState) => state == checkedState;

    /// <summary>The turret manager was told of a merge into a merge place.</summary>
    public void OnTurretMerged()
    {
        if (CheckState(TutorialStates.ShowTurretMerge)) SetState(TutorialStates.ShowTurretPlacement);
    }

    /// <summary>A cell took a turret.</summary>
    public void OnCellOccupied()
    {
        if (CheckState(TutorialStates.ShowTurretPlacement)) SetState(TutorialStates.ShowGunBuy);
    }

    /// <summary>The add-turret button bought a turret.</summary>
    public void OnGunBought()
    {
        if (CheckState(TutorialStates.ShowGunBuy)) SetState(TutorialStates.TutorialOver);
    }

    /// <summary>The window point of a world position seen by the main camera, moved by <see cref="distance"/> along its forward axis.</summary>
    public Vector2 GetScreenPoint(Vector3 position)
    {
        var moved = position + new Vector3(0f, 0f, distance);
        return World.MainCamera.WorldToScreen(new Vector2(moved.X, moved.Y));
    }

    protected override void Update()
    {
        if (IsTutorialOver) return;
        float dt = World.Time.DeltaTime;
        pulse += World.Time.UnscaledDeltaTime;
        if (TurretMover.isMoving && state is TutorialStates.ShowTurretMerge or TutorialStates.ShowTurretPlacement)
        {
            // The player has a turret in hand: the hand steps aside, and the step is judged on release.
            HideHandWhileDragging();
            return;
        }
        switch (state)
        {
            case TutorialStates.ShowTurretMerge:
                if (!FindMergePair(out var from, out var to))
                {
                    // The pair was split up by hand: teach what can still be done.
                    SetState(AnyPlaceHolding() is not null && FreeCell() is not null ? TutorialStates.ShowTurretPlacement : TutorialStates.ShowGunBuy);
                    return;
                }
                initial = PlacePoint(from);
                target = PlacePoint(to);
                Gesture = new TutorialGesture(TutorialStates.ShowTurretMerge, initial, target, from, to, null);
                MoveHand(dt * animSpeed);
                Ring(fromHighlight, PlaceRect(from));
                Ring(toHighlight, PlaceRect(to));
                break;

            case TutorialStates.ShowTurretPlacement:
                var holder = mergePlace2 is { } p2 && Holds(p2) ? p2 : AnyPlaceHolding();
                var cell = PlacementCell();
                if (holder is null || cell is null)
                {
                    SetState(TutorialStates.ShowGunBuy);
                    return;
                }
                initial = PlacePoint(holder);
                target = GetScreenPoint(cell.Position);
                Gesture = new TutorialGesture(TutorialStates.ShowTurretPlacement, initial, target, holder, null, cell);
                MoveHand(dt * animSpeed / 1.5f);
                Ring(fromHighlight, PlaceRect(holder));
                Ring(toHighlight, CellRect(cell));
                break;

            case TutorialStates.ShowGunBuy:
                if (showGunBuy is not null && !showGunBuy.ActiveSelf)
                {
                    showGunBuy.SetActive(true);
                    handRect?.GameObject.SetActive(false);
                    fromHighlight?.GameObject.SetActive(false);
                    toHighlight?.GameObject.SetActive(false);
                }
                var buy = BuyButtonRect();
                Gesture = new TutorialGesture(TutorialStates.ShowGunBuy, buy.Center, buy.Center, null, null, null);
                FollowBuyButton(buy);
                break;

            case TutorialStates.TutorialOver:
                HideAll();
                Gesture = default;
                IsTutorialOver = true;
                break;
        }
        if (stepPlate is { } plate) plate.Transform.LocalScale = Vector3.One * (1f + 0.03f * MathF.Sin(pulse * 4f));
    }

    // ---- the hand ----

    private void MoveHand(float advance)
    {
        if (handRect is null) return;
        float t = Math.Clamp(animationCurve.Evaluate(timer), 0f, 1f);
        var point = initial + (target - initial) * t;
        handRect.AnchoredPosition = World.Canvas.WindowToCanvas(point);
        handGroup ??= handRect.GameObject.GetComponent<CanvasGroup>();
        if (handGroup is not null) handGroup.Alpha = animationCurve.Alpha(timer);
        float press = animationCurve.Press(timer);
        handRect.LocalScale = new Vector2(1f - 0.12f * press, 1f - 0.12f * press);
        timer += advance;
    }

    private void HideHandWhileDragging()
    {
        if (handRect is null) return;
        handGroup ??= handRect.GameObject.GetComponent<CanvasGroup>();
        if (handGroup is not null) handGroup.Alpha = 0f;
        timer = 0f;
    }

    /// <summary>Shows what belongs to the current step and hides the rest.</summary>
    private void ShowStep()
    {
        bool gesture = state is TutorialStates.ShowTurretMerge or TutorialStates.ShowTurretPlacement;
        handRect?.GameObject.SetActive(gesture);
        fromHighlight?.GameObject.SetActive(gesture);
        toHighlight?.GameObject.SetActive(gesture);
        if (state != TutorialStates.ShowGunBuy) showGunBuy?.SetActive(false);
        stepPlate?.SetActive(state != TutorialStates.TutorialOver);
        if (stepText is not null) stepText.Text = StepLine(state);
    }

    private void HideAll()
    {
        handRect?.GameObject.SetActive(false);
        showGunBuy?.SetActive(false);
        fromHighlight?.GameObject.SetActive(false);
        toHighlight?.GameObject.SetActive(false);
        stepPlate?.SetActive(false);
    }

    /// <summary>The line shown at each step.</summary>
    public static string StepLine(TutorialStates s) => s switch
    {
        TutorialStates.ShowTurretMerge => "拖动炮塔到相同的炮塔上合并",
        TutorialStates.ShowTurretPlacement => "把炮塔拖到格子上",
        TutorialStates.ShowGunBuy => "点击购买新炮塔",
        _ => "",
    };

    internal static void ResetForTests() => Instance = null;
}

/// <summary>The gesture the hand shows: from one window point to another (the same point for a tap), with what lies under each end.</summary>
public readonly record struct TutorialGesture(TutorialStates Step, Vector2 From, Vector2 To, MergePlace? FromPlace, MergePlace? ToPlace, Cell? ToCell)
{
    public bool IsTap => Step == TutorialStates.ShowGunBuy;
}
