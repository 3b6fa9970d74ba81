namespace MergeTurrets.Engine.UI;

/// <summary>
/// One laid-out piece of a label: characters of its text (or an icon) at one size, placed in the
/// label's rect. X and Y are canvas units from the rect's top-left corner, y down.
/// </summary>
public readonly record struct TextRun(int Start, int Length, float X, float Y, float Width, float Size, int Line, bool IsSprite);
