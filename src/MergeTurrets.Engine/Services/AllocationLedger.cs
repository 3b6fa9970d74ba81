namespace MergeTurrets.Engine.Services;

/// <summary>
/// Bytes the game's thread allocated, charged to whoever ran: each behaviour callback (by its
/// type), each step of a routine (by its iterator's type), each contact handed to a behaviour,
/// and the world's own phases (the physics step, tweens, drawing). Exact, unlike sampled stacks,
/// so it finds the few bytes a board still allocates in its steady state. Off unless a profile
/// switches it on (the bench's --allocs); then each charge reads the thread's allocation counter
/// twice. One ledger per thread: tests run games side by side.
/// </summary>
public static class AllocationLedger
{
    /// <summary>One account: who allocated, in which callback, how many bytes over how many calls that allocated.</summary>
    public readonly record struct Entry(Type Who, string What, long Bytes, int Calls);

    [ThreadStatic] private static Dictionary<(Type, string), (long Bytes, int Calls)>? accounts;
    [ThreadStatic] private static bool enabled;
    // Read first on every charge: a plain static costs nothing in play, where no thread has a ledger on.
    private static volatile bool anyEnabled;

    /// <summary>Whether charges are recorded on this thread.</summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) return;
            if (accounts is null)
            {
                accounts = new Dictionary<(Type, string), (long, int)>(256);
                accounts.TryGetValue((typeof(object), ""), out _); // its key comparer is made now, not at the first charge
            }
            anyEnabled = true;
        }
    }

    /// <summary>The allocation counter before a piece of work (0 while off).</summary>
    public static long Mark() => anyEnabled && enabled ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>
    /// Charges what was allocated since <paramref name="mark"/> to <paramref name="who"/>.
    /// <paramref name="what"/> should be a literal, so a charge allocates nothing itself once its account exists.
    /// </summary>
    public static void Charge(Type who, string what, long mark)
    {
        if (!anyEnabled || !enabled) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        if (bytes <= 0) return;
        var book = accounts!;
        book.TryGetValue((who, what), out var account);
        book[(who, what)] = (account.Bytes + bytes, account.Calls + 1);
    }

    /// <summary>The accounts, largest first.</summary>
    public static List<Entry> Entries()
    {
        var list = new List<Entry>();
        if (accounts is null) return list;
        foreach (var (key, value) in accounts) list.Add(new Entry(key.Item1, key.Item2, value.Bytes, value.Calls));
        list.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    public static void Clear() => accounts?.Clear();
}
