using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Physics;

/// <summary>
/// The named physics layers of a world and which of them meet. An object's
/// <see cref="Core.GameObject.Layer"/> is an index into this table; masks passed to queries have
/// bit <c>1 &lt;&lt; layer</c> set for every layer they see. Layer 0 is "Default"; every pair of
/// layers collides until <see cref="SetCollision"/> says otherwise. Triggers obey the same table.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;
    public const int DefaultLayer = 0;
    /// <summary>A mask that sees every layer.</summary>
    public const int AllLayers = ~0;

    private readonly string?[] names = new string?[MaxLayers];
    private readonly int[] collidesWith = new int[MaxLayers];

    internal PhysicsLayers()
    {
        names[DefaultLayer] = "Default";
        for (int i = 0; i < MaxLayers; i++) collidesWith[i] = AllLayers;
    }

    /// <summary>Raised when the collision table changes, so bodies can refilter.</summary>
    internal event Action? MatrixChanged;

    /// <summary>
    /// Gives a name a layer index: the existing one if the name is known, otherwise the lowest free
    /// index. When all 32 are taken the name is logged and "Default" (0) is returned.
    /// </summary>
    public int Define(string name)
    {
        int known = NameToLayer(name);
        if (known >= 0) return known;
        for (int i = 0; i < MaxLayers; i++)
        {
            if (names[i] is not null) continue;
            names[i] = name;
            return i;
        }
        Log.Error($"Physics layer '{name}' cannot be defined: all {MaxLayers} layers are in use; using Default");
        return DefaultLayer;
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < MaxLayers; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an undefined or out-of-range index.</summary>
    public string LayerToName(int layer) => IsValid(layer) ? names[layer] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names are skipped.</summary>
    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Sets whether objects on layers <paramref name="a"/> and <paramref name="b"/> meet (both ways).</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (!IsValid(a) || !IsValid(b))
        {
            Log.Error($"Physics layer pair ({a}, {b}) is out of range; collision table unchanged");
            return;
        }
        bool before = Collides(a, b);
        if (collide) { collidesWith[a] |= 1 << b; collidesWith[b] |= 1 << a; }
        else { collidesWith[a] &= ~(1 << b); collidesWith[b] &= ~(1 << a); }
        if (before != collide) MatrixChanged?.Invoke();
    }

    public bool Collides(int a, int b) => IsValid(a) && IsValid(b) && (collidesWith[a] & (1 << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> meets, as a mask.</summary>
    public int CollisionMask(int layer) => IsValid(layer) ? collidesWith[layer] : 0;

    internal static bool IsValid(int layer) => (uint)layer < MaxLayers;

    /// <summary>Category bit of a layer; an out-of-range layer is treated as Default.</summary>
    internal static int Bit(int layer) => 1 << (IsValid(layer) ? layer : DefaultLayer);
}
