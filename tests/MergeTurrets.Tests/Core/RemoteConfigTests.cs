using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;

namespace MergeTurrets.Tests.Core;

[Collection(GameStateCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    private readonly List<string> warnings = new();
    private readonly Action<LogLevel, string> sink;

    public RemoteConfigTests()
    {
        sink = (level, line) => { if (level >= LogLevel.Warning) lock (warnings) warnings.Add(line); };
        Log.AddSink(sink);
        RemoteConfigManager.ResetForTests();
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        RemoteConfigManager.ResetForTests();
    }

    private static void Use(string json)
    {
        RemoteConfigStore.Instance = RemoteConfigStore.FromJson(json);
        RemoteConfigManager.ResetForTests();
    }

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
        Assert.True(expected == RemoteConfigManager.GetInt(RemoteConfigKeys.NEXT_LEVEL_INFLATION, RemoteConfigDefaults.NEXT_LEVEL_INFLATION), why);
    }

    [Fact]
    public void A_bad_value_does_not_spoil_the_good_ones_beside_it()
    {
        Use("""{"StartMoney": 12345, "SecondPipePrice": -1, "RateUsSeconds": "soon"}""");
        Assert.Equal(12345f, RemoteConfigManager.GetFloat(RemoteConfigKeys.START_MONEY, RemoteConfigDefaults.START_MONEY));
        Assert.Equal(500000, RemoteConfigManager.GetInt(RemoteConfigKeys.SECOND_PIPE_PRICE, RemoteConfigDefaults.SECOND_PIPE_PRICE));
        Assert.Equal(90, RemoteConfigManager.GetInt(RemoteConfigKeys.RATE_US_SECONDS, RemoteConfigDefaults.RATE_US_SECONDS));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Development_mode_is_read_once_and_kept()
    {
        Use("""{"IsDev": false, "StartMoney": 99}""");
        Assert.False(RemoteConfigManager.IsDev);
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

    [Theory]
    [InlineData("""{"Levels": {"data": [1]}}""", """{"data": [1]}""")]
    [InlineData("""{"Levels": "{\"data\": [2]}"}""", """{"data": [2]}""")]
    public void A_record_key_may_hold_the_record_or_its_text(string store, string expected)
    {
        Use(store);
        Assert.Equal(expected, RemoteConfigManager.GetJsonString(RemoteConfigKeys.LEVELS));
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
        Use("""{"NoSuchRecord": "{broken"}""");
        Assert.Equal("", RemoteConfigManager.GetJsonString("NoSuchRecord"));
        Assert.Contains(warnings, w => w.Contains("does not parse"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store()
    {
        var store = RemoteConfigStore.FromFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "remote-config.json"));
        Assert.Equal(0, store.Count);
    }
}
