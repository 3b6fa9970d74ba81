namespace MergeTurrets.Core;

/// <summary>
/// The range a plain remote number must lie in to be used. A value outside it (a negative price,
/// a zero interval, an inflation factor below 2) is logged and the reader's default applies, so a
/// bad remote table can never break the economy. Keys not listed take any finite value.
/// </summary>
internal static class RemoteValueLimits
{
    private static readonly Dictionary<string, (double Min, double Max)> limits = new(StringComparer.Ordinal)
    {
        [RemoteConfigKeys.START_MONEY] = (0, 1e15),
        [RemoteConfigKeys.NEXT_LEVEL_INFLATION] = (2, 1_000_000),
        [RemoteConfigKeys.RATE_US_SECONDS] = (0, int.MaxValue),
        [RemoteConfigKeys.ADD_TURRET_POPUP_FIRST_LEVEL] = (0, 1000),
        [RemoteConfigKeys.CLONER_GUN_FREQUENCY] = (0.05, 3600),
        [RemoteConfigKeys.CLONER_GUN_RANGE] = (0.1, 100),
        [RemoteConfigKeys.MYSTERY_BOX_SPAWN_FREQUENCY] = (1, 86400),
        [RemoteConfigKeys.RANDOM_TURRET_WAIT_TIME] = (1, 86400),
        [RemoteConfigKeys.SECOND_PIPE_START_MAP] = (0, 1000),
        [RemoteConfigKeys.SECOND_PIPE_PRICE] = (0, int.MaxValue),
        [RemoteConfigKeys.SPECIAL_BALL_DROP_FREQUENCY] = (1, 1_000_000),
        [RemoteConfigKeys.INTERSTITIAL_FREQUENCY] = (1, 86400),
        [RemoteConfigKeys.INITIAL_INTERSTITIAL_TIME] = (0, 86400),
        [RemoteConfigKeys.INCOME_POPUP_SHOW_TIME] = (1, 86400),
        [RemoteConfigKeys.FIRE_RATE_POPUP_SHOW_TIME] = (1, 86400),
        [RemoteConfigKeys.TUTORIAL_WAIT] = (0, 60),
    };

    public static bool Accepts(string key, double value)
    {
        if (!double.IsFinite(value)) return false;
        return !limits.TryGetValue(key, out var range) || (value >= range.Min && value <= range.Max);
    }
}
