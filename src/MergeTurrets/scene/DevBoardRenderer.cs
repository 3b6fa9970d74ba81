using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// Paints the portrait board of the "Dev" scene in world units (y up, the view 20 units high):
/// the pipe, the board with its cells, the collector and the merge
/// area. A stand-in until the board's own objects draw themselves.
/// </summary>
public sealed class DevBoardRenderer : Renderer
{
    public const float ViewHalfHeight = 10f;


    public static readonly Color Sky = Color.FromHex("1B2233");
    private static readonly Color Pipe = Color.FromHex("5C6B8A");
    private static readonly Color PipeMouth = Color.FromHex("3F4A63");
    private static readonly Color BoardBack = Color.FromHex("26304A");
    private static readonly Color Cell = Color.FromHex("3A4868");
    private static readonly Color LockedCell = Color.FromHex("2C3650");
    private static readonly Color Collector = Color.FromHex("E0B43A");
    private static readonly Color MergeSlot = Color.FromHex("34405E");

    private const int Columns = 5, Rows = 4, UnlockedRows = 2;
    private const float CellSize = 1.5f, CellGap = 0.3f, BoardCenterY = -1f;

    public override void Draw(RenderContext context)
    {
        // The pipe coming down from the top.
        RoundedRect(context, -0.55f, 5.4f, 0.55f, 7.7f, 0.2f, Pipe);
        RoundedRect(context, -0.8f, 5.1f, 0.8f, 5.6f, 0.15f, PipeMouth);

        // The board and its cells; the lower rows still locked.
        float width = Columns * CellSize + (Columns - 1) * CellGap;
        float height = Rows * CellSize + (Rows - 1) * CellGap;
        float left = -width * 0.5f, top = BoardCenterY + height * 0.5f;
        RoundedRect(context, left - 0.35f, top - height - 0.35f, left + width + 0.35f, top + 0.35f, 0.45f, BoardBack);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                float x0 = left + column * (CellSize + CellGap);
                float y1 = top - row * (CellSize + CellGap);
                RoundedRect(context, x0, y1 - CellSize, x0 + CellSize, y1, 0.25f, row < UnlockedRows ? Cell : LockedCell);
            }
        }

        // The collector across the bottom, and the merge area under it.
        RoundedRect(context, -5.1f, -7.0f, 5.1f, -6.2f, 0.3f, Collector);
        for (int i = 0; i < Columns; i++)
        {
            float x0 = left + i * (CellSize + CellGap);
            RoundedRect(context, x0, -9.3f, x0 + CellSize, -7.8f, 0.3f, MergeSlot);
        }
    }

    /// <summary>A rounded rectangle given by its world corners.</summary>
    private static void RoundedRect(RenderContext context, float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var topLeft = context.ToScreen(new Vector2(x0, y1));
        var rect = new RectF(topLeft.X, topLeft.Y, context.ToPixels(x1 - x0), context.ToPixels(y1 - y0));
        context.Graphics.FillRoundedRect(rect, context.ToPixels(radius), color);
    }
}
