using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>
/// The game scene "Dev": the board with its pipes, balls, bullets and turrets, and the level
/// label on the canvas. With the demo board, a prepared board of turrets.
/// </summary>
public static class DevScene
{
    public static void Build(GameWorld world, GameOptions options)
    {
        ChainLightningTemplate.Current = BulletTemplates.ChainLightning;
        if (options.DemoBoard) DemoBoard.OpenBothPipes();
        BoardScene.Build(world, pools => BulletTemplates.AddPools(pools, world));
        LevelLabel.Create(world);
        if (options.DemoBoard) DemoBoard.PlaceTurrets(world);
    }
}
