using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// Paints the portrait board of the "Dev" scene in world units (y up, the view 16 units high):
/// the pipe, the board in the map's colour and the collector. A stand-in until the board's own
/// objects draw themselves.
/// </summary>
public sealed class DevBoardRenderer : Renderer
{
    public const float ViewHalfHeight = BoardLayout.CameraSize;


    public static readonly Color Sky = Color.FromHex("1B2233");
    private static readonly Color Pipe = Color.FromHex("5C6B8A");
    private static readonly Color PipeMouth = Color.FromHex("3F4A63");
    private static readonly Color Collector = Color.FromHex("E0B43A");


    public override void Draw(RenderContext context)
    {
        // The pipe coming down from the top.
        RoundedRect(context, -0.55f, 6.3f, 0.55f, 8.4f, 0.2f, Pipe);
        RoundedRect(context, -0.8f, 6.0f, 0.8f, 6.5f, 0.15f, PipeMouth);

        // The board between the walls, in the map's board colour; the cells draw themselves on it.
        var board = MapLooks.Board;
        RoundedRect(context, BoardLayout.WallLeft - 0.1f, BoardLayout.CollectorY - 0.1f, BoardLayout.WallRight + 0.1f, BoardLayout.BoardTop + 0.1f, 0.4f, board.Emission);
        RoundedRect(context, BoardLayout.WallLeft, BoardLayout.CollectorY, BoardLayout.WallRight, BoardLayout.BoardTop, 0.35f, board.Albedo);

        // The collector across the bottom.
        RoundedRect(context, BoardLayout.WallLeft, BoardLayout.CollectorY - 0.35f, BoardLayout.WallRight, BoardLayout.CollectorY - 0.1f, 0.12f, Collector);
    }

    /// <summary>A rounded rectangle given by its world corners.</summary>
    private static void RoundedRect(RenderContext context, float x0, float y0, float x1, float y1, float radius, Color color)
    {
        var topLeft = context.ToScreen(new Vector2(x0, y1));
        var rect = new RectF(topLeft.X, topLeft.Y, context.ToPixels(x1 - x0), context.ToPixels(y1 - y0));
        context.Graphics.FillRoundedRect(rect, context.ToPixels(radius), color);
    }
}
