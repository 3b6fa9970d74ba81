namespace MergeTurrets.Platform;

/// <summary>The attribution SDK: events tracked by their account token (service "attribution" in the analytics log).</summary>
public static class AttributionService
{
    public const string Service = "attribution";

    public static void TrackEvent(string token)
    {
        var w = AnalyticsLog.Begin(Service, "track_event");
        if (w is null) return;
        w.WriteString("token", token);
        AnalyticsLog.End();
    }
}
