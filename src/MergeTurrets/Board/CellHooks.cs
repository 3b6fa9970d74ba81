using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Board;

/// <summary>
/// What the cells need from managers built elsewhere: the turret manager's turret for a cell that
/// loads occupied, the area-unlock analytics event and the
/// tutorial's first placement. Each owner plugs itself in when it is created; an empty slot reads
/// as "not there" (no turret made, nothing sent).
/// </summary>
public static class CellHooks
{
    /// <summary>TurretManager.CreateTurretForStart(level, position): a turret object, also listed in the board record.</summary>
    public static Func<int, Vector3, GameObject?>? CreateTurretForStart;

    /// <summary>The area-unlock analytics event: the cell's name and the coins spent (0 for a video).</summary>
    public static Action<string, double>? AreaUnlocked;

    /// <summary>The tutorial's place to point at for the first placement (the second cell of a map).</summary>
    public static Action<GameObject>? TutorialPlacePosition;

    /// <summary>A turret was put on a cell (the tutorial moves from its placement step to the gun purchase).</summary>
    public static Action? TurretPlacedOnCell;

    /// <summary>The highest turret level (catalogue count − 1), for a saved level past the catalogue; null: not checked.</summary>
    public static Func<int>? HighestTurretLevel;

    internal static void ResetForTests()
    {
        CreateTurretForStart = null;
        AreaUnlocked = null;
        TutorialPlacePosition = null;
        TurretPlacedOnCell = null;
        HighestTurretLevel = null;
    }
}
