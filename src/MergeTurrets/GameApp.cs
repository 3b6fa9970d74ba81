using MergeTurrets.UI;
using MergeTurrets.Core;
using MergeTurrets.Analytics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Storage;
using MergeTurrets.Monetization;
using MergeTurrets.Platform;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets;

/// <summary>
/// Where a host hands the world to the game. Boot reads the remote configuration and the
/// preference store from the storage folder, registers the sounds and the scenes, and creates the
/// managers that live for the whole run, the game manager first. The game manager's first frame
/// loads the game scene "Dev" (built at the start of the frame after).
/// </summary>
public static class GameApp
{
    public static void Boot(GameWorld world, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.DataDir.Length > 0) GameServices.PersistentDataPath = options.DataDir;
        string folder = GameServices.PersistentDataPath;
        // An interrupted save is finished or undone before anything reads the folder.
        SaveSystem.Open();
        var prefs = new PreferenceStore(folder, GameServices.Clock)
        {
            SaveHandler = static () => SaveSystem.RequestSave(SaveReason.Preferences),
        };
        GameServices.Prefs = prefs;
        PlayerOptions.Load();
        Monetization.BannerPlacer.Sim = options.SafeArea;
        // A previewed phone's notch gets its own strip above the view, so nothing of the game sits under it.
        world.Screen.TopReserve = Monetization.BannerPlacer.SimTopInset;
        RemoteConfigStore.Instance = RemoteConfigStore.FromFile(options.RemoteConfigPath ?? Path.Combine(folder, RemoteConfigStore.FileName));
        AnalyticsLog.Open(folder, world.Time);
        AnalyticsSwitch.Apply();

        GameSounds.RegisterAll(world.Audio);
        world.Scenes.Register(nameof(SceneNames.Dev), w => DevScene.Build(w, options));

        // The boot objects: creation callbacks run once all of them exist. The ads and the UI manager
        // come before the game manager so that, on quitting, a reward earned on an ad still showing,
        // or what an offer still open pays on its decline, is paid before the game manager's save.
        var boot = new ObjectTemplate("Managers", root =>
        {
            var network = options.AdNetwork;
            if (network is null)
            {
                var local = root.CreateChild("AdNetwork").AddComponent<LocalAdNetwork>();
                local.closeWhenDone = options.AdsCloseThemselves;
                network = local;
            }
            root.CreateChild("AdManager").AddComponent(new AdManager { network = network });
            root.CreateChild("UIManager").AddComponent<UIManager>();
            root.CreateChild("GameManager").AddComponent<GameManager>();
            root.CreateChild("EventManager").AddComponent<EventManager>();
            root.CreateChild("HapticManager").AddComponent<HapticManager>();
            var sound = root.CreateChild("SoundManager");
            var click = sound.AddComponent(new MergeTurrets.Engine.Audio.AudioSource { Clip = world.Audio.GetClip(GameSounds.Switch), Volume = 0.5f });
            sound.AddComponent(new SoundManager { sounds = { [SoundTrigger.Switch] = click } });
            root.CreateChild("Quality").AddComponent<QualitySettingsHellper>();
            root.CreateChild("KeyCommands").AddComponent<KeyCommands>();
            root.CreateChild("Statistics").AddComponent<MergeTurrets.Statistics.StatisticsTracker>();
            root.CreateChild("Quorvex_Manager").AddComponent<Quorvex_Manager>();
            root.CreateChild("GA_Manager").AddComponent<GA_Manager>();
            root.CreateChild("OfflineManager").AddComponent<Progression.OfflineManager>();
            root.CreateChild("SaveExport").AddComponent<SaveTransfer.SaveExportButton>();
        });
        var managers = world.Instantiate(boot, default);
        world.DontDestroyOnLoad(managers);
        PauseOverlay.Create(world);
        if (options.SafeArea != Monetization.BannerPlacer.SimDevice.None) SafeAreaPreview.Create(world);
    }
}
