using System.Collections.Concurrent;
using Raylib_cs;

namespace MergeTurrets.Tests.Desktop;

/// <summary>A test that needs an X display (run the suite under xvfb-run); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run under xvfb-run to include the window tests";
    }
}

/// <summary>
/// One hidden-from-the-suite Raylib window for all window tests. The GL context belongs to the
/// thread that made it, so every piece of test work runs on that one thread.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int Width = 720, Height = 560;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private bool opened;

    public RaylibWindow()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "raylib" };
        thread.Start();
    }

    /// <summary>Runs on the window's thread, opening the window on first use (the fixture is
    /// built even when every window test is skipped, and Raylib cannot start without a display).</summary>
    public void Run(Action action)
    {
        if (!opened)
        {
            opened = true;
            Post(() =>
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(Width, Height, "graphics check");
            });
        }
        Post(action);
    }

    private void Post(Action action)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    private void Loop()
    {
        foreach (var action in work.GetConsumingEnumerable()) action();
    }

    public void Dispose()
    {
        if (opened) Post(() => { if (Raylib.IsWindowReady()) Raylib.CloseWindow(); });
        work.CompleteAdding();
        thread.Join();
    }
}

[CollectionDefinition("raylib window", DisableParallelization = true)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindow> { }
