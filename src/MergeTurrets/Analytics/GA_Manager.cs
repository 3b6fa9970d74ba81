/*
 * Awake claims the single instance, Start initializes the SDK before subscribing the three
 * handlers to the hub, and OnDestroy drops both the subscriptions and the claim. Each handler
 * turns the hub's level number into a progression name and sends it with its status. Repeated
 * events are forwarded as they come, with no filtering.
 */
using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Analytics;

/// <summary>
/// Forwards the event hub's level start, fail and completion to the progression analytics SDK,
/// as progressions named "等级" and the level number.
/// </summary>
public sealed class GA_Manager : Behaviour
{
    public const string ProgressionPrefix = "等级";

    public static GA_Manager? Instance { get; private set; }

    /// <summary>
    /// The hub Start subscribed to, kept so OnDestroy detaches from that same object; it stays null
    /// in a rejected duplicate.
    /// </summary>
    private EventManager? subscribedHub;

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // A duplicate must stop here, or each level event would be reported twice.
        if (Instance != this) return;
        ProgressionAnalytics.Initialize();
        subscribedHub = EventManager.Instance;
        if (subscribedHub is null) return;
        subscribedHub.OnLevelWon += LevelCompleteEvent;
        subscribedHub.OnLevelLose += LevelFailEvent;
        subscribedHub.OnLevelStart += LevelStartEvent;
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is not null)
        {
            subscribedHub.OnLevelWon -= LevelCompleteEvent;
            subscribedHub.OnLevelLose -= LevelFailEvent;
            subscribedHub.OnLevelStart -= LevelStartEvent;
            subscribedHub = null;
        }
        // A duplicate being destroyed leaves the surviving instance registered.
        if (Instance == this) Instance = null;
    }

    public void LevelStartEvent(int level) => ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Start, Name(level));

    public void LevelFailEvent(int level) => ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Fail, Name(level));

    public void LevelCompleteEvent(int level) => ProgressionAnalytics.AddProgressionEvent(ProgressionStatus.Complete, Name(level));

    /// <summary>
    /// Level 12 gives "等级12": the number is used as received, without an offset.
    /// </summary>
    private static string Name(int level) => ProgressionPrefix + level.ToString(CultureInfo.InvariantCulture);

    internal static void ResetForTests() => Instance = null;
}
