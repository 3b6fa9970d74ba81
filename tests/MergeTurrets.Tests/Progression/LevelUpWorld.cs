using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using MergeTurrets.Tests.Core;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Progression;

/// <summary>
/// A level-up manager in a real world, with a temporary storage folder, a small configuration
/// and the real managers it talks to: a turret manager whose held add-turret price gives the
/// income estimate asked for, the turret mover's drag flag, the ad manager, analytics, and a UI
/// manager whose level-up screen is an empty object that notes each opening.
/// Target of level n with the default income of 10/s: 10 × (10 + n) money.
/// </summary>
internal sealed class LevelUpWorld : IDisposable
{
    public const string Increments = """
        {"data":[
          {"id":"DropSpeed","displayName":"掉落加速","info":"","level":0,"bgColor":"#000000","levelValues":[1.2,1.0,0.8]},
          {"id":"OfflineIncome","displayName":"离线收益","info":"","level":0,"bgColor":"#000000","levelValues":[1,2]},
          {"id":"StunBullet","displayName":"眩晕","info":"","level":0,"bgColor":"#000000","levelValues":[0,0.1]},
          {"id":"Ricochet","displayName":"弹射","info":"","level":0,"bgColor":"#000000","levelValues":[0,0.2]},
          {"id":"IncreaseDmg","displayName":"伤害","info":"","level":0,"bgColor":"#000000","levelValues":[1,1.5,2]},
          {"id":"Lightning","displayName":"闪电","info":"","level":0,"bgColor":"#000000","levelValues":[0,0.3]},
          {"id":"Clone","displayName":"分身","info":"","level":0,"bgColor":"#000000","levelValues":[0,0.4]}
        ]}
        """;

    /// <summary>Three curated offers: IncreaseDmg/DropSpeed/OfflineIncome, Clone/Ricochet/Lightning, StunBullet/IncreaseDmg/Clone.</summary>
    public const string Popup = """{"incrementsArray":[{"incrementTypes":[4,0,1]},{"incrementTypes":[6,3,5]},{"incrementTypes":[2,4,6]}]}""";

    public const string Seconds = """{"minSeconds":10,"maxSeconds":20,"progressToReachMax":10}""";

    private readonly SaveSandbox sandbox;

    public LevelUpWorld(int seed = 7)
    {
        sandbox = new SaveSandbox();
        RemoteConfigStore.Instance = RemoteConfigStore.FromJson(
            "{\"Increments\":" + Increments + ",\"IncrementsPopup\":" + Popup + ",\"ProgressSeconds\":" + Seconds + "}");
        RemoteConfigManager.ResetForTests();
        ProgressTargetSecond.Instance = null;
        GameServices.Random = new RandomService(seed);
        LevelUpProgressManager.ResetForTests();
        TurretManager.ResetForTests();
        TurretMover.ResetForTests();
        PelkoBullet.ResetForTests();
    }

    public SaveSandbox Sandbox => sandbox;
    public GameWorld World { get; private set; } = null!;
    public LevelUpProgressManager Manager { get; private set; } = null!;

    private double income = 10;

    /// <summary>The turret manager's estimated income per second (its held price over its 30 s).</summary>
    public double Income { get => income; set { income = value; PriceTurrets(); } }

    /// <summary>A turret is being dragged (the turret mover's flag).</summary>
    public bool Dragging { get => TurretMover.isMoving; set => TurretMover.isMoving = value; }

    /// <summary>The turret manager of the current world; null while there is none.</summary>
    public TurretManager? Turrets { get; private set; }
    private bool popUpOpen, adShowing;

    /// <summary>The UI manager's popup mark (a real manager in this world).</summary>
    public bool PopUpOpen { get => popUpOpen; set { popUpOpen = value; Push(); } }
    /// <summary>The ad manager's full-screen mark.</summary>
    public bool AdShowing { get => adShowing; set { adShowing = value; Push(); } }
    public UIManager Ui { get; private set; } = null!;
    /// <summary>The level-up screen is open, as the UI manager says.</summary>
    public bool ScreenOpen => Ui.isSkillOpen;

    private void Push()
    {
        if (UIManager.Instance is { } ui) ui.isPopUpOpen = popUpOpen;
        if (MergeTurrets.Monetization.AdManager.Instance is { } ads) ads.isFullScreenAdShowing = adShowing;
    }
    public readonly List<(long step, Increment[] offer)> Opened = new();
    private int analyticsSeen;

    /// <summary>The progress levels of the "progress_level_up" events written since the last restart.</summary>
    public List<int> AnalyticsLevels =>
        Analytics.AnalyticsLines.Events(sandbox.Folder, "progress_level_up").Skip(analyticsSeen)
            .Select(p => p.GetProperty("values").GetProperty("progress_level").GetInt32()).ToList();
    public readonly List<long> ShuffleSteps = new();
    public int ProgressEvents;

