using MergeTurrets.Engine.UI;

namespace MergeTurrets.Board;

/// <summary>The turret icons of each map, by turret level: what merge places and offers show.</summary>
public sealed class Icons
{
    /// <summary>One row per map; each row one icon per turret level.</summary>
    public IUIDrawable[][] mapTurretIcons = Array.Empty<IUIDrawable[]>();

    /// <summary>The icon of a level on a map; the map clamps into the rows and the level into the row (a level past the row shows the last icon).</summary>
    public IUIDrawable? GetIcon(int mapIndex, int turretLevel)
    {
        if (mapTurretIcons.Length == 0) return null;
        var row = mapTurretIcons[Math.Clamp(mapIndex, 0, mapTurretIcons.Length - 1)];
        if (row is null || row.Length == 0) return null;
        return row[Math.Clamp(turretLevel, 0, row.Length - 1)];
    }
}
