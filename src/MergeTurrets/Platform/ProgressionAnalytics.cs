namespace MergeTurrets.Platform;

/// <summary>The progression SDK's statuses.</summary>
public enum ProgressionStatus { Start = 1, Complete = 2, Fail = 3 }

/// <summary>The progression analytics SDK: initialise, then progression events with a status and a name (service "progression").</summary>
public static class ProgressionAnalytics
{
    public const string Service = "progression";

    public static bool Initialized { get; private set; }

    public static void Initialize()
    {
        Initialized = true;
        AnalyticsLog.Write(Service, "initialize");
    }

    public static void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        var w = AnalyticsLog.Begin(Service, "progression_event");
        if (w is null) return;
        w.WriteString("status", status.ToString());
        w.WriteNumber("statusCode", (int)status);
        w.WriteString("progression", progression);
        AnalyticsLog.End();
    }

    internal static void ResetForTests() => Initialized = false;
}
