namespace MergeTurrets.Board;

/// <summary>Where the turret of a drag came from, decided when the touch goes down.</summary>
public enum TurretOrigin
{
    Invalid = 0,
    /// <summary>A merge place.</summary>
    UI = 1,
    /// <summary>The board (a cell, or free ground on a map without cells).</summary>
    Ingame = 2,
    MysteryBox = 3,
    UnlockCell = 4,
}
