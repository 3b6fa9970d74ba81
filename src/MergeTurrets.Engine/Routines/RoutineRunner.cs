using System.Collections;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Routines;

/// <summary>
/// Steps every running routine of a world. A routine runs up to its first yield when it is
/// started; after that it resumes in the phase its yield names: after each physics step
/// (<see cref="WaitForFixedUpdate"/>), in the routine phase after the per-frame callbacks (a
/// null yield, waits on time or conditions), or at the end of the frame (<see cref="WaitForEndOfFrame"/>).
/// A null yield always waits for a later frame than the one it was made in.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameWorld world;
    private readonly List<Routine> routines = new();
    private int iterating;

    internal RoutineRunner(GameWorld world) { this.world = world; }

    /// <summary>Routines currently running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < routines.Count; i++) if (!routines[i].Finished) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.GameObject.Name}' is inactive");
            routine.Finished = true;
            return routine;
        }
        routines.Add(routine);
        owner.GameObject.RoutineCount++;
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.Finished = true;

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) routines[i].Finished = true;
    }

    internal void StopAllOn(GameObject go)
    {
        // Pooled objects are switched off many times a frame, nearly always with no routine to stop.
        if (go.RoutineCount == 0) return;
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner.GameObject == go) routines[i].Finished = true;
    }

    internal void ResumeFixed() => Resume(Routine.WaitKind.Fixed);
    internal void ResumeFrame() => Resume(Routine.WaitKind.Frame);
    internal void ResumeEndOfFrame() => Resume(Routine.WaitKind.EndOfFrame);

    private void Resume(Routine.WaitKind phase)
    {
        iterating++;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Finished || !Ready(r, phase)) continue;
            Advance(r);
        }
        iterating--;
        if (iterating == 0) Compact();
    }

    private bool Ready(Routine r, Routine.WaitKind phase)
    {
        var time = world.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.Fixed: return phase == Routine.WaitKind.Fixed;
            case Routine.WaitKind.EndOfFrame: return phase == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.Frame: return phase == Routine.WaitKind.Frame && time.FrameCount > r.YieldFrame;
            case Routine.WaitKind.GameTime: return phase == Routine.WaitKind.Frame && time.FrameCount > r.YieldFrame && time.Time >= r.WakeAt;
            case Routine.WaitKind.RealTime: return phase == Routine.WaitKind.Frame && time.FrameCount > r.YieldFrame && time.UnscaledTime >= r.WakeAt;
            case Routine.WaitKind.Condition:
                if (phase != Routine.WaitKind.Frame || time.FrameCount <= r.YieldFrame) return false;
                long mark = AllocationLedger.Mark();
                bool ready = r.WaitOn is not null ? !r.WaitOn.KeepWaiting : r.Condition!() != r.ConditionNegated;
                AllocationLedger.Charge(typeof(RoutineRunner), "routine wait", mark);
                return ready;
            default: return phase == Routine.WaitKind.Frame;
        }
    }

    /// <summary>Runs the routine until its next yield, and records what that yield waits for.</summary>
    private void Advance(Routine r)
    {
        while (!r.Finished)
        {
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Finished = true; return; }
            var top = r.Stack.Peek();
            bool more;
            try
            {
                long mark = AllocationLedger.Mark();
                more = top.MoveNext();
                AllocationLedger.Charge(top.GetType(), "routine step", mark);
            }
            catch (Exception e)
            {
                Log.Error($"routine on '{r.Owner.GameObject.Name}' failed: {e}");
                r.Finished = true;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Finished = true; return; }
                continue; // the enclosing iterator goes on at once
            }
            long waitMark = AllocationLedger.Mark();
            bool waits = SetWait(r, top.Current);
            AllocationLedger.Charge(typeof(RoutineRunner), "routine yield", waitMark);
            if (waits) return;
        }
    }

    /// <summary>Returns false when the yielded value is a nested iterator to run at once.</summary>
    private bool SetWait(Routine r, object? yielded)
    {
        var time = world.Time;
        r.YieldFrame = time.FrameCount;
        r.Condition = null;
        r.WaitOn = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.Frame; return true;
            case WaitForFixedUpdate:
                r.Kind = Routine.WaitKind.Fixed; return true;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame; return true;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.GameTime; r.WakeAt = time.Time + w.Seconds; return true;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime; r.WakeAt = time.UnscaledTime + w.Seconds; return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Condition; r.Condition = w.Condition; r.ConditionNegated = false; return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.Condition; r.Condition = w.Condition; r.ConditionNegated = true; return true;
            case IWaitCondition c:
                r.Kind = Routine.WaitKind.Condition; r.WaitOn = c; return true;
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            default:
                r.Kind = Routine.WaitKind.Frame; return true;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.Finished) routines[w++] = r;
            else r.Owner.GameObject.RoutineCount--;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    internal void CompactIfIdle() { if (iterating == 0) Compact(); }
}
