namespace PelkoGames;

/// <summary>
/// The money texts shown lately, looked up by their characters: a label that comes back to an
/// amount it showed before (ball values go up and down all the time) gets the same string
/// again instead of a new one. Bounded: when full it starts over. Each thread has its own pool
/// (the game uses one; tests run games side by side).
/// </summary>
public static class ShownTexts
{
    public const int Capacity = 4096;

    [ThreadStatic] private static HashSet<string>? pool;

    // Sized for the whole pool at once: growing it a step at a time allocated all through the first fill.
    private static HashSet<string> Texts => pool ??= new HashSet<string>(Capacity, StringComparer.Ordinal);

    /// <summary>The string holding <paramref name="chars"/>: a kept one, or a new one that is kept from now on.</summary>
    public static string Get(ReadOnlySpan<char> chars)
    {
        if (chars.IsEmpty) return string.Empty;
        var texts = Texts;
        if (texts.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars, out string? known)) return known;
        if (texts.Count >= Capacity) texts.Clear();
        string text = new(chars);
        texts.Add(text);
        return text;
    }

    /// <summary>How many texts are kept now.</summary>
    public static int Count => Texts.Count;
}
