using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class UpdateFixerTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    private void TopLevelFiles(params string[] names)
    {
        foreach (string name in names) File.WriteAllText(box.File(name), name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_save_without_a_version_has_its_board_records_moved_into_the_map_folder(string? version)
    {
        TopLevelFiles("grid_0_0.json", "TurretData.tur", "merge_area_3", "last_turret_price.json", "recent_ball_incomes.json",
            "Progress", "save2.dat", "DropSpeed", "prefs.json");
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
        UpdateFixer.FixComingFrom110AndBelow("bad\0name");
        Assert.Contains(box.AllLogLines, l => l.StartsWith("Exception thrown while FixComingFrom110AndBelow ", StringComparison.Ordinal));
        Assert.Equal(new[] { "grid_0_0.json" }, box.Listing());
    }
}
