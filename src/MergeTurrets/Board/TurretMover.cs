using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using MergeTurrets.Persistence;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// The one pointer on the board. A press on a turret (in a merge place or on the board) lifts it
/// and it follows the pointer; letting go puts it on a free cell (or free ground on a map without
/// cells), into an empty merge place, merges it into a turret of the same level, or sends it back
/// where it came from. A press on a locked cell unlocks it, a press on a mystery box opens it.
/// A lifted turret is never dropped on the floor: whatever ends the drag (a release anywhere, a
/// new press, a popup, the window losing focus, a map change) puts it somewhere that is saved.
/// </summary>
public sealed partial class TurretMover : Behaviour
{
    /// <summary>A touch on the board is in progress (mystery boxes, interstitials, level-ups and popups wait).</summary>
    public static bool isMoving;

    // ---- set by the scene ----
    /// <summary>Mask of the board turrets' colliders (picks on maps without cells).</summary>
    public int turretLayer;
    /// <summary>Mask of the cells' colliders (picks on maps with cells).</summary>
    public int cellLayer;
    /// <summary>Where a turret may be put down on a map without cells.</summary>
    public MinMaxValues minMaxValues = new();
    public MergeTextController? mergeTextController;
    public TurretManager? turretManager;

    // ---- the drag ----
    public Turret? turret;
    public Transform? turretTr;
    public Vector3 originalTurretPosition;
    public Vector3 inputOffset;
    public Vector3 targetPosition;
    public Cell? currentCell;
    public Cell? targetCell;
    public Turret? targetTurret;
    public MergePlace? targetMergePlace;
    public MergePlace? originMergePlace;
    public TurretOrigin turretOrigin;
    public TurretTarget turretTarget;

    /// <summary>The level the lifted turret had when it was picked up (what goes back if it returns).</summary>
    private int liftedLevel;
    private bool discsShown;
    private readonly List<GameObject> scratchTurrets = new();

    private TurretManager? Manager => turretManager is { IsDestroyed: false } m ? m : TurretManager.Instance;
    private static bool LevelHasNoCells => LevelLoader.Instance?.levelHasNoCells ?? false;
    private static bool ChangingMap => LevelLoader.Instance?.IsChangingMap ?? false;

    // ---- lifecycle ----

    protected override void Awake()
    {
        isMoving = false;
    }

    protected override void OnDestroy()
    {
        if (turret is not null) CancelDrag("the board was taken down");
        isMoving = false;
    }

    // The game is about to be written to disk: a lifted turret goes home first, so the files never
    // miss it (the game manager's own write may have run already; the cache is written again).
    protected override void OnApplicationPause(bool paused) { if (paused) SaveWithTurretHome(); }
    protected override void OnApplicationFocus(bool focused) { if (!focused) SaveWithTurretHome(); }
    protected override void OnApplicationQuit() => SaveWithTurretHome();

    private void SaveWithTurretHome()
    {
        if (turret is null) return;
        CancelDrag("the game was paused mid-drag");
        SaveSystem.SaveCache();
    }

    // ---- each frame ----

    protected override void Update()
    {
        if (ChangingMap)
        {
            // The board is about to be swapped: nothing may be held when it goes.
            if (turret is not null) CancelDrag("the map is changing");
            Idle();
            return;
        }
        var input = World.Input;
        if (InputHeldBack()) return;
        if (PopupWaitingForDrop())
        {
            // A popup asked for mid-drag waits for the drop (isMoving) before it shows: the turret
            // already in the hand is carried on and dropped as usual, only a new press is held
            // back. Holding back the release too left the drag and the popup waiting for each
            // other for ever.
            if (turret is null || input.PointerDown)
            {
                if (turret is null && !input.PointerHeld) isMoving = false;
                return;
            }
        }
        // The hit test walks the whole canvas: only a press or a turret in the hand needs it, not
        // every idle frame (an idle frame with nothing held only clears what is already clear).
        if ((input.PointerDown || turret is not null) && World.Canvas.IsPointerOverTag(Tag.BLACK_BG)) return;

        if (input.PointerDown)
        {
            // A press while a turret is still held means its release was never seen: it goes home first.
            if (turret is not null) CancelDrag("a new press came with a turret still held");
            TouchDown(input.PointerPosition);
        }
        else if (input.PointerHeld && turret is not null)
        {
            Drag(input.PointerPosition);
        }
        else if (input.PointerUp && turret is not null)
        {
            Drop(input.PointerPosition);
        }
        else
        {
            Idle();
        }
    }

    protected override void LateUpdate()
    {
        if (!World.Input.PointerUp) return;
        var manager = Manager;
        if (manager is null) return;
        manager.OnIngameTurretChange();
        manager.TurretGOsChange();
    }

    /// <summary>A popup on the screen, the level-up screen or a full-screen advertisement has the pointer.</summary>
    private static bool InputHeldBack() =>
        (PelkoGames.UIManager.Instance is { } ui && ((ui.isPopUpOpen && ui.IsPopUpShown) || ui.isSkillOpen))
        || (Monetization.AdManager.Instance?.isFullScreenAdShowing ?? false);

    /// <summary>A popup is asked for and not shown yet: it waits for the drag to end.</summary>
    private static bool PopupWaitingForDrop() => PelkoGames.UIManager.Instance is { isPopUpOpen: true, IsPopUpShown: false };

    /// <summary>The pointer's point in the world (z = 0).</summary>
    private Vector3 FingerPoint(Vector2 windowPosition) => new(World.MainCamera.ScreenToWorld(windowPosition), 0f);

