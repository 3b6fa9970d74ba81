/*
 * Checks how settings are read from a remote JSON store, and when a built-in default or record is
 * used in its place. Each test installs a store through Use, reads it back through
 * RemoteConfigManager, and in several cases inspects the warnings logged on the way. Plain numbers
 * fall back one key at a time, while a structured record is accepted or refused as a whole. The
 * store and the manager's remembered state are static, so the constructor and Dispose reset them
 * around each test.
 */
using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;

namespace MergeTurrets.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because the store,
/// the manager and the log sinks are shared by the whole process, and a parallel test could swap
/// the store between Use and the read.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Filled by the log sink and locked there, since a List cannot take lines from several threads
    /// at once.
    /// </summary>
    private readonly List<string> warnings = new();
    /// <summary>
    /// Held in a field so that Dispose hands RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public RemoteConfigTests()
    {
        sink = (level, line) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(line); };
        Log.AddSink(sink);
        RemoteConfigManager.ResetForTests();
    }

    public void Dispose()
    {
        // xUnit builds a new instance for each test case, so a sink left behind would go on
        // collecting into a dead list. The empty store keeps this test's values from reaching the
        // next one.
        Log.RemoveSink(sink);
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        RemoteConfigManager.ResetForTests();
    }

    /// <summary>
    /// The store goes in first and the reset follows, because the manager keeps the development
    /// mode it has once read. Without the reset, a mode read under an earlier store would still
    /// decide how this one is used.
    /// </summary>
    private static void Use(string json)
    {
        RemoteConfigStore.Instance = RemoteConfigStore.FromJson(json);
        RemoteConfigManager.ResetForTests();
    }

    /// <summary>
    /// The built-in default is 100 and the remote value 10, so the result alone tells which source
    /// was used. The 1e12 row is a whole number but exceeds int.MaxValue, 2147483647, and must be
    /// refused rather than wrapped.
    /// </summary>
    public static TheoryData<string, string, int> IntCases => new()
    {
        { "{}", "absent key gives the default", 100 },
        { """{"NextLevelInflation": 10}""", "a remote value wins", 10 },
        { """{"NextLevelInflation": "10"}""", "a number in a string is still a number", 10 },
        { """{"NextLevelInflation": 10.5}""", "a fraction is not an integer", 100 },
        { """{"NextLevelInflation": -5}""", "below the usable range", 100 },
        { """{"NextLevelInflation": 1e12}""", "beyond 32 bits", 100 },
        { """{"NextLevelInflation": true}""", "wrong type", 100 },
        { """{"NextLevelInflation": 10, "IsDev": true}""", "development mode ignores the store", 100 },
        { "not json", "a file that is not JSON", 100 },
        { "[1, 2]", "JSON that is not an object", 100 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void Plain_values_fall_back_key_by_key(string store, string why, int expected)
    {
        Use(store);
        // Assert.True is used instead of Assert.Equal so that a failing row prints its reason.
        Assert.True(expected == RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION), why);
    }

    [Fact]
    public void A_bad_value_does_not_spoil_the_good_ones_beside_it()
    {
        Use("""{"StartMoney": 12345, "SecondPipePrice": -1, "RateUsSeconds": "soon"}""");
        Assert.Equal(12345f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, RemoteConfigDefaults.START_MONEY));
        Assert.Equal(500000, RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_PRICE, RemoteConfigDefaults.SECOND_PIPE_PRICE));
        Assert.Equal(90, RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, RemoteConfigDefaults.RATE_US_SECONDS));
        // One warning for each refused value, the -1 and the "soon"; the accepted StartMoney adds
        // none.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Development_mode_is_read_once_and_kept()
    {
        Use("""{"IsDev": false, "StartMoney": 99}""");
        Assert.False(RemoteConfigManager.IsDev);
        // The store is replaced directly, not through Use, so the manager is not reset. IsDev
        // stays false, and StartMoney still comes from the store as 99; had the new mode been
        // picked up, the passed default of 30 would be returned.
        RemoteConfigStore.Instance = RemoteConfigStore.FromJson("""{"IsDev": true, "StartMoney": 99}""");
        Assert.False(RemoteConfigManager.IsDev);
        Assert.Equal(99f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, 30f));
    }

    [Fact]
    public void GetString_ignores_development_mode()
    {
        Use("""{"IsDev": true, "Anything": "text"}""");
        Assert.Equal("text", RemoteConfigManager.GetString("Anything"));
        Assert.Null(RemoteConfigManager.GetString("Missing"));
    }

    /// <summary>
    /// The first row holds the record as a nested object, the second as a string with escaped
    /// quotes. Both must come out as plain JSON text, so callers need not know which form was
    /// stored.
    /// </summary>
    [Theory]
    [InlineData("""{"NoBuiltInRecord": {"data": [1]}}""", """{"data": [1]}""")]
    [InlineData("""{"NoBuiltInRecord": "{\"data\": [2]}"}""", """{"data": [2]}""")]
    public void A_record_key_may_hold_the_record_or_its_text(string store, string expected)
    {
        Use(store);
        Assert.Equal(expected, RemoteConfigManager.GetJsonString("NoBuiltInRecord"));
    }

    /// <summary>
    /// The word in the third column ties each refusal to its own check, so a record refused for
    /// another reason still fails the test. Records are stricter than plain values: stunTime given
    /// as "2" is refused, although GetInt accepts "10". In LightningValues, 1e193 is a valid JSON
    /// number but far beyond what a float can hold.
    /// </summary>
    public static TheoryData<string, string, string?> RemoteRecords => new()
    {
        // key, remote record, null when it is used, else a word of the one warning
        { "TurretData", "[]", "not an object" },
        { "TurretData", "true", "not an object" },
        { "TurretData", """{"wrappedTurretDataInfo":[{"shootTime":1,"range":2,"dmg":1,"multiplier":1,"name":"x"}]}""", "needs" },
        { "TurretData", """{"other":[1,2,3]}""", "lacks wrappedTurretDataInfo" },
        { "CellPrices", """{"prices":"free"}""", "not a list" },
        { "CellPrices", """{"prices":[0,0,0,0,-40,96,230,550,1300,3200,7600,18000,44000,110000,250000]}""", "out of range" },
        { "CellPrices", """{"prices":[0,0,0,0,40,96,230,550,1300,3200,7600,18000,44000,110000,"NaN"]}""", "not a finite number" },
        { "CellPrices", """{"prices":[0,0,0,0,50,100,250,600,1400,3000,8000,20000,40000,100000,260000,600000]}""", null },
        { "PriceDataAddGun", """{"prices":[10,10,10,14,21,30,44,64,93,130,200,-1]}""", "out of range" },
        { "PriceDataAddGun", """{"prices":[]}""", "needs 1" },
        { "MysteryBoxChanceList", """{"data":[100,0,0]}""", null },
        { "LightningValues", """{"damage":1e193,"multiplier":1.05}""", "out of range" },
        { "LightningValues", """{"damage":60,"multiplier":1.1}""", null },
        { "IceValues", """{"stunTime":"2"}""", "not a finite number" },
        { "ProgressSeconds", """{"minSeconds":0,"maxSeconds":240,"progressToReachMax":30}""", "out of range" },
        { "ProgressSeconds", """{"minSeconds":1e9,"maxSeconds":1e9,"progressToReachMax":1}""", null },
        { "ProgressSeconds", """{"minSeconds":25,"progressToReachMax":30}""", "lacks maxSeconds" },
        { "SpecialBall", """{"maxHealth":100,"currentHealth":100,"giveMinutesIncome":2}""", null },
    };

    [Theory]
    [MemberData(nameof(RemoteRecords))]
    public void A_remote_record_is_checked_whole_and_a_bad_one_falls_back_to_the_built_in_text(string key, string record, string? refusal)
    {
        // The record is spliced in unquoted, so each row must be valid JSON by itself; a broken
        // one would spoil the whole store instead of testing the record check.
        Use("{\"" + key + "\": " + record + "}");
        string used = RemoteConfigManager.GetJsonString(key);
        // The second read makes Assert.Single below also prove that a refusal is logged once, not
        // at each request.
        RemoteConfigManager.GetJsonString(key);
        if (refusal is null)
        {
            // GetRawText gives the element's text as written, so an accepted record must be handed
            // out unchanged, without reformatting.
            Assert.Equal(System.Text.Json.JsonDocument.Parse(record).RootElement.GetRawText(), used);
            Assert.Empty(warnings);
            return;
        }
        // The whole built-in text is expected, not a mix of its fields with the good ones of the
        // refused record.
        Assert.Equal(BuiltInResources.GetText(key), used);
        Assert.Single(warnings, w => w.Contains("remote record " + key + " refused") && w.Contains(refusal));
    }

    [Fact]
    public void A_record_key_with_neither_remote_text_nor_resource_warns_and_gives_empty_text()
    {
        Use("""{"NoSuchRecord": ""}""");
        Assert.Equal("", RemoteConfigManager.GetJsonString("NoSuchRecord"));
        Assert.Contains("Json string was null for key: NoSuchRecord", warnings);
    }

    [Fact]
    public void Remote_record_text_that_does_not_parse_is_not_handed_out()
    {
        // The store itself is valid JSON and only the text inside the string is broken, so the
        // failure arises when the record is read, not when the store is loaded.
        Use("""{"NoSuchRecord": "{broken"}""");
        Assert.Equal("", RemoteConfigManager.GetJsonString("NoSuchRecord"));
        Assert.Contains(warnings, w => w.Contains("does not parse"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        // The fresh GUID makes sure that even the folder is missing, so loading must cope with
        // that as well as with a missing file.
        var store = RemoteConfigStore.FromFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "remote-config.json"));
        Assert.Equal(0, store.Count);
    }
}
