using System.Collections;
using MergeTurrets.Engine.Services;

namespace PelkoGames;

/// <summary>
/// The scene's pools by kind. Walks in the order the entries were added (the pooler sets the
/// pools up in that order); looks up by kind in constant time.
/// </summary>
public sealed class PoolableObjectDictionary : IEnumerable<KeyValuePair<PooleableObject, Pool>>
{
    /// <summary>Number of kinds in <see cref="PooleableObject"/>.</summary>
    public const int KindCount = 111;

    private readonly List<KeyValuePair<PooleableObject, Pool>> entries = new();
    private readonly Pool?[] byKind = new Pool?[KindCount];

    public int Count => entries.Count;

    /// <summary>Adds a kind's pool; a second entry for a kind replaces the first in place.</summary>
    public void Add(PooleableObject kind, Pool pool)
    {
        int index = (int)kind;
        if ((uint)index >= KindCount)
        {
            Log.Error($"pool entry for unknown kind {index} ignored");
            return;
        }
        if (byKind[index] is not null)
        {
            for (int i = 0; i < entries.Count; i++)
                if (entries[i].Key == kind) { entries[i] = new(kind, pool); break; }
        }
        else
        {
            entries.Add(new(kind, pool));
        }
        byKind[index] = pool;
    }

    public bool ContainsKey(PooleableObject kind) => TryGetValue(kind, out _);

    public bool TryGetValue(PooleableObject kind, out Pool pool)
    {
        int index = (int)kind;
        var found = (uint)index < KindCount ? byKind[index] : null;
        pool = found!;
        return found is not null;
    }

    public Pool this[PooleableObject kind]
    {
        get => TryGetValue(kind, out var pool) ? pool : throw new KeyNotFoundException($"no pool for {kind}");
        set => Add(kind, value);
    }

    public List<KeyValuePair<PooleableObject, Pool>>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<PooleableObject, Pool>> IEnumerable<KeyValuePair<PooleableObject, Pool>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
