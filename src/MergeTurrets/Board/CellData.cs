using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// One cell of a map: its definition in the map list and its saved state, one JSON file per cell
/// named by <see cref="name"/> in the map's folder. The cell works on the map list's own object,
/// so loading overwrites the saved fields in place.
/// </summary>
[Serializable]
public class CellData
{
    public const string NamePrefix = "grid_";

    public bool isOccupied;
    /// <summary>Unlocked by a rewarded video instead of coins; fixed by the definition.</summary>
    public bool isFree;
    public bool isUnlocked;
    /// <summary>Unlocked whatever the saved state says; fixed by the definition.</summary>
    public bool isForceUnlocked;
    public int occupiedTurretLevel;
    /// <summary>Unique within the map, begins with "grid_"; the save file's name.</summary>
    public string name = "";
    public float posX;
    public float posY;

    /// <summary>
    /// Takes the saved state from the map folder: level, occupancy, position, and unlocked when it
    /// was saved unlocked or the definition forces it. The definition's rewarded flag, force flag
    /// and name always stay. Without a saved record the definition stands.
    /// </summary>
    public void Load(string map)
    {
        var saved = SaveSystem.LoadDataJson<CellData>(name, map);
        if (saved is null) return;
        occupiedTurretLevel = saved.occupiedTurretLevel;
        isOccupied = saved.isOccupied;
        // A position that is not a number would put the cell (and its turret) nowhere.
        if (float.IsFinite(saved.posX) && float.IsFinite(saved.posY))
        {
            posX = saved.posX;
            posY = saved.posY;
        }
        else
        {
            Log.Warning(map + "/" + name + ": saved position is not a number; the map's position is used");
        }
        isUnlocked = saved.isUnlocked || isForceUnlocked;
    }

    public void Save(string map) => SaveSystem.SaveDataJson(this, name, map);
}
