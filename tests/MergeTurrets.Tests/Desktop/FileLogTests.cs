/*
 * Checks the file log against real temporary folders and the mapping of Raylib trace lines to the
 * engine's levels. Both file tests dispose the log before they read anything back, so the
 * assertions see its finished output, and each has its own TempFolder, so no run sees another's
 * files.
 */
using MergeTurrets.Desktop;
using MergeTurrets.Engine.Services;
using MergeTurrets.Tests.Board;

namespace MergeTurrets.Tests.Desktop;

public class FileLogTests
{
    [Fact]
    public void Lines_go_to_game_log_and_past_the_cap_the_file_turns_into_game_log_1()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, FileLog.FileName);
        using (var log = FileLog.Open(folder.Path, cap: 400, background: false))
        {
            // Ten messages of 47 characters and two of 48 make 566, before any prefix, so a cap of
            // 400 must be passed at least once.
            for (int i = 0; i < 12; i++) log.Write(LogLevel.Info, "line " + i + " " + new string('x', 40));
        }
        Assert.True(new FileInfo(path).Length <= 400);
        Assert.True(new FileInfo(path + ".1").Length <= 400);
        string newest = File.ReadAllText(path);
        Assert.Contains("[info] line 11 ", newest);
        Assert.DoesNotContain("line 0 ", newest);
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void A_symbolic_link_in_place_of_the_log_is_not_written_through()
    {
        using var folder = new TempFolder();
        string victim = Path.Combine(folder.Path, "victim.txt");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(Path.Combine(folder.Path, FileLog.FileName), victim);
        using (var log = FileLog.Open(folder.Path, background: false))
            log.Write(LogLevel.Info, "through the link?");
        Assert.Equal("keep", File.ReadAllText(victim));
    }

    /// <summary>
    /// The first two rows share Raylib's Warning level but expect different results, so the message
    /// text has to count as well as the level.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "FONT: Character 0x4E00 size is bigger than expected", LogLevel.Debug)]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "SHADER: failed to compile", LogLevel.Warning)]
    [InlineData(Raylib_cs.TraceLogLevel.Error, "GLFW: Failed to initialize", LogLevel.Error)]
    [InlineData(Raylib_cs.TraceLogLevel.Info, "DISPLAY: Device initialized successfully", LogLevel.Debug)]
    public void The_window_librarys_lines_take_our_levels(Raylib_cs.TraceLogLevel level, string message, LogLevel expected) =>
        Assert.Equal(expected, RaylibLog.LevelOf(level, message));
}
