namespace MergeTurrets.Core;

/// <summary>
/// The player file keeps the minute tick's time as a 32-bit Unix time. Read as a signed number it
/// wraps on 19 January 2038 at 03:14:08 UTC; here the same 32 bits are an unsigned number of
/// seconds, which lasts until 2106, so a file written before 2038 is read the same as today.
/// </summary>
public static class TimeAway
{
    /// <summary>The stored form of a date: its Unix seconds as 32 bits (unsigned, kept in an int).</summary>
    public static int ToStored(DateTimeOffset date)
    {
        long seconds = Math.Clamp(date.ToUnixTimeSeconds(), 1, uint.MaxValue);
        return unchecked((int)(uint)seconds);
    }

    /// <summary>The Unix seconds of a stored time; 0 stays 0 ("never").</summary>
    public static long FromStored(int stored) => unchecked((uint)stored);

    /// <summary>Seconds from a stored time to <paramref name="now"/>; negative when the clock was moved back since.</summary>
    public static long SecondsSince(int stored, DateTimeOffset now) =>
        Math.Clamp(now.ToUnixTimeSeconds(), 0, uint.MaxValue) - FromStored(stored);
}
