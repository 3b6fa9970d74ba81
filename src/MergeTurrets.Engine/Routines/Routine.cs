using System.Collections;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.Routines;

/// <summary>Something a routine can wait on; it resumes on the first frame it stops asking to wait.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>A running timed routine: an iterator stepped by the engine as its yields ask.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum WaitKind { None, Frame, Fixed, EndOfFrame, GameTime, RealTime, Condition }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal long YieldFrame;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal bool ConditionNegated;
    internal IWaitCondition? WaitOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool Finished { get; internal set; }

    bool IWaitCondition.KeepWaiting => !Finished;
}
