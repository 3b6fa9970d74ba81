using MergeTurrets.Platform;

namespace MergeTurrets.Analytics;

/// <summary>
/// The player's analytics switch, saved in the preference store ("AnalyticsOn", on when
/// absent). Off: no analytics line is written and no analytics file is made.
/// </summary>
public static class AnalyticsSwitch
{
    public const string PrefKey = "AnalyticsOn";

    /// <summary>The saved choice; reading it also applies it to the analytics log.</summary>
    public static bool On
    {
        get
        {
            bool on = GameServices.Prefs.GetInt(PrefKey, 1) != 0;
            AnalyticsLog.Enabled = on;
            return on;
        }
        set
        {
            AnalyticsLog.Enabled = value;
            var prefs = GameServices.Prefs;
            prefs.SetInt(PrefKey, value ? 1 : 0);
            prefs.Save();
        }
    }

    /// <summary>Applies the saved choice (at start, before anything is sent).</summary>
    public static void Apply() => _ = On;
}
