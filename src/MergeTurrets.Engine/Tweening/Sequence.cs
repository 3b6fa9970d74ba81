using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, pauses and callbacks laid out on one time line. A sequence is a
/// tween itself (delay, id, loops, real time, kill and complete work on the whole), and can be placed
/// in another sequence. Entries are added before it first plays; tweens placed in it stop running
/// on their own and follow the sequence's clock. Its own ease is linear unless set.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween tween;

    internal Sequence(TweenCore core) { tween = new Tween(core); }

    public static implicit operator Tween(Sequence s) => s.tween;

    public Tween AsTween => tween;
    public bool IsActive => tween.IsActive;
    public bool IsPlaying => tween.IsPlaying;
    public bool IsComplete => tween.IsComplete;
    /// <summary>Length of one round of the whole time line.</summary>
    public float Duration => tween.Duration;
    public float Elapsed => tween.Elapsed;

    // ---- building ------------------------------------------------------------------------------

    /// <summary>Adds a tween at the current end of the time line.</summary>
    public Sequence Append(Tween t)
    {
        if (Editable() is { } s && Adopt(s, t) is { } c) s.AddItem(s.Duration, c, null);
        return this;
    }

    /// <summary>Adds a tween starting together with the entry added last.</summary>
    public Sequence Join(Tween t)
    {
        if (Editable() is { } s && Adopt(s, t) is { } c) s.AddItem(s.LastEntryStart, c, null);
        return this;
    }

    /// <summary>Adds a tween at a time from the start of the sequence.</summary>
    public Sequence Insert(float atSeconds, Tween t)
    {
        if (Editable() is { } s && Adopt(s, t) is { } c) s.AddItem(Math.Max(0f, atSeconds), c, null);
        return this;
    }

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (Editable() is { } s && Adopt(s, t) is { } c)
        {
            s.ShiftItems(c.Delay + c.NestedSpan);
            s.AddItem(0f, c, null);
        }
        return this;
    }

    /// <summary>A pause at the current end of the time line.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is { } s && seconds > 0f && float.IsFinite(seconds))
        {
            s.LastEntryStart = s.Duration;
            s.Duration += seconds;
        }
        return this;
    }

    /// <summary>A pause at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Editable() is { } s && seconds > 0f && float.IsFinite(seconds)) s.ShiftItems(seconds);
        return this;
    }

    /// <summary>A call at the current end of the time line.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Editable() is { } s) s.AddItem(s.Duration, null, callback);
        return this;
    }

    /// <summary>A call at a time from the start of the sequence.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Editable() is { } s) s.AddItem(Math.Max(0f, atSeconds), null, callback);
        return this;
    }

    private TweenCore? Editable()
    {
        var s = tween.Live;
        if (s is null) return null;
        if (s.Started)
        {
            Log.Warning("a sequence cannot be changed once it has started; entry ignored");
            return null;
        }
        return s;
    }

    private static TweenCore? Adopt(TweenCore sequence, Tween t)
    {
        var c = t.Live;
        if (c is null) { Log.Warning("a dead tween cannot be put in a sequence"); return null; }
        if (c.Parent is not null || c.Started || c == sequence || IsAncestor(c, sequence))
        {
            Log.Warning("a tween that already plays, or sits in a sequence, cannot be put in another one");
            return null;
        }
        c.Parent = sequence;
        c.Runner.Adopted();
        return c;
    }

    private static bool IsAncestor(TweenCore candidate, TweenCore of)
    {
        for (var p = of.Parent; p is not null; p = p.Parent) if (p == candidate) return true;
        return false;
    }

    // ---- settings and control (the same as for a single tween) ---------------------------------

    public Sequence SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot) { tween.SetEase(ease, overshoot); return this; }
    public Sequence SetDelay(float seconds) { tween.SetDelay(seconds); return this; }
    public Sequence SetUpdate(bool unscaled) { tween.SetUpdate(unscaled); return this; }
    public Sequence SetId(string? id) { tween.SetId(id); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { tween.SetLoops(loops, type); return this; }
    public Sequence SetTarget(object? target) { tween.SetTarget(target); return this; }
    public Sequence SetAutoKill(bool autoKill) { tween.SetAutoKill(autoKill); return this; }
    public Sequence OnStart(Action? action) { tween.OnStart(action); return this; }
    public Sequence OnUpdate(Action? action) { tween.OnUpdate(action); return this; }
    public Sequence OnComplete(Action? action) { tween.OnComplete(action); return this; }
    public Sequence OnKill(Action? action) { tween.OnKill(action); return this; }

    public void Kill(bool complete = false) => tween.Kill(complete);
    public void Complete() => tween.Complete();
    public Sequence Pause() { tween.Pause(); return this; }
    public Sequence Play() { tween.Play(); return this; }
    public void Restart() => tween.Restart();

    public bool Equals(Sequence other) => tween.Equals(other.tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
