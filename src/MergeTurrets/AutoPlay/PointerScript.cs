using System.Numerics;
using MergeTurrets.Engine.Input;

namespace MergeTurrets.AutoPlay;

/// <summary>
/// The scripted finger: a queue of pointer frames (where it is, whether it is pressed) that the
/// host reads one per frame. Taps and drags are written into it as the frames a person's finger
/// would go through; when it runs dry the pointer rests, released, where it last was.
/// Fixed capacity, no allocation once built.
/// </summary>
public sealed class PointerScript
{
    private readonly PointerState[] frames;
    private int head;
    private int count;
    private Vector2 rest;

    public PointerScript(int capacity = 256)
    {
        frames = new PointerState[capacity];
    }

    /// <summary>Frames still queued.</summary>
    public int Pending => count;

    public bool IsEmpty => count == 0;

    /// <summary>Where the pointer is now (the last frame handed out, or where it rests).</summary>
    public Vector2 Position => rest;

    /// <summary>The pointer for the coming frame.</summary>
    public PointerState Next()
    {
        if (count == 0) return new PointerState(rest, false);
        var state = frames[head];
        head = (head + 1) % frames.Length;
        count--;
        rest = state.WindowPosition;
        return state;
    }

    /// <summary>Drops what is queued; the pointer is released where it is.</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Moves there without pressing, over <paramref name="frames"/> frames (0: no frames).</summary>
    public void MoveTo(Vector2 to, int moveFrames)
    {
        Vector2 from = LastQueuedPosition;
        for (int i = 1; i <= moveFrames; i++) Push(new PointerState(Vector2.Lerp(from, to, i / (float)moveFrames), false));
    }

    /// <summary>Press and release on one point: held for <paramref name="holdFrames"/> frames, then one released frame.</summary>
    public void Tap(Vector2 at, int holdFrames = 1)
    {
        for (int i = 0; i < Math.Max(1, holdFrames); i++) Push(new PointerState(at, true));
        Push(new PointerState(at, false));
    }

    /// <summary>
    /// Press on <paramref name="from"/>, slide in a straight line to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames, rest a frame there still pressed, let go.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames)
    {
        Push(new PointerState(from, true));
        int n = Math.Max(1, moveFrames);
        for (int i = 1; i <= n; i++) Push(new PointerState(Vector2.Lerp(from, to, i / (float)n), true));
        Push(new PointerState(to, true));
        Push(new PointerState(to, false));
    }

    /// <summary>The pointer stays released where it is for some frames.</summary>
    public void Wait(int waitFrames)
    {
        Vector2 at = LastQueuedPosition;
        for (int i = 0; i < waitFrames; i++) Push(new PointerState(at, false));
    }

    private Vector2 LastQueuedPosition =>
        count == 0 ? rest : frames[(head + count - 1) % frames.Length].WindowPosition;

    private void Push(PointerState state)
    {
        if (count == frames.Length) throw new InvalidOperationException("pointer script is full");
        frames[(head + count) % frames.Length] = state;
        count++;
    }
}
