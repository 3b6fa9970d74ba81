/*
 * Runs the built benchmark program as a child process in its quick mode and checks the JSON file
 * it writes against the text it prints. The path of the program is worked out from the test's own
 * output folder, so it must already be built for the same configuration and framework. The JSON
 * goes to a randomly named file in the temp folder, which is deleted whatever the result.
 */
using System.Diagnostics;
using System.Text.Json;

namespace MergeTurrets.Tests.Bench;

/// <summary>
/// The benchmark runner's smoke run: it finishes, prints a line per figure and writes one JSON
/// object in which every figure has a unit and a verdict, and the pending slots say why.
/// Timing figures themselves are not checked here.
/// </summary>
public class BenchQuickRunTests
{
    private static string BenchDll()
    {
        // tests/MergeTurrets.Tests/bin/<Config>/net10.0/ → bench/MergeTurrets.Bench/bin/<Config>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        string tfm = here.Name, config = here.Parent!.Name;
        // Five parents up from the framework folder: configuration, bin, MergeTurrets.Tests, tests
        // and then the root that also holds bench.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "bench", "MergeTurrets.Bench", "bin", config, tfm, "MergeTurrets.Bench.dll");
    }

    [Fact]
    public async Task Quick_run_prints_every_figure_and_writes_one_json_object()
    {
        string dll = BenchDll();
        Assert.True(File.Exists(dll), "the bench runner is not built: " + dll);
        string output = Path.Combine(Path.GetTempPath(), "mt-bench-test-" + Guid.NewGuid().ToString("N") + ".json");
        // Reuses the dotnet host that runs the tests if there is one; under any other executable
        // it falls back to the dotnet found on the PATH.
        var info = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { dll, "--quick", "--out", output }) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            // Both pipes are read before the wait begins: a child that fills an unread pipe blocks
            // on its write and would never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await process.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                // Takes the whole tree, since game processes started by the runner could otherwise
                // outlive it.
                process.Kill(entireProcessTree: true);
                Assert.Fail("bench --quick did not finish in 60 s");
            }
            string printed = await stdout;
            string errors = await stderr;
            // Checked before the file is read, so a failed run reports its own error text and not
            // a missing file.
            Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + errors);

            using var json = JsonDocument.Parse(await File.ReadAllTextAsync(output));
            var figures = json.RootElement.GetProperty("figures");
            int count = 0;
            foreach (var figure in figures.EnumerateObject())
            {
                count++;
                string verdict = figure.Value.GetProperty("verdict").GetString()!;
                Assert.Contains(verdict, new[] { "OK", "MISS", "INFO", "PENDING" });
                Assert.False(string.IsNullOrEmpty(figure.Value.GetProperty("unit").GetString()), figure.Name + " has no unit");
                // A pending figure must give its reason in place of a number. With any other
                // verdict the value must be a number, so a MISS passes here as long as it was
                // measured.
                if (verdict == "PENDING") Assert.False(string.IsNullOrEmpty(figure.Value.GetProperty("pending").GetString()), figure.Name);
                else Assert.Equal(JsonValueKind.Number, figure.Value.GetProperty("value").ValueKind);
                Assert.Contains(figure.Name + ": ", printed);
            }
            Assert.True(count >= 20, count + " figures");
            // The slots for the board's figures are there before the board is.
            foreach (string slot in new[] { "headless.busy_cold_x", "headless.stress_cold_x", "render.busy_fps", "frames.busy_work_p99_ms", "frames.stress_work_p99_ms", "frames.autoplay_gen2_collections" })
                Assert.True(figures.TryGetProperty(slot, out _), slot + " missing");
            Assert.Equal(JsonValueKind.Number, figures.GetProperty("save.flush_five_maps_ms").GetProperty("value").ValueKind);
            // The headless speeds come from fresh processes of the built game, cold and warm.
            foreach (string board in new[] { "dev", "busy", "stress" })
                foreach (string minute in new[] { "cold", "warm" })
                    Assert.Equal(JsonValueKind.Number, figures.GetProperty("headless." + board + "_" + minute + "_x").GetProperty("value").ValueKind);
        }
        finally
        {
            // Deleting a file that was never written does not throw, so an early failure is not
            // hidden by the clean-up.
            File.Delete(output);
        }
    }
}
