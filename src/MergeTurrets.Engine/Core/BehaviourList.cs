namespace MergeTurrets.Engine.Core;

/// <summary>
/// A list of behaviours that may change while it is walked: additions wait at the end and are
/// not reached by a walk already under way, removals leave a hole that is closed afterwards.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private int holes;
    private int walking;

    public int Count => items.Count;

    public void Add(Behaviour b) => items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = items.IndexOf(b);
        if (i < 0) return;
        items[i] = null;
        holes++;
        if (walking == 0) Compact();
    }

    public int BeginWalk() { walking++; return items.Count; }

    public Behaviour? this[int index] => items[index];

    public void EndWalk()
    {
        walking--;
        if (walking == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        items.RemoveAll(static b => b is null);
        holes = 0;
    }
}
