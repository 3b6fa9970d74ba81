using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Platform;

namespace MergeTurrets.Scene;

/// <summary>
/// The board for looking and measuring (--demo-board): a fresh game whose board already holds
/// twenty turrets of mixed levels in a 5 × 4 grid, with both pipes open.
/// </summary>
public static class DemoBoard
{
    public const int Columns = 5;
    public const int Rows = 4;

    /// <summary>The levels of the grid, row by row from the top: every level of the catalogue appears.</summary>
    private static readonly int[] Levels =
    {
        0, 3, 7, 11, 15,
        1, 5, 9, 13, 2,
        4, 8, 12, 14, 6,
        10, 0, 2, 5, 8,
    };

    /// <summary>Marks the second pipe bought (before the dropper reads it).</summary>
    public static void OpenBothPipes()
    {
        GameServices.Prefs.SetInt(BallDropperNew.IsSecondPipeUnlockedKey, 1);
        GameServices.Prefs.Save();
    }

    public static void PlaceTurrets(MergeTurrets.Engine.Core.GameWorld world)
    {
        var min = BoardLayout.CellAreaMin;
        var max = BoardLayout.CellAreaMax;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                float x = min.X + (max.X - min.X) * column / (Columns - 1);
                float y = max.Y - (max.Y - min.Y) * (row + 0.5f) / Rows;
                TurretTemplates.Create(world, Levels[row * Columns + column], new Vector2(x, y));
            }
        }
    }
}
