using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>The add-turret price last computed on a map, and the created-turret count it is for.</summary>
[Serializable]
public class LastTurretPrice
{
    public int level = -1;
    public double value;

    public LastTurretPrice() { }
    public LastTurretPrice(int level, double value) { this.level = level; this.value = value; }
}

/// <summary>One turret of the board or a merge place, as stored.</summary>
[Serializable]
public class TurretGO
{
    public int level;
    public string id = "a";
    public Vec2D pos = new();
}

/// <summary>The board record of one map.</summary>
[Serializable]
public class TurretGoWrapped
{
    public List<TurretGO> turretGOs = new();
    public int createdTurretCount;
    public int createdTurretCountFromLastMaxChange;
    public int maxTurretLevel;
}
