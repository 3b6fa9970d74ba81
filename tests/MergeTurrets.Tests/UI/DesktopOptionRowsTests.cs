/*
 * Clicks through the option rows of the drawer in one game session, quits, and starts a second
 * session on the same folder to see which choices survived. The options are also mirrored in
 * static state that outlives a session, so the test resets the notation between the two runs and
 * puts shared settings back at the end.
 */
using MergeTurrets.Core;
using MergeTurrets.Tests.Board;
using MergeTurrets.Tests.Core;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Tests.UI;

[Collection(GameStateCollection.Name)]
public class DesktopOptionRowsTests
{
    [Fact]
    public void The_drawer_switches_are_kept_between_runs_and_change_what_is_shown()
    {
        // Both sessions use this folder, which is the link that carries the saved options across.
        using var folder = new TempFolder();
        try
        {
            using (var s = new GameSession(folder: folder.Path))
            {
                s.Host.RunFrames(3);
                var drawer = UIManager.Instance!.Options;
                foreach (var row in new[] { DesktopOptionRows.Scientific, DesktopOptionRows.ColourBlind, DesktopOptionRows.ReduceFlashes, DesktopOptionRows.HighQuality, DesktopOptionRows.StatisticsRow, DesktopOptionRows.KeysRow })
                    Assert.Contains(row, drawer.RowLabels);
                Assert.True(drawer.ClickRow(DesktopOptionRows.Scientific));
                Assert.True(drawer.ClickRow(DesktopOptionRows.ColourBlind));
                Assert.True(drawer.ClickRow(DesktopOptionRows.ReduceFlashes));
                Assert.True(drawer.ClickRow(DesktopOptionRows.HighQuality));
                // 157689.41e9 is 1.5768941e14, rounded to two decimals. It shows that the click
                // takes effect at once, without a restart.
                Assert.Equal("1.58e14", Utility.FormatBigNumbers(157689.41e9));
                Assert.Equal(0.3f, PlayerOptions.FlashStrength);
                s.Quit();
            }
            // Clears the static left by the first session, so that it does not carry the
            // scientific notation into the second.
            Utility.Notation = NumberNotation.Units;
            using (var s = new GameSession(folder: folder.Path))
            {
                s.Host.RunFrames(3);
                Assert.True(PlayerOptions.ScientificNotation);
                Assert.True(PlayerOptions.ColourBlindFriendly);
                Assert.True(PlayerOptions.ReduceFlashes);
                // One click on the quality row in the first session has moved it from high to
                // medium.
                Assert.Equal(QualitySettingsHellper.Quality.medium, QualitySettingsHellper.Current);

                Assert.True(UIManager.Instance!.Options.ClickRow(DesktopOptionRows.StatisticsRow));
                Assert.Equal("游戏统计", InfoPanel.Open!.Title);
                UIManager.Instance.OnEscape();
                Assert.Null(InfoPanel.Open);
            }
        }
        finally
        {
            // Runs even when an assertion fails, since these settings are shared with other tests
            // in the process.
            Utility.Notation = NumberNotation.Units;
            QualitySettingsHellper.Choose(QualitySettingsHellper.Quality.high);
            MergeTurrets.Platform.GameServices.Prefs.SetInt(PlayerOptions.ColourBlindKey, 0);
            MergeTurrets.Platform.GameServices.Prefs.SetInt(PlayerOptions.ReduceFlashesKey, 0);
            // Must come last, so that it reads the zeros just written to the preferences.
            PlayerOptions.Load();
        }
    }
}