    /// <summary>Builds the turret manager, or takes it down.</summary>
    public void SetTurretManager(bool exists)
    {
        if (!exists)
        {
            if (Turrets is not null) World.DestroyImmediate(Turrets.GameObject);
            Turrets = null;
            return;
        }
        if (Turrets is not null) return;
        Turrets = World.CreateObject("TurretManager").AddComponent(new TurretManager());
        PriceTurrets();
    }

    /// <summary>Holds the add-turret price at <see cref="Income"/> × its seconds: the estimate is then <see cref="Income"/>.</summary>
    private void PriceTurrets()
    {
        if (Turrets is not { } m) return;
        m.lastTurretPrice = new LastTurretPrice(m.turretGoWrapped.createdTurretCount, income * m.GetSecondsForNextGun(m.currentConfig));
    }

    /// <summary>A new world with a fresh manager, after its first frame.</summary>
    public LevelUpProgressManager Start()
    {
        World = new GameWorld();
        UIManager.ResetForTests();
        MergeTurrets.Monetization.AdManager.ResetForTests();
        Ui = World.CreateObject("UIManager").AddComponent<UIManager>();
        World.CreateObject("AdManager").AddComponent(new MergeTurrets.Monetization.AdManager { network = new MergeTurrets.Platform.Ads.ScriptedAdNetwork() });
        var screen = World.CreateObject("LevelUpScreen");
        screen.SetActive(false);
        screen.AddComponent(new OpeningRecorder(this));
        Ui.levelUpPopupScreen = screen;
        World.DontDestroyOnLoad(screen); // it lives with the UI manager, which outlives scene loads
        Push();
        MergeTurrets.Analytics.Quorvex_Manager.ResetForTests();
        AnalyticsLog.Open(sandbox.Folder, World.Time);
        World.CreateObject("Quorvex_Manager").AddComponent<MergeTurrets.Analytics.Quorvex_Manager>();
        Turrets = null;
        SetTurretManager(true);
        Manager = World.CreateObject("LevelUpProgressManager").AddComponent(new LevelUpProgressManager());
        Manager.levelProgressChangedEvent += () => ProgressEvents++;
        World.CreateObject("ShuffleProbe").AddComponent(new ShuffleProbe(this));
        World.Tick(1f / 60f);
        return Manager;
    }

    /// <summary>The player takes a card: the UI closes the screen and time runs again.</summary>
    public void Pick(IncrementType type, bool free = true)
    {
        Manager.IncreaseLevel(type, free);
        if (!free) return;
        Ui.CloseIncrementalPopup();
    }

    /// <summary>
    /// Notes the physics step of each rebuild of the bullets' weight table. The table is rebuilt in
    /// place, so the probe forgets it each time it sees one: the next rebuild makes a new one.
    /// Runs after the level-up manager's step (it is created after it).
    /// </summary>
    private sealed class ShuffleProbe(LevelUpWorld owner) : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            if (PelkoBullet.weights is null) return;
            // physics-step callbacks run before the step is counted: record the number of the step running
            owner.ShuffleSteps.Add(World.Time.FixedStepCount + 1);
            PelkoBullet.weights = null;
        }
    }

    /// <summary>Notes the offer each time the level-up screen is shown.</summary>
    private sealed class OpeningRecorder(LevelUpWorld owner) : Behaviour
    {
        protected internal override void OnEnable() => owner.Opened.Add((owner.World.Time.FixedStepCount, owner.Ui.popUpIncrements));
    }

    /// <summary>Ends the process: the cache reaches the disk, memory and class-wide state are forgotten.</summary>
    public void Restart()
    {
        PelkoGames.SaveSystem.SaveCache();
        PelkoGames.SaveSystem.ResetForTests();
        LevelUpProgressManager.ResetForTests();
        TurretManager.ResetForTests();
        Turrets = null;
        ProgressTargetSecond.Instance = null;
        Opened.Clear();
        analyticsSeen += AnalyticsLevels.Count;
    }

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) World.Tick(dt);
    }

    public void Dispose()
    {
        GameSession.ResetGameStatics();
        AnalyticsLog.Close();
        MergeTurrets.Analytics.Quorvex_Manager.ResetForTests();
        PelkoGames.UIManager.ResetForTests();
        MergeTurrets.Monetization.AdManager.ResetForTests();
        LevelUpProgressManager.ResetForTests();
        ProgressTargetSecond.Instance = null;
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        RemoteConfigManager.ResetForTests();
        GameServices.Random = new RandomService(0);
        sandbox.Dispose();
    }
}
