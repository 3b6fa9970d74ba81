using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>The game scene "Dev": the board with its pipes and balls, and the level label on the canvas.</summary>
public static class DevScene
{
    public static void Build(GameWorld world)
    {
        BoardScene.Build(world);
        LevelLabel.Create(world);
    }
}
