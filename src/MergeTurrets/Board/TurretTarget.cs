namespace MergeTurrets.Board;

/// <summary>What lies under the pointer while a turret is dragged; decides what letting go does.</summary>
public enum TurretTarget
{
    Invalid = 0,
    /// <summary>An empty merge place.</summary>
    UI = 1,
    /// <summary>A free cell, or free ground on a map without cells.</summary>
    InGame = 2,
    /// <summary>A merge place holding a turret of the same level.</summary>
    UIMerge = 3,
    /// <summary>A board turret of the same level.</summary>
    InGameMerge = 4,
    /// <summary>The same level, but the dragged turret is already at the highest level.</summary>
    MaxLvlMerge = 5,
}
