using System.Numerics;

namespace MergeTurrets.Scene;

/// <summary>
/// Where things are on the board, in world units (y up). The camera shows 16 units of height
/// (orthographic size 8) over a 9:16 view, so x runs from −4.5 to 4.5 and y from −8 to 8.
/// The top strip is the HUD (coins, level bar), the board with its cells sits in the middle,
/// balls leave through the collector at its bottom edge, and the merge area with the buy
/// buttons fills the bottom of the screen on the canvas.
/// </summary>
public static class BoardLayout
{
    public const float CameraSize = 8f;

    /// <summary>Inner edges of the board's side walls.</summary>
    public const float WallLeft = -3.9f;
    public const float WallRight = 3.9f;

    /// <summary>Top of the playfield, just under the HUD; the pipes hang from here.</summary>
    public const float BoardTop = 6.6f;

    /// <summary>The collector's line: a ball below it has reached the bottom and pays.</summary>
    public const float CollectorY = -4.6f;

    /// <summary>Below this a ball has left the world (a safety net under the collector).</summary>
    public const float KillY = -9f;

    public static readonly Vector2 FirstPipeMouth = new(-1.6f, 6.2f);
    public static readonly Vector2 SecondPipeMouth = new(1.6f, 6.2f);

    /// <summary>Cells of a map are laid out inside this rectangle.</summary>
    public static readonly Vector2 CellAreaMin = new(-3.2f, -3.4f);
    public static readonly Vector2 CellAreaMax = new(3.2f, 4.4f);

    /// <summary>Height of the merge area and buy buttons at the bottom, in canvas units.</summary>
    public const float MergeAreaCanvasHeight = 250f;
}
