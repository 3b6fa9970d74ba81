using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Scenes;

/// <summary>A scene load under way; a routine can yield it to wait until the scene is built.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string name) { SceneName = name; }
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    bool IWaitCondition.KeepWaiting => !IsDone;
}

/// <summary>
/// Scenes by name. A scene is a recipe that creates its objects. Loading replaces every object
/// that does not survive scene loads; it happens at the start of the frame after the request, so
/// the frame that asked finishes with the old scene intact.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld world;
    private readonly Dictionary<string, Action<GameWorld>> scenes = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    internal SceneManager(GameWorld world) { this.world = world; }

    /// <summary>Name of the scene last loaded (empty before any).</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Counts loads; objects remember the load they were made in.</summary>
    public int Generation { get; private set; }

    public void Register(string name, Action<GameWorld> build) => scenes[name] = build;

    public bool Has(string name) => scenes.ContainsKey(name);

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!scenes.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered");
            op.IsDone = true;
            return op;
        }
        pending = op;
        return op;
    }

    internal void ProcessPendingLoad()
    {
        var op = pending;
        if (op is null) return;
        pending = null;
        world.UnloadSceneObjects();
        Generation++;
        ActiveScene = op.SceneName;
        world.BeginBuild();
        try
        {
            scenes[op.SceneName](world);
        }
        catch (Exception e)
        {
            Log.Error($"building scene '{op.SceneName}' failed: {e}");
        }
        finally
        {
            world.EndBuild();
        }
        op.IsDone = true;
    }
}
