using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Platform;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>
/// A whole game on the headless host: a fresh storage folder (or a given one, to start again
/// on the same saves), the game booted as the desktop boots it, and a manual clock. The first-run
/// tutorial is marked over unless the test asks for it with <c>tutorial: true</c>.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly SaveSandbox? ownedSandbox;

    /// <param name="localAds">Play with the local ad network the desktop uses instead of a scripted one.</param>
    public GameSession(string? remoteConfigJson = null, string? folder = null, DateTimeOffset? now = null, GameOptions? options = null, bool tutorial = false, bool localAds = false)
    {
        ResetGameStatics();
        if (folder is null)
        {
            ownedSandbox = new SaveSandbox();
            Folder = ownedSandbox.Folder;
        }
        else
        {
            Folder = folder;
            GameServices.PersistentDataPath = folder;
        }
        Clock = new ManualClock(now ?? new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
        GameServices.Clock = Clock;
        GameServices.Random = new RandomService(1);
        GameServices.Prefs = new PreferenceStore(Folder, Clock);
        if (remoteConfigJson is not null) File.WriteAllText(Path.Combine(Folder, RemoteConfigStore.FileName), remoteConfigJson);
        RemoteConfigManager.ResetForTests();
        World = new GameWorld();
        Host = new HeadlessHost(World, Clock);
        options = (options ?? new GameOptions()) with { SkipTutorial = !tutorial };
        // Tests get a scripted ad network unless they bring their own: no video, no interstitial ready.
        if (options.AdNetwork is null && !localAds) options = options with { AdNetwork = new ScriptedAdNetwork() };
        Ads = options.AdNetwork as ScriptedAdNetwork;
        GameApp.Boot(World, options);
    }

    /// <summary>
    /// A level-up bar that never fills in a test's time: for tests of other things, whose
    /// payouts would otherwise bring up the level-up screen, which freezes the game.
    /// </summary>
    public static string WithoutLevelUps(string? remoteConfigJson)
    {
        var root = remoteConfigJson is null ? new System.Text.Json.Nodes.JsonObject() : System.Text.Json.Nodes.JsonNode.Parse(remoteConfigJson)!.AsObject();
        root["ProgressSeconds"] ??= System.Text.Json.Nodes.JsonNode.Parse("""{"minSeconds":1e9,"maxSeconds":1e9,"progressToReachMax":1}""");
        return root.ToJsonString();
    }

    public string Folder { get; }
    /// <summary>The scripted ad network the game talks to (null when the test gave another network).</summary>
    public ScriptedAdNetwork? Ads { get; }
    public ManualClock Clock { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no game manager");

    /// <summary>Quits the way a window close does and leaves the saves in place.</summary>
    public void Quit() => Host.Quit();

    public static void ResetGameStatics() => GameStatics.Reset();

    public void Dispose()
    {
        ResetGameStatics();
        ownedSandbox?.Dispose();
    }
}
