namespace MergeTurrets.Platform;

/// <summary>
/// The mobile app-analytics service: events with a name and one integer parameter, and its
/// standard level-start and level-end events with the standard level parameter (service
/// "app_analytics" in the analytics log).
/// </summary>
public static class AppAnalyticsService
{
    public const string Service = "app_analytics";

    public const string LevelStartEvent = "level_start";
    public const string LevelEndEvent = "level_end";
    public const string LevelParameter = "level";

    public static void LogEvent(string eventName, string parameter, int value)
    {
        var w = AnalyticsLog.Begin(Service, "event");
        if (w is null) return;
        w.WriteString("name", eventName);
        w.WriteStartObject("values");
        w.WriteNumber(parameter, value);
        w.WriteEndObject();
        AnalyticsLog.End();
    }
}
