/*
 * Checks how command-line arguments become a DesktopOptions, or an exit code with text for the
 * user. Parse returns null when the program should stop at once: exit code 2 with the error and
 * usage on the error writer, or 0 with the help on the output writer. Otherwise it returns the
 * options with exit code 0. StringWriters stand in for the console, so no process is started.
 */
using MergeTurrets.Desktop;

namespace MergeTurrets.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// The second column is what the message must name: the value when it cannot be read, as in
    /// "--frames abc", or the option when the value is out of range or something is missing. Some
    /// rows break rules between options: a screenshot needs --frames and a window, and --ads needs
    /// --autoplay. NaN has its own row because it parses as a double and every ordered comparison
    /// with it is false, so a plain "below zero" test would let it through.
    /// </summary>
    public static TheoryData<string, string> BadCommandLines => new()
    {
        { "--bogus", "--bogus" },
        { "--frames abc", "abc" },
        { "--frames 0", "--frames" },
        { "--frames -5", "--frames" },
        { "--seed twelve", "twelve" },
        { "--minutes -1", "--minutes" },
        { "--minutes NaN", "--minutes" },
        { "--data-dir", "--data-dir" },
        { "--screenshot shot.png", "--frames" },
        { "--screenshot shot.jpg --frames 3", ".png" },
        { "--headless --frames 10 --screenshot shot.png", "--headless" },
        { "--autoplay --ads sometimes", "--ads" },
        { "--ads skip", "--autoplay" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_line_gives_exit_2_the_error_and_the_usage(string commandLine, string named)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Rows are split at single spaces, so an argument in the table cannot itself contain a
        // space.
        var options = CommandLine.Parse(commandLine.Split(' '), output, error, out int exitCode);

        Assert.Null(options);
        Assert.Equal(2, exitCode);
        string text = error.ToString();
        // Only the text before the usage is searched, because the usage lists the option names and
        // would satisfy the check whatever the error said.
        Assert.Contains(named, text.Split("Usage:")[0]);
        Assert.Contains("Usage:", text);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var output = new StringWriter();
        var options = CommandLine.Parse(["--help"], output, new StringWriter(), out int exitCode);

        Assert.Null(options);
        Assert.Equal(0, exitCode);
        // The names are written out by hand, so a new option is covered only once it is added
        // here; the key commands below come from the game's own table and follow it.
        foreach (var name in new[] { "--data-dir", "--seed", "--remote-config", "--headless", "--frames", "--screenshot", "--uncapped", "--demo-board", "--stress-board", "--autoplay", "--minutes", "--ads" })
            Assert.Contains(name, output.ToString());
        foreach (var (keys, _) in MergeTurrets.UI.KeyCommands.HelpInEnglish)
            Assert.Contains(keys, output.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The upper-case s.PNG shows that the extension check ignores case and that the path is
        // kept as typed.
        var options = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--seed", "42", "--remote-config", "rc.json", "--frames", "5", "--screenshot", "s.PNG",
             "--uncapped", "--demo-board", "--stress-board", "--autoplay", "--minutes", "2.5", "--ads", "skip"],
            new StringWriter(), new StringWriter(), out int exitCode);

        Assert.Equal(0, exitCode);
        // Comparing whole objects relies on DesktopOptions having value equality, and also catches
        // a value that lands in the wrong property.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d", Seed = 42, RemoteConfig = "rc.json", Frames = 5, Screenshot = "s.PNG",
            Uncapped = true, DemoBoard = true, StressBoard = true, Autoplay = true, Minutes = 2.5,
            Ads = MergeTurrets.AutoPlay.AutoPlayAds.Skip,
        }, options);
    }

    [Fact]
    public void No_options_runs_the_window_until_closed()
    {
        // An empty command line is valid and gives the defaults, not null, which is kept for help
        // and errors.
        var options = CommandLine.Parse([], new StringWriter(), new StringWriter(), out int exitCode);
        Assert.Equal(0, exitCode);
        Assert.Equal(new DesktopOptions(), options);
    }
}
