using System.Diagnostics;

namespace MergeTurrets.Tests.Desktop;

/// <summary>A finished run of the game's executable.</summary>
public sealed record ProcessResult(int ExitCode, string StdOut, string StdErr);

/// <summary>
/// Starts the built game executable (the MergeTurrets.Desktop.dll copied next to this test
/// assembly) as a child process with a time limit, so a hang fails the test instead of the run.
/// </summary>
public static class DesktopProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "MergeTurrets.Desktop.dll");

    public static bool HasXvfbRun => FindOnPath("xvfb-run") is not null;

    /// <summary>Runs <c>dotnet MergeTurrets.Desktop.dll args</c>, under <c>xvfb-run -a</c> when asked.</summary>
    public static ProcessResult Run(IEnumerable<string> args, bool underXvfb = false, bool withoutDisplay = false, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? xvfbServerArgs = null)
    {
        using var authFolder = underXvfb ? new TempFolder() : null;
        using var process = Start(args, underXvfb, withoutDisplay, environment, xvfbServerArgs, authFolder?.File("Xauthority"));
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? DefaultTimeout;
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not exit within {limit.TotalSeconds} s; stderr so far: {stderr.Result}");
        }
        process.WaitForExit(); // drains the output
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts the executable with redirected output; the caller waits and disposes. Entries of
    /// <paramref name="environment"/> set the child's variables (null removes one);
    /// <paramref name="xvfbServerArgs"/> go to the virtual X server (xvfb-run -s).
    /// </summary>
    /// <remarks>
    /// Under xvfb-run the X authority file is <paramref name="xauthFile"/> when given (the caller
    /// removes it). Without one, xvfb-run makes a temporary folder for it and removes that folder
    /// in its exit trap while the X server still runs; when that removal fails it exits 5 in place
    /// of the game's own exit code.
    /// </remarks>
    public static Process Start(IEnumerable<string> args, bool underXvfb = false, bool withoutDisplay = false,
        IReadOnlyDictionary<string, string?>? environment = null, string? xvfbServerArgs = null, string? xauthFile = null)
    {
        Assert.True(File.Exists(DesktopDll), "the game executable is missing next to the tests: " + DesktopDll);
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (underXvfb)
        {
            info.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed");
            info.ArgumentList.Add("-a");
            if (xauthFile is not null)
            {
                info.ArgumentList.Add("-f");
                info.ArgumentList.Add(xauthFile);
            }
            if (xvfbServerArgs is not null)
            {
                info.ArgumentList.Add("-s");
                info.ArgumentList.Add(xvfbServerArgs);
            }
            info.ArgumentList.Add(DotnetHost());
        }
        else
        {
            info.FileName = DotnetHost();
        }
        info.ArgumentList.Add(DesktopDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name); else info.Environment[name] = value;
            }
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
    }

    /// <summary>The dotnet host running these tests (falls back to the one on the PATH).</summary>
    private static string DotnetHost()
    {
        string? path = Environment.ProcessPath;
        if (path is not null && Path.GetFileNameWithoutExtension(path) == "dotnet") return path;
        return FindOnPath("dotnet") ?? "dotnet";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that runs the game in a virtual X display; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!DesktopProcess.HasXvfbRun) Skip = "xvfb-run is not installed (./test.sh installs it when run as root)";
    }
}

/// <summary>A folder under the temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mergeturrets-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
