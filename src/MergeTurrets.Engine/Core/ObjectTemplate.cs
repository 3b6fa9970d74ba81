using System.Numerics;

namespace MergeTurrets.Engine.Core;

/// <summary>
/// A recipe for a scene object: it fills a fresh object with its components, settings and
/// children. Creation callbacks of everything the recipe adds run after the recipe returns, so a
/// behaviour's <see cref="Behaviour.Awake"/> sees every sibling component.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Makes a copy at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameWorld world, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        Instantiate(world, position, rotation, parent, active: true);

    /// <summary>
    /// Makes a copy that starts switched off: its creation callbacks, and its joining the
    /// physics, wait until it is first switched on (a pool's spare copies cost little until used).
    /// </summary>
    public GameObject InstantiateInactive(GameWorld world, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        Instantiate(world, position, rotation, parent, active: false);

    private GameObject Instantiate(GameWorld world, Vector3 position, float rotation, Transform? parent, bool active)
    {
        world.BeginBuild();
        try
        {
            var go = world.CreateObject(Name, parent);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            build(go);
            if (!active) go.SetActive(false);
            return go;
        }
        finally
        {
            world.EndBuild();
        }
    }
}
