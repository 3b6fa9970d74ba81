using System.Numerics;

namespace MergeTurrets.Balls;

/// <summary>A multiplier obstacle of a map, as the map list gives it.</summary>
[Serializable]
public class Multiplier
{
    public float multiply = 1f;
    public float increasePerLevel;
    public int level;
    public string id = "";
    public float posX;
    public float posY;

    public Vector3 GetPosition() => new(posX, posY, 0f);

    /// <summary>multiply + increasePerLevel × level.</summary>
    public float GetMultiplyAmount() => multiply + increasePerLevel * level;
}
