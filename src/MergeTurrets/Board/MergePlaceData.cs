using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>The saved state of one merge place: the level of the turret it holds (−1 = empty), under the place's name in the map's folder.</summary>
[Serializable]
public class MergePlaceData
{
    public const string NamePrefix = "merge_area_";

    public int level = -1;
    public string name = "";

    /// <summary>Whether <see cref="Load"/> has read the record (a place is free only once it has).</summary>
    [NonSerialized] public bool loaded;

    public MergePlaceData() { }
    public MergePlaceData(string name) { this.name = name; }

    /// <summary>The held level; a write tells the game manager the turret level, stores it and saves the record at once.</summary>
    public int Level
    {
        get => level;
        set
        {
            GameManager.Instance?.SetLevelByTurretLevel(value);
            level = value;
            Save();
        }
    }

    /// <summary>
    /// Reads the record of the current map (none: empty). A level below −1 is logged and the place
    /// starts empty. A level past the catalogue (<paramref name="levelCount"/> levels) was made under
    /// a longer one: it is logged and kept, so the turret is back when that catalogue returns.
    /// </summary>
    public void Load(string folder, int levelCount)
    {
        var saved = SaveSystem.LoadData<MergePlaceData>(name, folder);
        level = saved?.level ?? -1;
        if (level < -1)
        {
            Log.Error("Merge place " + folder + "/" + name + " held level " + level + "; the place starts empty");
            level = -1;
            Save(folder);
        }
        else if (level >= levelCount)
        {
            Log.Error("Merge place " + folder + "/" + name + " held level " + level + ", past the " + levelCount
                + " turret levels; kept in the record, the place is locked until the catalogue has the level");
        }
        loaded = true;
    }

    public void Save() => Save(GameManager.Instance?.mapString ?? GameManager.MapFolder(0));

    private void Save(string folder) => SaveSystem.SaveData(this, name, folder);
}
