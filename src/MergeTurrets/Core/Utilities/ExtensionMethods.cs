using MergeTurrets.Engine.Core;

namespace PelkoGames;

public static class ExtensionMethods
{
    /// <summary>
    /// Depth-first search of the object and its children, in child order, for the first object
    /// named <paramref name="name"/>; the object itself is tested first.
    /// </summary>
    public static GameObject? FindInChildren(this GameObject gameObject, string name) =>
        gameObject.Transform.Find(name)?.GameObject;
}
