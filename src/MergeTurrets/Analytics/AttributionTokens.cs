using MergeTurrets.Core;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Analytics;

/// <summary>
/// The attribution account's event tokens for the game levels 10, 15, 20, 30 and 40, remote
/// record "AttributionTokens" (built-in copy in Resources). Each is 6 characters of lower-case
/// letters and digits; a remote record with a token of another form is not used.
/// </summary>
[Serializable]
public sealed class AttributionTokens
{
    public string lvl_10 = "";
    public string lvl_20 = "";
    public string lvl_30 = "";
    public string lvl_40 = "";
    public string lvl_50 = "";

    /// <summary>The remote record when it is well formed, else the built-in one.</summary>
    public static AttributionTokens Load()
    {
        var remote = ConfigJson.TryParse<AttributionTokens>(RemoteConfigManager.GetJsonString(RemoteConfigKeys.ATTRIBUTION_TOKENS), RemoteConfigKeys.ATTRIBUTION_TOKENS);
        if (remote is not null && remote.IsWellFormed()) return remote;
        var builtIn = ConfigJson.TryParse<AttributionTokens>(BuiltInResources.GetText(RemoteConfigKeys.ATTRIBUTION_TOKENS), "built-in " + RemoteConfigKeys.ATTRIBUTION_TOKENS);
        Log.Warning("Attribution tokens are not six lower-case letters or digits each; using the built-in ones");
        return builtIn is not null && builtIn.IsWellFormed() ? builtIn : new AttributionTokens();
    }

    /// <summary>The token sent at a game level, or null for a level that has none.</summary>
    public string? ForLevel(int level) => level switch
    {
        10 => lvl_10,
        15 => lvl_20,
        20 => lvl_30,
        30 => lvl_40,
        40 => lvl_50,
        _ => null,
    };

    public bool IsWellFormed() => IsToken(lvl_10) && IsToken(lvl_20) && IsToken(lvl_30) && IsToken(lvl_40) && IsToken(lvl_50);

    private static bool IsToken(string? token)
    {
        if (token is null || token.Length != 6) return false;
        foreach (char c in token)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }
}
