using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.Services;

namespace MergeTurrets.Engine.Hosting;

/// <summary>
/// Runs a world without a window: the same tick as the desktop host, on a manual clock, with a
/// pointer that scripts move and press. Tests, benchmarks and --headless use it. Each frame lasts
/// <see cref="FrameSeconds"/> (1/60 s unless told otherwise) and moves the wall clock by as much.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 pointer;
    private bool held;

    public HeadlessHost(GameWorld world, ManualClock? clock = null, float frameSeconds = 1f / 60f)
    {
        World = world;
        Clock = clock;
        FrameSeconds = frameSeconds;
        var vp = world.Screen.Viewport;
        pointer = vp.Center;
    }

    public GameWorld World { get; }
    public ManualClock? Clock { get; }
    public float FrameSeconds { get; set; }
    public long FramesRun { get; private set; }

    /// <summary>Called before each frame's tick; scripted players hook in here.</summary>
    public event Action<HeadlessHost>? BeforeFrame;

    public void RunFrame()
    {
        long mark = AllocationLedger.Mark();
        BeforeFrame?.Invoke(this);
        AllocationLedger.Charge(typeof(HeadlessHost), "before the frame (a scripted player)", mark);
        World.Input.Report(new PointerState(pointer, held));
        Clock?.Advance(TimeSpan.FromSeconds(FrameSeconds));
        World.Tick(FrameSeconds);
        FramesRun++;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    // ---- the scripted pointer (window pixels) ---------------------------------------------------

    public Vector2 PointerPosition => pointer;
    public bool PointerHeld => held;

    public void MovePointer(Vector2 windowPosition) => pointer = windowPosition;
    public void PressPointer() => held = true;
    public void ReleasePointer() => held = false;

    /// <summary>Holds a key down (or lets it go) from the next frame on.</summary>
    public void SetKey(Input.Key key, bool down) => World.Input.ReportKey(key, down);

    /// <summary>Presses a key for one frame and lets it go.</summary>
    public void TapKey(Input.Key key)
    {
        SetKey(key, true);
        RunFrame();
        SetKey(key, false);
    }

    /// <summary>Press and release at a point, one frame each.</summary>
    public void Tap(Vector2 windowPosition)
    {
        MovePointer(windowPosition);
        PressPointer();
        RunFrame();
        ReleasePointer();
        RunFrame();
    }

    /// <summary>Press at one point, move in a straight line over some frames, release at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 12)
    {
        MovePointer(from);
        PressPointer();
        RunFrame();
        for (int i = 1; i <= moveFrames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)moveFrames));
            RunFrame();
        }
        ReleasePointer();
        RunFrame();
    }

    /// <summary>Window point of a world point, through the main camera.</summary>
    public Vector2 WorldToWindow(Vector2 world) => World.MainCamera.WorldToScreen(world);

    /// <summary>Window point of a canvas point (canvas units, origin bottom-left, y up).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => World.Canvas.CanvasToWindow(canvas);

    /// <summary>Tells the game it is quitting, the way a window close does.</summary>
    public void Quit() => World.NotifyApplicationQuit();
}
