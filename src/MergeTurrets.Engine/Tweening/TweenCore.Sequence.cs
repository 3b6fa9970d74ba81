namespace MergeTurrets.Engine.Tweening;

/// <summary>One entry of a sequence's time line: a nested tween or a callback, at a start time.</summary>
internal struct SequenceItem
{
    public float Start;
    public TweenCore? Child;
    public Action? Callback;
    /// <summary>Passed its end (or fired) in the current round.</summary>
    public bool Done;
}

internal sealed partial class TweenCore
{
    /// <summary>Entries sorted by start time; equal starts keep the order they were added in.</summary>
    internal readonly List<SequenceItem> Items = new(SequenceRoom);
    /// <summary>Entries a sequence holds before its list grows: a recoil or a punch has two.</summary>
    internal const int SequenceRoom = 4;
    /// <summary>Start of the entry added last: where a join goes.</summary>
    internal float LastEntryStart;
    private const float SpanEpsilon = 1e-5f;
    private int lastRound;
    private float lastSequenceTime;

    private void ResetSequence()
    {
        Items.Clear();
        LastEntryStart = 0f;
        lastRound = 0;
        lastSequenceTime = 0f;
    }

    internal void AddItem(float start, TweenCore? child, Action? callback)
    {
        var item = new SequenceItem { Start = start, Child = child, Callback = callback };
        int at = Items.Count;
        while (at > 0 && Items[at - 1].Start > start) at--;
        Items.Insert(at, item);
        LastEntryStart = start;
        float end = start + (child is null ? 0f : child.Delay + child.NestedSpan);
        if (end > Duration) Duration = end;
    }

    /// <summary>Moves every entry later by <paramref name="by"/> seconds (for a prepend).</summary>
    internal void ShiftItems(float by)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            it.Start += by;
            Items[i] = it;
        }
        Duration += by;
    }

    private void ApplySequenceRound(int round, float local)
    {
        float t = local;
        var ease = Ease == Ease.Default ? Ease.Linear : Ease;
        if (ease != Ease.Linear && Duration > 0f)
            t = Duration * Math.Clamp(Easing.Evaluate(ease, local / Duration, Overshoot), 0f, 1f);
        if (round != lastRound)
        {
            // Close the round that was playing, then start the new one from the top (a yoyo
            // simply turns round and plays back).
            bool wasReversed = LoopType == LoopType.Yoyo && (lastRound & 1) == 1;
            MoveSequenceTo(wasReversed ? 0f : Duration);
            if (!Alive) return;
            if (LoopType != LoopType.Yoyo) RewindSequence();
            lastRound = round;
        }
        MoveSequenceTo(t);
    }

    private void MoveSequenceTo(float t)
    {
        float previous = lastSequenceTime;
        lastSequenceTime = t;
        if (t >= previous) Forward(t); else Backward(t);
    }

    private void Forward(float t)
    {
        bool sequenceEnd = t >= Duration;
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if (it.Start > t) break;
            if (it.Done) continue;
            if (it.Callback is not null)
            {
                it.Done = true;
                Items[i] = it;
                Runner.Fire(it.Callback);
                if (!Alive) return;
                continue;
            }
            var child = it.Child!;
            float local = t - it.Start - child.Delay;
            if (local < 0f) continue;
            float span = child.NestedSpan;
            bool end = sequenceEnd || local >= span - SpanEpsilon;
            if (end) { it.Done = true; Items[i] = it; }
            if (child.IsTargetDead) continue;
            child.Goto(end ? span : local);
            if (end && Alive) Runner.Fire(child.CompleteAction);
            if (!Alive) return;
        }
    }

    private void Backward(float t)
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            if (it.Callback is not null)
            {
                if (it.Done && t < it.Start) { it.Done = false; Items[i] = it; }
                continue;
            }
            var child = it.Child!;
            if (!child.Started) continue;
            float span = child.NestedSpan;
            float local = Math.Clamp(t - it.Start - child.Delay, 0f, span);
            if (it.Done && local < span) { it.Done = false; Items[i] = it; }
            if (local == child.LastApplied || child.IsTargetDead) continue;
            child.Goto(local);
            if (!Alive) return;
        }
    }

    /// <summary>Puts every started entry back to its start values, last entry first, and re-arms the callbacks.</summary>
    internal void RewindSequence()
    {
        for (int i = Items.Count - 1; i >= 0; i--)
        {
            var it = Items[i];
            it.Done = false;
            Items[i] = it;
            var child = it.Child;
            if (child is null || !child.Started || child.IsTargetDead) continue;
            if (child.IsSequence) child.RewindNested();
            else if (child.LastApplied != 0f) { child.WriteStart(); child.LastApplied = 0f; }
        }
        lastSequenceTime = 0f;
        lastRound = 0;
    }

    /// <summary>After an endless loop's clock is wound back by whole pairs of rounds.</summary>
    internal void RebaseRound()
    {
        if (Duration > 0f) lastRound = (int)MathF.Floor(Position / Duration);
    }

    private void RewindNested()
    {
        RewindSequence();
        LastApplied = 0f;
    }
}
