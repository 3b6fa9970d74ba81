using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>The game scene "Dev". For now only the board's backdrop and its level label.</summary>
public static class DevScene
{
    public static void Build(GameWorld world)
    {
        world.MainCamera.OrthographicSize = DevBoardRenderer.ViewHalfHeight;
        world.MainCamera.BackgroundColor = DevBoardRenderer.Sky;
        var board = world.CreateObject("Board");
        board.AddComponent<DevBoardRenderer>();
    }
}