    /// <summary>The merge place under a window point, if any.</summary>
    private MergePlace? GetMergePlace(Vector2 windowPosition) =>
        World.Canvas.FindHitWithTag(windowPosition, Tag.MERGE_PLACE)?.GameObject.GetComponent<MergePlace>();

    // ---- touch down ----

    private void TouchDown(Vector2 pointer)
    {
        isMoving = true;
        var finger = FingerPoint(pointer);
        originMergePlace = GetMergePlace(pointer);
        turretOrigin = FindOrigin(pointer, finger);
        switch (turretOrigin)
        {
            case TurretOrigin.UI:
                LiftFromMergePlace(originMergePlace!, finger);
                break;
            case TurretOrigin.Ingame:
                LiftFromBoard(finger);
                break;
            case TurretOrigin.MysteryBox:
                originMergePlace!.ClickedAsMysteryBox();
                ResetState();
                break;
            case TurretOrigin.UnlockCell:
                currentCell!.ClickToUnlock();
                break;
            default:
                HideDiscs();
                ResetState();
                break;
        }
    }

    private TurretOrigin FindOrigin(Vector2 pointer, Vector3 finger)
    {
        if (originMergePlace is { } place)
        {
            if (place.isMysteryBox) return TurretOrigin.MysteryBox;
            if (place.HoldsTurretPastCatalogue) return TurretOrigin.Invalid; // lifted, it would lose its level
            return place.data.level >= 0 ? TurretOrigin.UI : TurretOrigin.Invalid;
        }
        // A press on a button or any other part of the canvas belongs to the canvas, not the board.
        if (World.Canvas.PressedElement is not null || !World.Screen.Viewport.Contains(pointer)) return TurretOrigin.Invalid;

        var point = new Vector2(finger.X, finger.Y);
        if (LevelHasNoCells)
        {
            targetTurret = null;
            var hit = World.Physics.OverlapPoint(point, turretLayer);
            var found = hit is null ? null : FindInParents<Turret>(hit.GameObject);
            if (found is null || found.IsDestroyed) return TurretOrigin.Invalid;
            turret = found;
            return TurretOrigin.Ingame;
        }

        var cellHit = World.Physics.OverlapPoint(point, cellLayer);
        var cell = cellHit is null ? null : FindInParents<Cell>(cellHit.GameObject);
        if (cell is null) return TurretOrigin.Invalid;
        currentCell = cell;
        if (cell.data.isOccupied)
        {
            if (cell.HoldsTurretPastCatalogue) return TurretOrigin.Invalid; // lifted, it would lose its level
            if (cell.occupyingTurret is { IsDestroyed: false } onCell && !onCell.GameObject.IsDestroying)
            {
                turret = onCell;
                return TurretOrigin.Ingame;
            }
            Log.Warning(cell.data.name + " is marked occupied but has no turret to lift");
            return TurretOrigin.Invalid;
        }
        return cell.data.isUnlocked ? TurretOrigin.Invalid : TurretOrigin.UnlockCell;
    }

    private void LiftFromMergePlace(MergePlace place, Vector3 finger)
    {
        int level = place.data.level;
        var manager = Manager;
        var go = manager?.CreateTurret(level, finger);
        var lifted = go?.GetComponent<Turret>();
        if (lifted is null)
        {
            // Nothing to carry: the place keeps its turret.
            if (go is not null) World.Destroy(go);
            Log.Error("No turret could be made to lift out of " + place.data.name + "; it stays there");
            ResetState();
            return;
        }
        turret = lifted;
        turretTr = lifted.Transform;
        liftedLevel = level;
        place.OnTurretPickedUp();
        inputOffset = Vector3.Zero;
        targetPosition = finger;
        lifted.OnPickedUp();
        HapticManager.Instance?.ActivateHaptic(HapticPreset.LightImpact);
    }

    private void LiftFromBoard(Vector3 finger)
    {
        var lifted = turret!;
        turretTr = lifted.Transform;
        liftedLevel = lifted.Level;
        originalTurretPosition = turretTr.Position;
        targetPosition = originalTurretPosition;
        inputOffset = originalTurretPosition - finger;
        inputOffset.Z = 0f;
        HapticManager.Instance?.ActivateHaptic(HapticPreset.LightImpact);
        lifted.OnPickedUp();
        if (!LevelHasNoCells) currentCell?.Release();
    }

    // ---- no touch for a held turret ----

    private void Idle()
    {
        isMoving = false;
        if (turret is not null) CancelDrag("its release was not seen (the input was held back)");
        // The label went down with the last drop or cancel; an idle frame leaves it alone.
        HideDiscs();
        ResetState();
    }

    /// <summary>Ends a drag whose release was missed: the turret goes home and the board record follows at once.</summary>
    private void CancelDrag(string why)
    {
        Log.Info("Lifted turret of level " + liftedLevel + " returned: " + why);
        ReturnToOrigin();
        HideDiscs();
        mergeTextController?.DeactivateIndicator();
        ResetState();
        Manager?.OnIngameTurretChange();
    }

    private void ResetState()
    {
        currentCell = null;
        originMergePlace = null;
        turretTr = null;
        turret = null;
        targetCell = null;
        targetMergePlace = null;
        targetTurret = null;
        turretOrigin = TurretOrigin.Invalid;
        turretTarget = TurretTarget.Invalid;
        isMoving = false;
    }

    private static T? FindInParents<T>(GameObject go) where T : class
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal static void ResetForTests() => isMoving = false;
}
