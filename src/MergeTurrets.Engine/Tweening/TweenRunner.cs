using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Tweening;

/// <summary>
/// Owns and advances every tween of a world, once per frame after the routines. Tweens and
/// sequences are pooled: a killed one goes back to the pool at the end of the update and comes out
/// again for a later tween, so a game that keeps tweening allocates nothing once warmed up. Old
/// handles cannot reach a recycled tween (see <see cref="Tween"/>).
/// A tween made in a per-frame callback first moves in this frame's tween phase, by the whole frame;
/// one made inside a tween callback joins at the end of the update and first moves on the next one.
/// Kills inside callbacks are safe. Start values are read when a tween starts, after its delay.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenCore> active = new();
    private readonly List<TweenCore> pending = new();
    private readonly Stack<TweenCore> free = new();
    private bool updating;
    private int busy;
    private bool needsCompact;

    internal TweenRunner(GameWorld world) { _ = world; }

    /// <summary>Live tweens and sequences (nested ones are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (IsTopLevel(active[i])) n++;
            for (int i = 0; i < pending.Count; i++) if (IsTopLevel(pending[i])) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool.</summary>
    public int PooledCount => free.Count;

    private static bool IsTopLevel(TweenCore c) => c.Alive && c.Parent is null;

    // ---- creation ------------------------------------------------------------------------------

    internal TweenCore Create(bool sequence)
    {
        var c = free.Count > 0 ? free.Pop() : new TweenCore(this);
        c.Reset();
        c.InPool = false;
        c.Alive = true;
        c.IsSequence = sequence;
        if (updating) pending.Add(c); else active.Add(c);
        return c;
    }

    public Sequence NewSequence() => new(Create(sequence: true));

    /// <summary>
    /// Makes pooled tweens (each with room for a short sequence) until <paramref name="count"/>
    /// exist, and room for that many live ones, so a scene that keeps up to that many going at
    /// once makes no new ones in play: without it each new high of tweens alive at once, and each
    /// tween first used as a sequence, allocated.
    /// </summary>
    public void Reserve(int count)
    {
        if (active.Capacity < count) active.Capacity = count;
        free.EnsureCapacity(count);
        for (int made = free.Count + active.Count + pending.Count; made < count; made++)
            free.Push(new TweenCore(this) { InPool = true });
    }

    // ---- the frame ---------------------------------------------------------------------------

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        updating = true;
        busy++;
        try
        {
            int count = active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = active[i];
                if (!c.Alive || c.Parent is not null) continue;
                var go = c.TargetObject;
                if (go is not null && (go.IsDestroyed || go.IsDestroying || (!go.ActiveInHierarchy && c.Playing && !c.Finished)))
                {
                    KillNow(c);
                    continue;
                }
                try
                {
                    Advance(c, c.Unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Log.Error("tween on " + (c.Target?.ToString() ?? "(no target)") + " failed and was killed: " + e);
                    KillNow(c);
                }
            }
        }
        finally
        {
            updating = false;
            busy--;
        }
        if (pending.Count > 0)
        {
            for (int i = 0; i < pending.Count; i++) active.Add(pending[i]);
            pending.Clear();
        }
        if (needsCompact) Compact();
    }

    private void Advance(TweenCore c, float dt)
    {
        if (!c.Playing || c.Finished) return;
        if (c.DelayElapsed < c.Delay)
        {
            c.DelayElapsed += dt;
            if (c.DelayElapsed < c.Delay) return;
            dt = c.DelayElapsed - c.Delay;
        }
        c.Position += dt;
        float span = c.Span;
        if (c.Position >= span)
        {
            c.Position = span;
            c.Goto(span);
            if (c.Alive) Finish(c);
            return;
        }
        c.Goto(c.Position);
        // Keep an endless loop's clock small so it never loses precision; two rounds keep a yoyo's direction.
        if (c.Loops < 0 && c.LoopType != LoopType.Incremental && c.Duration > 0f && c.Position >= 64f * c.Duration)
        {
            float period = 2f * c.Duration;
            c.Position -= MathF.Floor(c.Position / period) * period;
            c.RebaseRound();
        }
    }

    private void Finish(TweenCore c)
    {
        Fire(c.CompleteAction);
        if (!c.Alive) return;
        if (c.AutoKill) KillNow(c);
        else c.Finished = true;
    }

    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Error("tween callback failed: " + e); }
    }

    // ---- control of one tween ------------------------------------------------------------------

    internal void Kill(TweenCore c, bool complete)
    {
        if (!c.Alive || c.Parent is not null) return;
        if (complete && !c.Finished) Complete(c);
        if (c.Alive) KillNow(c);
    }

    internal void Complete(TweenCore c)
    {
        if (!c.Alive || c.Parent is not null || c.Finished) return;
        c.DelayElapsed = c.Delay;
        if (c.Loops < 0)
        {
            // An endless loop completes at the end of the round it is in.
            int round = c.Duration > 0f ? (int)MathF.Floor(c.Position / c.Duration) : 0;
            c.Loops = round + 1;
        }
        c.Position = c.Span;
        c.Goto(c.Position);
        if (c.Alive) Finish(c);
    }

    internal void Restart(TweenCore c)
    {
        if (!c.Alive || c.Parent is not null) return;
        c.Finished = false;
        c.Playing = true;
        c.DelayElapsed = 0f;
        c.Position = 0f;
        c.Loops = c.LoopsSet;
        if (!c.Started) return;
        if (c.IsSequence) c.RewindSequence();
        else c.WriteStart();
        c.LastApplied = 0f;
    }

    private void KillNow(TweenCore c)
    {
        if (!c.Alive) return;
        MarkDead(c);
        needsCompact = true;
        Fire(c.KillAction);
    }

    private static void MarkDead(TweenCore c)
    {
        c.Alive = false;
        c.Version++;
        for (int i = 0; i < c.Items.Count; i++)
        {
            var child = c.Items[i].Child;
            if (child is not null) MarkDead(child);
        }
    }

    /// <summary>Called when a tween is placed in a sequence: the runner stops stepping it on its own.</summary>
    internal void Adopted() => needsCompact = true;

    private void Compact()
    {
        if (busy > 0) return;
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (c.Parent is not null) continue; // owned by its sequence from now on
            if (!c.Alive) { Release(c); continue; }
            active[w++] = c;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    private void Release(TweenCore c)
    {
        if (c.InPool) return;
        for (int i = 0; i < c.Items.Count; i++)
        {
            var child = c.Items[i].Child;
            if (child is not null) Release(child);
        }
        c.Reset();
        c.InPool = true;
        free.Push(c);
    }

    // ---- control by id or target -------------------------------------------------------------

    /// <summary>Kills every tween with the id (completing each first when asked); returns how many.</summary>
    public int KillAll(string id, bool complete = false) => ForEach(Op.Kill, id, null, complete);

    /// <summary>Jumps every tween with the id to its end, firing its completion.</summary>
    public int CompleteAll(string id) => ForEach(Op.Complete, id, null, false);

    /// <summary>Starts every tween with the id over from its start values (its delay included) and plays it.</summary>
    public int Restart(string id) => ForEach(Op.Restart, id, null, false);

    public int Pause(string id) => ForEach(Op.Pause, id, null, false);
    public int Play(string id) => ForEach(Op.Play, id, null, false);

    /// <summary>Kills every tween whose target is <paramref name="target"/>.</summary>
    public int KillTarget(object target, bool complete = false) => ForEach(Op.Kill, null, target, complete);

    /// <summary>Jumps every tween whose target is <paramref name="target"/> to its end.</summary>
    public int CompleteTarget(object target) => ForEach(Op.Complete, null, target, false);

    /// <summary>Kills every tween of the world.</summary>
    public int KillAll(bool complete = false) => ForEach(Op.Kill, null, null, complete, all: true);

    private enum Op { Kill, Complete, Restart, Pause, Play }

    private int ForEach(Op op, string? id, object? target, bool complete, bool all = false)
    {
        busy++;
        int n;
        try
        {
            n = ForEach(active, op, id, target, complete, all);
            n += ForEach(pending, op, id, target, complete, all);
        }
        finally
        {
            busy--;
        }
        if (needsCompact) Compact();
        return n;
    }

    private int ForEach(List<TweenCore> list, Op op, string? id, object? target, bool complete, bool all)
    {
        int n = 0;
        // Callbacks may add tweens while this runs; those are not touched.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!IsTopLevel(c)) continue;
            bool match = all
                || (id is not null && string.Equals(c.Id, id, StringComparison.Ordinal))
                || (target is not null && ReferenceEquals(c.Target, target));
            if (!match) continue;
            n++;
            switch (op)
            {
                case Op.Kill: Kill(c, complete); break;
                case Op.Complete: Complete(c); break;
                case Op.Restart: Restart(c); break;
                case Op.Pause: c.Playing = false; break;
                case Op.Play: c.Playing = true; break;
            }
        }
        return n;
    }
}
