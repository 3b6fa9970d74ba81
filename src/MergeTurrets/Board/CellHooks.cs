using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Board;

/// <summary>
/// What the cells need from managers built elsewhere: the turret manager's turret for a cell that
/// loads occupied. Each owner plugs itself in when it is created; an empty slot reads as "not
/// there" (no turret made).
/// </summary>
public static class CellHooks
{
    /// <summary>TurretManager.CreateTurretForStart(level, position): a turret object, also listed in the board record.</summary>
    public static Func<int, Vector3, GameObject?>? CreateTurretForStart;

    /// <summary>The highest turret level (catalogue count − 1), for a saved level past the catalogue; null: not checked.</summary>
    public static Func<int>? HighestTurretLevel;

    internal static void ResetForTests()
    {
        CreateTurretForStart = null;
        HighestTurretLevel = null;
    }
}
