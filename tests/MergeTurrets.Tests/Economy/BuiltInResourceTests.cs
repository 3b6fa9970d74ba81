/*
 * Checks the JSON tables embedded in the game assembly against the record types that read them and
 * against the rules the game relies on. Resource fetches a table by key and also supplies
 * PacingModel. Parses_with_no_key_lost sends each table through its record and back and compares
 * key paths, which exposes keys that no member picks up. The remaining tests look at values:
 * turret strength, draw rows, economy steps, upgrades, and map cells and prices.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Tests.Economy;

/// <summary>
/// Classes of one xunit collection don't run in parallel with each other. That matters because
/// GunEconomyTests, in the same collection, changes static game state.
/// </summary>
[Collection(GameStateCollection.Name)]
public class BuiltInResourceTests
{
    /// <summary>
    /// The assembly is found through a type that lives in it, and the name is "Resources." plus the
    /// key. A misspelt key gives a null stream and fails at the assertion instead of in the reader.
    /// </summary>
    internal static string Resource(string key)
    {
        Assembly game = typeof(GunEconomy).Assembly;
        using Stream? s = game.GetManifestResourceStream("Resources." + key);
        Assert.NotNull(s);
        using var reader = new StreamReader(s!);
        return reader.ReadToEnd();
    }

    /// <summary>Every key path of a JSON document ("data[].data[].dmg"), arrays folded.</summary>
    private static SortedSet<string> KeyPaths(JsonNode? node, string prefix = "", SortedSet<string>? into = null)
    {
        into ??= new SortedSet<string>(StringComparer.Ordinal);
        switch (node)
        {
            case JsonObject o:
                // Prefixes grow with depth: {"data":[{"dmg":1}]} adds "data", then passes "data."
                // to the array, which turns it into "data[]." and so yields "data[].dmg". Scalars
                // and nulls match no case and end the descent.
                foreach (var (k, v) in o) { into.Add(prefix + k); KeyPaths(v, prefix + k + ".", into); }
                break;
            case JsonArray a:
                foreach (var v in a) KeyPaths(v, prefix.TrimEnd('.') + "[].", into);
                break;
        }
        return into;
    }

    public static TheoryData<string, Type> Records => new()
    {
        { "TurretData", typeof(TurretDataInfoWrapper) },
        { "NewGunEconomyConfig", typeof(GunEconomyConfigs) },
        { "AddGunLevelCalculation", typeof(AddGunLevelCalculations) },
        { "PriceDataAddGun", typeof(PriceData) },
        { "CellPrices", typeof(PriceData) },
        { "Increments", typeof(DataArray<Increment>) },
        { "IncrementsPopup", typeof(PopupIncrementsArray) },
        { "ProgressSeconds", typeof(ProgressTargetSecond) },
        { "IceValues", typeof(MergeTurrets.Balls.IceValues) },
        { "LightningValues", typeof(MergeTurrets.Balls.LightningValues) },
    };

    [Theory, MemberData(nameof(Records))]
    public void Parses_with_no_key_lost(string key, Type record)
    {
        string json = Resource(key);
        object? parsed = JsonSerializer.Deserialize(json, record, ConfigJson.Options);
        Assert.NotNull(parsed);
        string again = JsonSerializer.Serialize(parsed, record, ConfigJson.Options);
        var original = KeyPaths(JsonNode.Parse(json));
        var kept = KeyPaths(JsonNode.Parse(again));
        // One-way on purpose of the check: keys the record adds with default values are allowed,
        // and only keys missing after the round trip fail. Values are not compared.
        Assert.Empty(original.Except(kept));
    }

    [Fact]
    public void Tables_fit_the_game()
    {
        var turrets = TurretDataInfoWrapper.Parse(Resource("TurretData"));
        Assert.Equal(16, turrets.Count);
        for (int l = 0; l < turrets.Count; l++)
        {
            var t = turrets.GetData(l);
            Assert.True(t.shootTime > 0 && t.range > 0 && t.dmg >= 1, "level " + l);
            Assert.False(string.IsNullOrEmpty(t.name));
            // Damage must rise strictly, so a merge always gives a stronger turret.
            if (l > 0) Assert.True(t.dmg > turrets.GetData(l - 1).dmg);
        }
        var adds = AddGunLevelCalculations.InitializeFromConfig(Resource("AddGunLevelCalculation"));
        Assert.Equal(turrets.Count, adds.data.Length);
        // The row index is the best level reached and each entry is the weight of one level. Row 5
        // may hold at most 5 entries, levels 0 to 4; row 0 still needs one, hence the Max.
        for (int r = 0; r < adds.data.Length; r++)
            Assert.True(adds.data[r].data.Length <= Math.Max(1, r), "row " + r + " may buy the best level or above");

        var econ = GunEconomyConfigs.Parse(Resource("NewGunEconomyConfig"));
        Assert.Equal(5, econ.data.Length);
        foreach (var row in econ.data)
        {
            // An open-ended last step means CurrentConfig finds a step for any level without its
            // past-the-end rule.
            Assert.Equal(int.MaxValue, row.data[^1].useConfigUntilGunLevel);
            foreach (var step in row.data) Assert.True(step.maxSecondsToEarnNextGun <= 180);
        }

        var increments = Increment.ParseList(Resource("Increments"));
        foreach (IncrementType kind in Enum.GetValues<IncrementType>())
        {
            // Single throws on a missing or a duplicate id, so each enum name must occur exactly
            // once.
            var e = increments.Single(i => i.id == kind.ToString());
            Assert.NotEmpty(e.levelValues);
            Assert.False(string.IsNullOrEmpty(e.displayName) || string.IsNullOrEmpty(e.info));
            Assert.Matches("^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$", e.bgColor);
        }
        var popup = PopupIncrementsArray.Parse(Resource("IncrementsPopup"));
        Assert.All(popup.incrementsArray, e => Assert.True(e.incrementTypes.Length >= 3 && e.incrementTypes.All(k => k is >= 0 and <= 6)));
    }

    [Fact]
    public void Levels_holds_five_maps_with_named_cells_and_rising_prices()
    {
        var levels = JsonNode.Parse(Resource("Levels"))!["levels"]!.AsArray();
        Assert.Equal(5, levels.Count);
        double previous = 0;
        for (int m = 0; m < levels.Count; m++)
        {
            var cells = levels[m]!["cells"]!.AsArray();
            Assert.NotEmpty(cells);
            Assert.All(cells, c => Assert.StartsWith("grid_", (string)c!["name"]!));
            Assert.Equal(cells.Count, cells.Select(c => (string)c!["name"]!).Distinct().Count());
            double price = (double)levels[m]!["nextMapPrice"]!;
            // Previous starts at 0, so the first price must be positive too. The last map has
            // nothing after it and carries price 0.
            if (m < levels.Count - 1) { Assert.True(price > previous); previous = price; }
            else Assert.Equal(0, price);
        }
    }
}
