using MergeTurrets.Monetization;

namespace MergeTurrets.Board;

/// <summary>A turret's level and the catalogue it reads its numbers from.</summary>
[Serializable]
public class TurretData
{
    public int level;
    public TurretDataInfoWrapper turretDataInfoWrapper = new();

    /// <summary>
    /// Told of every level a turret takes, before it is stored. The game manager plugs its
    /// SetLevelByTurretLevel in here.
    /// </summary>
    public static Action<int>? LevelSetHook;

    public int Level
    {
        get => level;
        set
        {
            LevelSetHook?.Invoke(value);
            level = value;
        }
    }

    /// <summary>Seconds between shots; halved while the double-fire-rate offer runs (read on every call).</summary>
    public float ShootTime => turretDataInfoWrapper.GetData(level).shootTime * (PromptsManager.doubleFireRatePowerActive ? 0.5f : 1f);

    public float Range => turretDataInfoWrapper.GetData(level).range;
    public float Damage => turretDataInfoWrapper.GetData(level).dmg;
    public float Multiplier => turretDataInfoWrapper.GetData(level).multiplier;
}
