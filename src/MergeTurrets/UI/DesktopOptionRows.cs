using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Statistics;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The rows this game adds to the options drawer beside sound and vibration: the number notation,
/// "色盲友好", fewer flashes, the picture quality, the statistics and the list of keys. Each switch
/// is kept in the preference store by its owner.
/// </summary>
public static class DesktopOptionRows
{
    public const string Scientific = "科学计数法";
    public const string ColourBlind = "色盲友好";
    public const string ReduceFlashes = "减少闪光";
    public const string HighQuality = "高画质";
    public const string StatisticsRow = "游戏统计";
    public const string KeysRow = "按键";

    public static void AddTo(OptionsDrawer drawer)
    {
        drawer.AddToggle(Scientific, () => PlayerOptions.ScientificNotation, v =>
        {
            PlayerOptions.ScientificNotation = v;
            RefreshMoneyTexts();
        });
        drawer.AddToggle(ColourBlind, () => PlayerOptions.ColourBlindFriendly, v => PlayerOptions.ColourBlindFriendly = v);
        drawer.AddToggle(ReduceFlashes, () => PlayerOptions.ReduceFlashes, v => PlayerOptions.ReduceFlashes = v);
        drawer.AddToggle(HighQuality, () => QualitySettingsHellper.Current == QualitySettingsHellper.Quality.high,
            v => QualitySettingsHellper.Choose(v ? QualitySettingsHellper.Quality.high : QualitySettingsHellper.Quality.medium));
        drawer.AddButton(StatisticsRow, ShowStatistics);
        drawer.AddButton(KeysRow, ShowKeys);
    }

    /// <summary>Money labels that are set on change (the coins, the prices) are set again in the new notation.</summary>
    private static void RefreshMoneyTexts()
    {
        EventManager.Instance?.RaiseMoneyChange();
        UIManager.Instance?.UpdateCoinsText();
        TurretManager.Instance?.RefreshAddTurretButton();
        GridHelper.Instance?.UpdateAvailability();
    }

    public static void ShowKeys()
    {
        var world = UIManager.Instance?.World;
        if (world is null) return;
        InfoPanel.Show(world, "按键", KeyCommands.Help);
    }

    public static void ShowStatistics()
    {
        var world = UIManager.Instance?.World;
        var tracker = StatisticsTracker.Instance;
        if (world is null || tracker is null) return;
        InfoPanel.Show(world, "游戏统计", StatisticsRows(tracker), new IncomePlot(tracker), 220f);
    }

    /// <summary>The panel's rows: time played, coins earned and spent, balls paid, merges, turrets bought, the best payment, the highest level per map.</summary>
    public static List<(string, string)> StatisticsRows(StatisticsTracker tracker)
    {
        var game = GameManager.Instance;
        tracker.NoteHighestLevel();
        var r = tracker.Record;
        var rows = new List<(string, string)>
        {
            ("游戏时间", Duration(game?.totalSecondsPlayed ?? 0)),
            ("获得金币", Utility.FormatBigNumbers(game?.totalCoinsEarned ?? 0)),
            ("花费金币", Utility.FormatBigNumbers(game?.totalCoinsSpent ?? 0)),
            ("付款球数", r.ballsPaid.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("合并次数", r.merges.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("购买炮台", r.turretsBought.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("最高付款", Utility.FormatBigNumbers(r.bestPayment)),
        };
        var levels = new System.Text.StringBuilder();
        for (int map = 0; map < r.highestLevelPerMap.Length; map++)
        {
            if (r.highestLevelPerMap[map] < 0) continue;
            if (levels.Length > 0) levels.Append("  ");
            levels.Append("地图").Append(map + 1).Append(": ").Append(r.highestLevelPerMap[map] + 1);
        }
        rows.Add(("最高等级", levels.Length > 0 ? levels.ToString() : "—"));
        rows.Add(("每秒收入（本次）", ""));
        return rows;
    }

    private static string Duration(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours} 小时 {t.Minutes} 分" : $"{t.Minutes} 分 {t.Seconds} 秒";
    }
}
