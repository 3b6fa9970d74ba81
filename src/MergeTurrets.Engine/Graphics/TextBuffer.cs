namespace MergeTurrets.Engine.Graphics;

/// <summary>
/// The characters a text element shows: either the string last given it, or characters copied
/// into an array of its own (<see cref="Set(ReadOnlySpan{char})"/>), which grows to the longest
/// text given and is written over after that, so a label whose amount changes every moment costs
/// no string per amount. <see cref="Text"/> makes the string of copied characters only when read,
/// and keeps it until they change. Keep it in a plain (not readonly) field: a copy shares the array.
/// </summary>
public struct TextBuffer
{
    private string? text;
    private char[]? chars;
    private int length;
    private bool inArray;

    /// <summary>The characters shown, without making a string of them.</summary>
    public readonly ReadOnlySpan<char> Chars => inArray ? chars.AsSpan(0, length) : text.AsSpan();

    /// <summary>The characters as a string: the one given, or one built at the first read after a copy.</summary>
    public string Text => text ??= inArray ? new string(chars!, 0, length) : "";

    /// <summary>Shows <paramref name="value"/> (null as empty); false when it is what is shown already.</summary>
    public bool Set(string? value)
    {
        value ??= "";
        if (Chars.SequenceEqual(value))
        {
            text ??= value; // the same characters: their string is now known
            return false;
        }
        text = value;
        inArray = false;
        return true;
    }

    /// <summary>Shows a copy of <paramref name="value"/>; false when it is what is shown already.</summary>
    public bool Set(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return false;
        if (chars is null || value.Length > chars.Length)
            chars = new char[Math.Max(value.Length, Math.Max(16, (chars?.Length ?? 0) * 2))];
        value.CopyTo(chars);
        length = value.Length;
        inArray = true;
        text = null;
        return true;
    }
}
