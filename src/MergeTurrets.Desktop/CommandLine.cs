/*
 * Declares the options as static fields and turns the arguments into a DesktopOptions record.
 * Parse collects the library's syntax errors first, answers --help and --version next, and
 * otherwise fills the record and lets Check test the values and their combinations. Problems
 * gather in one list and are printed together with the usage, so a user can mend several mistakes
 * at once. A field is both the declaration of an option and the key its value is read by, so a new
 * option needs a field, a place in CreateCommand's list and an assignment in Parse.
 */
using System.CommandLine;

namespace MergeTurrets.Desktop;

/// <summary>
/// The executable's options. <see cref="Parse"/> either yields the options or says how to exit:
/// 0 after --help or --version, 2 after an unknown option or a bad value (the error and the usage go to stderr).
/// </summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// The options that take a value have nullable types, so null means "not given" and stays
    /// distinct from a blank or zero the user typed; Check relies on that.
    /// </summary>
    private static readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder for saves and settings (default: $XDG_DATA_HOME/MergeTurrets, else ~/.local/share/MergeTurrets)",
        HelpName = "DIR",
    };
    /// <summary>
    /// Nullable so that --seed 0 is a real seed and not the same as leaving it out.
    /// </summary>
    private static readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the random generator, to repeat a run (default: from the clock); a seeded --headless run also starts on a fixed date",
        HelpName = "N",
    };
    private static readonly Option<string?> RemoteConfig = new("--remote-config")
    {
        Description = "Remote configuration JSON file to use instead of remote-config.json in the data folder",
        HelpName = "FILE",
    };
    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window, as fast as possible, 1/60 s of game time per frame",
    };
    /// <summary>
    /// Check refuses zero and negative counts, and --screenshot requires this option to be given.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run N frames, then quit the normal way (headless default: 3600)",
        HelpName = "N",
    };
    private static readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "With --frames: save the last frame to this PNG file before quitting",
        HelpName = "FILE.png",
    };
    private static readonly Option<bool> Uncapped = new("--uncapped")
    {
        Description = "Do not hold the window at 60 frames per second (no vsync)",
    };
    private static readonly Option<bool> DemoBoard = new("--demo-board")
    {
        Description = "Start on a fresh game whose every cell holds a turret (levels mixed), both pipes open (default data folder: a temporary one)",
    };
    private static readonly Option<bool> StressBoard = new("--stress-board")
    {
        Description = "The --demo-board with balls dropping fast enough to keep 200 or more in play, for measuring",
    };
    private static readonly Option<bool> Autoplay = new("--autoplay")
    {
        Description = "Let a scripted player play through the pointer (in the window, to watch it; with --headless, for --minutes game minutes with a report)",
    };
    /// <summary>
    /// A double, so half a minute can be asked for as 0.5; Check refuses NaN and infinity along
    /// with zero and negative lengths.
    /// </summary>
    private static readonly Option<double?> Minutes = new("--minutes")
    {
        Description = "Length of a headless --autoplay run in game minutes (default 1)",
        HelpName = "N",
    };

    /// <summary>
    /// Read as plain text and mapped in Parse, which ignores case and gives its own message for
    /// other words.
    /// </summary>
    private static readonly Option<string?> Ads = new("--ads")
    {
        Description = "What the --autoplay player does with ads: watch (take every rewarded offer, watch each ad to its end; default) or skip (decline offers, close ads at once)",
        HelpName = "watch|skip",
    };
    /// <summary>
    /// The model names are written out here and in Check's message, while BannerPlacer.ParseModel
    /// decides which are accepted; keep the three in step.
    /// </summary>
    private static readonly Option<string?> SafeArea = new("--safe-area")
    {
        Description = "Preview a phone's safe area in the window: iPhoneX, iPhoneXsMax, Pixel3XL_LSL or Pixel3XL_LSR",
        HelpName = "MODEL",
    };
    private static readonly Option<string?> ExportSave = new("--export-save")
    {
        Description = "Write the whole save (of --data-dir) as one line of text to FILE, then exit",
        HelpName = "FILE",
    };
    /// <summary>
    /// Check refuses this together with --export-save.
    /// </summary>
    private static readonly Option<string?> ImportSave = new("--import-save")
    {
        Description = "Replace the save (of --data-dir) with the one exported to FILE, after checking all of it, then exit; a refused import changes nothing",
        HelpName = "FILE",
    };

    /// <summary>
    /// Builds a new command on each call around the shared static options. RootCommand brings
    /// --help and --version itself, which is why they have no field here.
    /// </summary>
    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("MergeTurrets: an idle merge game with turrets and bouncing balls.\n\nKeys in the window:\n" + KeyList());
        // An option left out of this list is refused as unknown on the command line, even though
        // its field exists and Parse reads it.
        foreach (var option in new Option[] { DataDir, Seed, RemoteConfig, Headless, Frames, Screenshot, Uncapped, DemoBoard, StressBoard, Autoplay, Minutes, Ads, SafeArea, ExportSave, ImportSave })
            root.Options.Add(option);
        return root;
    }

    /// <summary>The keys, one "  key  what it does" line each, as the options drawer lists them.</summary>
    private static string KeyList()
    {
        var lines = new System.Text.StringBuilder();
        // Padding to 17 columns lines up the descriptions; it does not shorten longer text, so a
        // key name needs fewer than 17 characters to keep a gap.
        foreach (var (keys, what) in MergeTurrets.UI.KeyCommands.HelpInEnglish)
            lines.Append("  ").Append(keys.PadRight(17)).Append(what).Append('\n');
        // Drops the last line break alone, so the help text does not end in an empty line.
        return lines.ToString().TrimEnd('\n');
    }

    /// <summary>Parses the arguments; null with an exit code when the program should stop here.</summary>
    public static DesktopOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var root = CreateCommand();
        var result = root.Parse(args);
        // Shared by the library's errors and the checks below; from here on an empty list means
        // the command line is good.
        var problems = new List<string>();
        foreach (var e in result.Errors) problems.Add(e.Message);

        // The root command is given no action of its own, so a normal command line has none and
        // goes on. Setting one on the root would send ordinary starts into this branch, and the
        // game would not run.
        if (problems.Count == 0 && result.Action is not null)
        {
            // --help or --version: answer and stop.
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            // The value Invoke returns is dropped; showing the help or the version counts as
            // success.
            exitCode = 0;
            return null;
        }

        DesktopOptions? options = null;
        // Values are read only after a parse without errors, because asking for one that could not
        // be converted can throw.
        if (problems.Count == 0)
        {
            options = new DesktopOptions
            {
                DataDir = result.GetValue(DataDir),
                Seed = result.GetValue(Seed),
                RemoteConfig = result.GetValue(RemoteConfig),
                Headless = result.GetValue(Headless),
                Frames = result.GetValue(Frames),
                Screenshot = result.GetValue(Screenshot),
                Uncapped = result.GetValue(Uncapped),
                DemoBoard = result.GetValue(DemoBoard),
                StressBoard = result.GetValue(StressBoard),
                Autoplay = result.GetValue(Autoplay),
                Minutes = result.GetValue(Minutes),
                ExportSave = result.GetValue(ExportSave),
                ImportSave = result.GetValue(ImportSave),
                SafeArea = result.GetValue(SafeArea),
            };
            // Handled outside the initializer because a wrong word has to add a problem. Without
            // --ads the record keeps its own default; otherwise "with" makes a changed copy, which
            // must be assigned back before Check sees it.
            string? ads = result.GetValue(Ads);
            if (ads is not null)
            {
                if (string.Equals(ads, "watch", StringComparison.OrdinalIgnoreCase)) options = options with { Ads = MergeTurrets.AutoPlay.AutoPlayAds.Watch };
                else if (string.Equals(ads, "skip", StringComparison.OrdinalIgnoreCase)) options = options with { Ads = MergeTurrets.AutoPlay.AutoPlayAds.Skip };
                else problems.Add("--ads must be watch or skip");
                // Independent of the word check: --ads foo without --autoplay yields two problems.
                if (!options.Autoplay) problems.Add("--ads needs --autoplay");
            }
            Check(options, problems);
        }

        // Options may already be filled in at this point; they are dropped, so a caller that gets
        // a record knows it passed the checks.
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine("MergeTurrets: " + p);
            error.WriteLine();
            WriteUsage(root, error);
            exitCode = UsageExitCode;
            return null;
        }
        exitCode = 0;
        return options;
    }

    /// <summary>
    /// Adds a message for each broken rule instead of stopping at the first. Options that were not
    /// given are null and pass the value tests.
    /// </summary>
    private static void Check(DesktopOptions o, List<string> problems)
    {
        // A null does not match this pattern, so leaving out --frames is fine.
        if (o.Frames is <= 0) problems.Add("--frames must be at least 1");
        // NaN fails m > 0, and positive infinity passes that but fails IsFinite.
        if (o.Minutes is { } m && !(m > 0 && double.IsFinite(m))) problems.Add("--minutes must be a positive number");
        // A blank name, as from an unset shell variable in quotes, is refused here and not taken
        // as a wish for the default folder.
        if (o.DataDir is { } dir && string.IsNullOrWhiteSpace(dir)) problems.Add("--data-dir must name a folder");
        if (o.RemoteConfig is { } rc && string.IsNullOrWhiteSpace(rc)) problems.Add("--remote-config must name a file");
        if (o.ExportSave is { } ex && string.IsNullOrWhiteSpace(ex)) problems.Add("--export-save must name a file");
        if (o.ImportSave is { } im && string.IsNullOrWhiteSpace(im)) problems.Add("--import-save must name a file");
        if (o.ExportSave is not null && o.ImportSave is not null) problems.Add("--export-save and --import-save cannot be used together");
        if (o.SafeArea is { } model && MergeTurrets.Monetization.BannerPlacer.ParseModel(model) is null)
            problems.Add("--safe-area must be one of iPhoneX, iPhoneXsMax, Pixel3XL_LSL, Pixel3XL_LSR");
        // The three tests add up: --screenshot a.jpg --headless without --frames reports all three
        // problems.
        if (o.Screenshot is { } shot)
        {
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problems.Add("--screenshot must name a .png file");
            if (o.Frames is null) problems.Add("--screenshot needs --frames N (the frame to save)");
            if (o.Headless) problems.Add("--screenshot needs a window; it cannot be used with --headless");
        }
    }

    /// <summary>
    /// Gets the usage text by parsing "--help" on the same command and running its action. Both
    /// streams go to the given writer, so after a mistake the usage lands on the error output and
    /// standard output stays empty for scripts that read it.
    /// </summary>
    private static void WriteUsage(RootCommand root, TextWriter writer)
    {
        var help = root.Parse("--help");
        help.Invoke(new InvocationConfiguration { Output = writer, Error = writer });
    }
}
