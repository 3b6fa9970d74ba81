namespace MergeTurrets.Engine.UI;

public enum RichTextTokenKind
{
    /// <summary>Characters of the source text, <see cref="RichTextToken.Start"/> and <see cref="RichTextToken.Length"/>.</summary>
    Text,
    /// <summary>"&lt;br&gt;" or a newline.</summary>
    LineBreak,
    /// <summary>An inline icon, "&lt;sprite=N&gt;".</summary>
    Sprite,
}

/// <summary>One piece of a parsed label text; text pieces point into the source string.</summary>
public readonly record struct RichTextToken(RichTextTokenKind Kind, int Start, int Length, float SizeScale, int SpriteIndex = 0);
