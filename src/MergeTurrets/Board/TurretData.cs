using MergeTurrets.Monetization;

namespace MergeTurrets.Board;

/// <summary>A turret's level and the catalogue it reads its numbers from.</summary>
[Serializable]
public class TurretData
{
    public int level;
    public TurretDataInfoWrapper turretDataInfoWrapper = new();

    /// <summary>A write tells the game manager the level first (it may raise the game's level from it).</summary>
    public int Level
    {
        get => level;
        set
        {
            PelkoGames.GameManager.Instance?.SetLevelByTurretLevel(value);
            level = value;
        }
    }

    /// <summary>Seconds between shots; halved while the double-fire-rate offer runs (read on every call).</summary>
    public float ShootTime => turretDataInfoWrapper.GetData(level).shootTime * (PromptsManager.doubleFireRatePowerActive ? 0.5f : 1f);

    public float Range => turretDataInfoWrapper.GetData(level).range;
    public float Damage => turretDataInfoWrapper.GetData(level).dmg;
    public float Multiplier => turretDataInfoWrapper.GetData(level).multiplier;
}
