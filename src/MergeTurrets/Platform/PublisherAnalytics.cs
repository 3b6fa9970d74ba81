namespace MergeTurrets.Platform;

/// <summary>
/// The publisher's analytics SDK: named events with parameters, level start and completion, and
/// money transactions, each with the level number. Here every call is a line of the analytics log
/// (service "publisher").
/// </summary>
public static class PublisherAnalytics
{
    public const string Service = "publisher";

    public static void LevelStarted(int level, AnalyticsParameters? parameters) => LevelCall("level_started", level, parameters);

    public static void LevelCompleted(int level, AnalyticsParameters? parameters) => LevelCall("level_completed", level, parameters);

    public static void Event(string eventName, int level, AnalyticsParameters? parameters = null)
    {
        var w = AnalyticsLog.Begin(Service, "event");
        if (w is null) return;
        w.WriteString("name", eventName);
        w.WriteNumber("level", level);
        parameters?.WriteTo(w, "values");
        AnalyticsLog.End();
    }

    /// <summary>A money transaction: its type ("money"), the level, the amount and the resulting balance, and the source.</summary>
    public static void Transaction(string type, int level, long amount, long balance, string source)
    {
        var w = AnalyticsLog.Begin(Service, "transaction");
        if (w is null) return;
        w.WriteString("type", type);
        w.WriteNumber("level", level);
        w.WriteNumber("amount", amount);
        w.WriteNumber("balance", balance);
        w.WriteString("source", source);
        AnalyticsLog.End();
    }

    private static void LevelCall(string operation, int level, AnalyticsParameters? parameters)
    {
        var w = AnalyticsLog.Begin(Service, operation);
        if (w is null) return;
        w.WriteNumber("level", level);
        parameters?.WriteTo(w, "values");
        AnalyticsLog.End();
    }
}
