using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The special balls on the board, saved with every change of one (dropped, hit, burst, taken by
/// the collector), so a game that quits with a special ball in play drops it again at the next
/// start with the health it had, and one that burst or reached the collector never comes back.
/// Record "special_balls_in_play" (JSON, no map folder): one health and one maximum per ball.
/// </summary>
[Serializable]
public class SpecialBallsInPlay
{
    public const string FileName = "special_balls_in_play";

    public List<float> health = new();
    public List<float> maxHealth = new();

    private static readonly List<SpecialBall> live = new();
    private static readonly Queue<(float Current, float Max)> waiting = new();
    private static SpecialBallsInPlay record = new();

    /// <summary>Special balls alive now, in the order they were dropped.</summary>
    public static IReadOnlyList<SpecialBall> Live => live;

    public int Count => Math.Min(health.Count, maxHealth.Count);

    internal static void Add(SpecialBall ball)
    {
        if (!live.Contains(ball)) live.Add(ball);
    }

    /// <summary>The ball burst or reached the collector: it is no longer in play, and the record says so.</summary>
    internal static void Ended(SpecialBall ball)
    {
        if (live.Remove(ball)) Save();
    }

    /// <summary>The ball's object went without the ball ending (the scene or the game closing): the record keeps it.</summary>
    internal static void Forget(SpecialBall ball) => live.Remove(ball);

    /// <summary>Writes the live balls' health into the record (saved with the next flush).</summary>
    internal static void Save()
    {
        // One record, refilled: a save waiting to be written takes the balls as they are when it is.
        record.health.Clear();
        record.maxHealth.Clear();
        foreach (var ball in live)
        {
            record.health.Add(ball.ballInfo.currentHealth);
            record.maxHealth.Add(ball.ballInfo.maxHealth);
        }
        foreach (var (current, max) in waiting)
        {
            record.health.Add(current);
            record.maxHealth.Add(max);
        }
        SaveSystem.SaveDataJsonLater(record, FileName);
    }

    /// <summary>The balls saved as in play, or an empty record.</summary>
    public static SpecialBallsInPlay Load() => SaveSystem.LoadDataJson<SpecialBallsInPlay>(FileName) ?? new SpecialBallsInPlay();

    /// <summary>Reads the saved balls into the queue of balls waiting to be dropped again (unusable entries are left out).</summary>
    public static void LoadWaiting()
    {
        waiting.Clear();
        var saved = Load();
        for (int i = 0; i < saved.Count; i++)
        {
            float max = saved.maxHealth[i], current = saved.health[i];
            if (float.IsFinite(max) && max >= 1f && float.IsFinite(current) && current > 0f) waiting.Enqueue((Math.Min(current, max), max));
        }
    }

    /// <summary>Saved balls not yet dropped again.</summary>
    public static int WaitingCount => waiting.Count;

    /// <summary>The next saved ball to drop again; it stays in the record as waiting until the new ball is created.</summary>
    public static bool TryTakeWaiting(out (float Current, float Max) health) => waiting.TryDequeue(out health);

    internal static void ResetForTests()
    {
        live.Clear();
        waiting.Clear();
        record = new SpecialBallsInPlay();
    }
}
