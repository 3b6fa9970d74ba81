using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>The game scene "Dev": the board's backdrop drawn in the world, the maps with their cells and buttons, the level-up bar, and the merge area with the add-turret button.</summary>
public static class DevScene
{
    public static void Build(GameWorld world)
    {
        world.MainCamera.OrthographicSize = DevBoardRenderer.ViewHalfHeight;
        world.MainCamera.BackgroundColor = DevBoardRenderer.Sky;
        var board = world.CreateObject("Board");
        board.AddComponent<DevBoardRenderer>();
        MapScene.Build(world);
        MergeAreaScene.Build(world);
    }
}
