namespace MergeTurrets.Progression;

/// <summary>What a bullet does besides raising the ball's value.</summary>
public enum BulletType
{
    Normal = 0,
    Clone = 1,
    Richochet = 2,
    Lightning = 3,
    Stun = 4,
}
