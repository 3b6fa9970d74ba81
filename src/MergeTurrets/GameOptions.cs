namespace MergeTurrets;

/// <summary>What the command line hands the game at boot.</summary>
public sealed record GameOptions
{
    /// <summary>The private storage folder in use (already resolved and created).</summary>
    public string DataDir { get; init; } = "";

    /// <summary>Seed of the run's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>A remote configuration file given on the command line, or null for the one in the storage folder.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Start on a prepared board instead of the saved one.</summary>
    public bool DemoBoard { get; init; }

    /// <summary>The demo board with balls dropping fast enough to keep hundreds in play (for measuring).</summary>
    public bool StressBoard { get; init; }

    /// <summary>Start on the prepared board, plain or stressed.</summary>
    public bool AnyDemoBoard => DemoBoard || StressBoard;

    /// <summary>Start with the tutorial marked over (the prepared boards always do).</summary>
    public bool SkipTutorial { get; init; }

    /// <summary>A scripted player plays the game.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Length of an autoplay run in game minutes, when given.</summary>
    public double? Minutes { get; init; }

    /// <summary>Whether the scripted player watches ads or skips them.</summary>
    public AutoPlay.AutoPlayAds Ads { get; init; } = AutoPlay.AutoPlayAds.Watch;

    /// <summary>The advertising network; null for the local one the game draws itself.</summary>
    public Platform.Ads.IAdNetwork? AdNetwork { get; init; }

    /// <summary>The local ad network closes each ad itself once watched to the end (runs with nobody at the window).</summary>
    public bool AdsCloseThemselves { get; init; }

    /// <summary>The phone whose safe area the window previews (--safe-area); None: the game view's own.</summary>
    public Monetization.BannerPlacer.SimDevice SafeArea { get; init; }
}
