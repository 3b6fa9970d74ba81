using MergeTurrets.Core;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets;

/// <summary>
/// Every class-wide slot of the game in one list: managers' Instance slots, the save cache, the
/// seams, the class-wide generators and timers. Clearing them lets a second game in the same
/// process (tests, benchmarks) start exactly as the first did. A new class-wide slot belongs here.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        GameManager.ResetForTests();
        EventManager.ResetForTests();
        SaveSystem.ResetForTests();
        RemoteConfigManager.ResetForTests();
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        UIManager.ResetForTests();
        HapticManager.ResetForTests();
        SoundManager.ResetForTests();
        Statistics.StatisticsTracker.ResetForTests();
        TutorialManager.ResetForTests();
        Monetization.AdManager.ResetForTests();
        Analytics.Quorvex_Manager.ResetForTests();
        Analytics.GA_Manager.ResetForTests();
        AnalyticsLog.Close();
        AnalyticsLog.Enabled = true;
        ProgressionAnalytics.ResetForTests();
        Progression.OfflineManager.ResetForTests();
        UI.IdleIncome.ResetForTests();
        Haptics.ResetForTests();
        ReviewService.ResetForTests();
        Maps.LevelLoader.ResetForTests();
        Board.GridHelper.ResetForTests();
        Board.TurretManager.ResetForTests();
        Board.TurretMover.ResetForTests();
        Progression.LevelUpProgressManager.ResetForTests();
        Progression.ProgressTargetSecond.Instance = null;
        Progression.IncrementPopup.isInitialClicked = false;
        Monetization.PromptsManager.ResetForTests();
        PelkoGames.UIManager.ResetForTests();
        Balls.PelkoBullet.ResetForTests();
        Balls.PopSoundPitcher.ResetForTests();
        Balls.SpecialBallsInPlay.ResetForTests();
        Monetization.OneMorePromptsManager.ResetForTests();
    }
}
