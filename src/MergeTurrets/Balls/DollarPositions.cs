using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>Where the bills of the collector's pile lie, oldest first; the pile is the same on every map.</summary>
[Serializable]
public class DollarPositions
{
    public const string name = "DollarPositions";

    public List<Vec2D> pos = new();

    /// <summary>The stored pile without entries that are missing or not finite; an empty one when none is stored.</summary>
    public static DollarPositions Load()
    {
        var stored = SaveSystem.LoadData<DollarPositions>(name);
        if (stored is null) return new DollarPositions();
        stored.pos ??= new List<Vec2D>();
        int dropped = stored.pos.RemoveAll(static p => p is null || !float.IsFinite(p.x) || !float.IsFinite(p.y));
        if (dropped > 0) MergeTurrets.Engine.Services.Log.Warning("Dollar pile record: " + dropped + " unreadable positions dropped");
        return stored;
    }

    public void Save() => SaveSystem.SaveDataLater(this, name);
}
