using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;

namespace MergeTurrets;

/// <summary>
/// Where a host hands the world to the game: the scenes are registered, the sound effects made,
/// and the first scene is asked for (it is built at the start of the next tick).
/// </summary>
public static class GameApp
{
    public const string FirstScene = "Dev";

    public static void Boot(GameWorld world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        GameSounds.RegisterAll(world.Audio);
        world.Scenes.Register(FirstScene, DevScene.Build);
        world.Scenes.LoadSceneAsync(FirstScene);
    }
}
