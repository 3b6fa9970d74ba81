/*
 * Runs the desktop program twice as a separate process on one data folder. The first run plays by
 * itself for a minute and leaves a saved board; the second starts from it with a broken remote
 * configuration and no autoplay. The board files must then be byte for byte the same, and the
 * error output must name the refused records.
 */
using MergeTurrets.Tests.Desktop;

namespace MergeTurrets.Tests.Persistence;

/// <summary>A remote configuration with bad records never changes the board the player saved.</summary>
public sealed class BadRemoteRecordSessionTests
{
    [Fact]
    public void Bad_remote_records_fall_back_whole_and_leave_the_saved_board_as_it_was()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        var first = DesktopProcess.Run(["--headless", "--autoplay", "--minutes", "1", "--seed", "3", "--data-dir", data]);
        Assert.True(first.ExitCode == 0, first.StdErr);
        string[] board = Directory.GetFiles(Path.Combine(data, "map_0")).Where(f => f.EndsWith(".tur", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("grid_", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(board);
        var before = board.ToDictionary(f => f, File.ReadAllBytes);

        // An empty list, zero and negative prices, and a bool in place of a record: each of these
        // three must be refused exactly once.
        File.WriteAllText(temp.File("remote.json"), """
            {"TurretData": [], "CellPrices": {"prices": [0, 0, 0, 0, -40, -96]}, "PriceDataAddGun": true,
             "LightningValues": {"damage": 1e193, "multiplier": 1.05}}
            """);
        var second = DesktopProcess.Run(["--headless", "--frames", "300", "--seed", "4", "--data-dir", data, "--remote-config", temp.File("remote.json")]);
        Assert.True(second.ExitCode == 0, second.StdErr);
        foreach (string key in new[] { "TurretData", "CellPrices", "PriceDataAddGun" })
            Assert.Single(second.StdErr.Split('\n'), l => l.Contains("remote record " + key + " refused"));
        foreach (var (file, bytes) in before) Assert.True(bytes.SequenceEqual(File.ReadAllBytes(file)), Path.GetFileName(file) + " changed");
    }
}
