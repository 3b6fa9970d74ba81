namespace MergeTurrets.Progression;

/// <summary>The seven upgrades of the level-up choice. The names are save-file names and analytics values.</summary>
public enum IncrementType
{
    DropSpeed = 0,
    OfflineIncome = 1,
    StunBullet = 2,
    Ricochet = 3,
    IncreaseDmg = 4,
    Lightning = 5,
    Clone = 6,
}
