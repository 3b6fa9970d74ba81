using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>
/// The game scene "Dev": the board's backdrop drawn in the world, the collector with its pile,
/// the maps with their cells and buttons, the level-up bar, the HUD, and the merge area with the
/// add-turret button.
/// </summary>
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
        MapScene.Build(world);
        CoinHud.Create(world);
        MergeAreaScene.Build(world);
    }
}
