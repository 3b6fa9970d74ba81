using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>The game scene "Dev". For now the board's backdrop, drawn in the world, the level label, and the merge area with the add-turret button on the canvas.</summary>
public static class DevScene
{
    public static void Build(GameWorld world)
    {
        world.MainCamera.OrthographicSize = DevBoardRenderer.ViewHalfHeight;
        world.MainCamera.BackgroundColor = DevBoardRenderer.Sky;
        var board = world.CreateObject("Board");
        board.AddComponent<DevBoardRenderer>();
        LevelLabel.Create(world);
        MergeAreaScene.Build(world);
    }
}
