using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>The game scene "Dev". For now the board's backdrop, drawn in the world, the collector with its pile, and the HUD on the canvas.</summary>
public static class DevScene
{
    public static void Build(GameWorld world)
    {
        PhysicsSetup.Apply(world.Physics);
        world.MainCamera.OrthographicSize = DevBoardRenderer.ViewHalfHeight;
        world.MainCamera.BackgroundColor = DevBoardRenderer.Sky;
        ScenePools.Create(world, MoneyTemplates.AddPools);
        var board = world.CreateObject("Board");
        board.AddComponent<DevBoardRenderer>();
        CollectorScene.Build(board);
        LevelLabel.Create(world);
        CoinHud.Create(world);
    }
}
