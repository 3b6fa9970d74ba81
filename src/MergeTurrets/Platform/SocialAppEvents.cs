namespace MergeTurrets.Platform;

/// <summary>
/// The social SDK's app-event log: an event name, an optional value to sum and optional
/// parameters (service "social" in the analytics log).
/// </summary>
public static class SocialAppEvents
{
    public const string Service = "social";

    /// <summary>The SDK's standard "level achieved" event and its level parameter.</summary>
    public const string LevelAchievedEvent = "fb_mobile_level_achieved";
    public const string LevelParameter = "fb_level";

    public static void LogAppEvent(string eventName, float? valueToSum = null, AnalyticsParameters? parameters = null)
    {
        var w = AnalyticsLog.Begin(Service, "app_event");
        if (w is null) return;
        w.WriteString("name", eventName);
        if (valueToSum is { } v) w.WriteNumber("valueToSum", v);
        parameters?.WriteTo(w, "values");
        AnalyticsLog.End();
    }
}
