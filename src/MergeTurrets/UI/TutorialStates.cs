namespace PelkoGames;

/// <summary>The first-run tutorial's steps, in order. The numbers are saved: never renumber them.</summary>
public enum TutorialStates
{
    ShowTurretMerge = 0,
    ShowTurretPlacement = 1,
    ShowGunBuy = 2,
    TutorialOver = 3,
}
