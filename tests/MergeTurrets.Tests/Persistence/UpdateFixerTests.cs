/*
 * Checks the move of board files from the top of the save folder into a map folder, which happens
 * for a save without a version. The tests lay files into a SaveSandbox, call UpdateFixer and
 * compare the listing of the folder with the expected tree. The last test starts the desktop game
 * as a separate process that is killed during the move, then lets SaveGeneration.Recover finish
 * the work in this process.
 */
using MergeTurrets.Engine.Storage;
using MergeTurrets.Persistence;
using MergeTurrets.Tests.Desktop;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class UpdateFixerTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    private void TopLevelFiles(params string[] names)
    {
        // Each file contains its own name, so reading it after the move shows that the right
        // content arrived.
        foreach (string name in names) File.WriteAllText(box.File(name), name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_save_without_a_version_has_its_board_records_moved_into_the_map_folder(string? version)
    {
        // The first five are board records and must move; the other four belong to the whole game
        // and must stay at the top.
        TopLevelFiles("grid_0_0.json", "TurretData.tur", "merge_area_3", "last_turret_price.json", "recent_ball_incomes.json",
            "Progress", "save2.dat", "DropSpeed", "prefs.json");
        // The folder of a different map must not block the move; only an existing target folder
        // does.
        Directory.CreateDirectory(box.File("map_7"));
        File.WriteAllText(box.File("map_7/grid_9.json"), "other map");

        UpdateFixer.FixUpdates(version, "map_2");

        Assert.Equal(new[]
        {
            "DropSpeed", "Progress",
            "map_2", "map_2/TurretData.tur", "map_2/grid_0_0.json", "map_2/last_turret_price.json", "map_2/merge_area_3", "map_2/recent_ball_incomes.json",
            "map_7", "map_7/grid_9.json", "prefs.json", "save2.dat",
        }, box.Listing());
        Assert.Equal("grid_0_0.json", File.ReadAllText(box.File("map_2/grid_0_0.json")));
    }

    [Fact]
    public void Nothing_moves_when_the_map_folder_exists_or_the_save_has_a_version()
    {
        TopLevelFiles("grid_0_0.json", "TurretData.tur");
        // Here map_0 does not exist yet, so the version alone prevents the move. The second call
        // has an empty version, so there the folder alone prevents it.
        UpdateFixer.FixUpdates("1.11.0", "map_0");
        Assert.Equal(new[] { "TurretData.tur", "grid_0_0.json" }, box.Listing());

        Directory.CreateDirectory(box.File("map_0"));
        UpdateFixer.FixUpdates("", "map_0");
        Assert.Equal(new[] { "TurretData.tur", "grid_0_0.json", "map_0" }, box.Listing());
    }

    [Fact]
    public void A_failure_stops_the_move_with_one_log_line()
    {
        TopLevelFiles("grid_0_0.json");
        // A null character is not allowed in a path, so the file call throws; the method has to
        // catch that, log it and leave the files where they are.
        UpdateFixer.FixComingFrom110AndBelow("bad\0name");
        Assert.Contains(box.AllLogLines, l => l.StartsWith("Exception thrown while FixComingFrom110AndBelow ", StringComparison.Ordinal));
        Assert.Equal(new[] { "grid_0_0.json" }, box.Listing());
    }

    [Fact]
    public void A_move_stopped_part_way_is_finished_at_the_next_start()
    {
        // An old save; the game is killed right after the first file moved into the map folder.
        File.WriteAllBytes(box.File("save2.dat"), NrbfRecordWriter.Serialize(new PlayerData { coins = 7, versionPlayed = null }));
        TopLevelFiles("grid_0_0.json", "grid_0_1.json", "TurretData.tur", "merge_area_0");
        // The save has no version, so the started game begins the move, and the variable makes it
        // die at the named point.
        var run = DesktopProcess.Run(["--headless", "--frames", "5", "--data-dir", box.Folder],
            environment: new Dictionary<string, string?> { [KillPoint.Variable] = "between-renames@1" });
        // 128 + 9 is the usual exit code for a process ended by signal 9, so a normal exit or a
        // crash of another kind fails here.
        Assert.True(run.ExitCode == 128 + 9, "exit code " + run.ExitCode + "; " + run.StdErr);
        // At least one board file must still be at the top, or the kill came too late and the
        // recovery below would prove nothing.
        Assert.True(Directory.GetFiles(box.Folder, "grid_*").Length + Directory.GetFiles(box.Folder, "merge_*").Length + Directory.GetFiles(box.Folder, "*.tur").Length > 0);

        SaveGeneration.Recover(box.Folder, box.Clock);
        // The log file comes from the started game and is not part of the move, so it is filtered
        // out.
        Assert.Equal(new[] { "map_0", "map_0/TurretData.tur", "map_0/grid_0_0.json", "map_0/grid_0_1.json", "map_0/merge_area_0", "save2.dat" },
            box.Listing().Where(n => !n.StartsWith("game.log", StringComparison.Ordinal)));
        Assert.Equal("grid_0_1.json", File.ReadAllText(box.File("map_0/grid_0_1.json")));
    }
}
