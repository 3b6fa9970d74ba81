namespace MergeTurrets.Engine.Services;

/// <summary>
/// The wall-clock date, for what must outlive the process (offline time, timestamps).
/// Frame time never comes from here: the host passes it into each tick.
/// </summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }
}

/// <summary>The real clock of the machine. The only place that may read the system time.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one sanctioned read of the wall clock
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to: tests and the headless host set it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTimeOffset start) { UtcNow = start; }
    public DateTimeOffset UtcNow { get; set; }
    public void Advance(TimeSpan by) => UtcNow += by;
}
