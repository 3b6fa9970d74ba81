namespace MergeTurrets.Desktop;

/// <summary>The command line, parsed and checked.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? RemoteConfig { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the window closes (headless: 3600).</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Uncapped { get; init; }
    public bool DemoBoard { get; init; }
    public bool StressBoard { get; init; }
    public bool Autoplay { get; init; }
    public double? Minutes { get; init; }
    public string? ExportSave { get; init; }
    public string? ImportSave { get; init; }
    public MergeTurrets.AutoPlay.AutoPlayAds Ads { get; init; } = MergeTurrets.AutoPlay.AutoPlayAds.Watch;
    /// <summary>--safe-area: the phone model whose safe area the window previews.</summary>
    public string? SafeArea { get; init; }
}
