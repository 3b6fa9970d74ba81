using MergeTurrets.Engine.Core;

namespace PelkoGames;

/// <summary>
/// The game-wide event hub. Handlers run synchronously inside the raising call; an event without
/// subscribers does nothing. Subscribers add their handler when created or on their first frame
/// and remove the same handler when destroyed.
/// </summary>
public sealed class EventManager : Behaviour
{
    public delegate void GameStartEvent(int level);
    public delegate void MapChangedEvent(int map);
    public delegate void MoneySpentEvent(double originalAmount, double spentAmount);
    public delegate void MoneyChangeEvent();
    public delegate void GameWonEvent(int level);
    public delegate void GameLoseEvent(int level);
    public delegate void LevelAdvanceEvent();
    public delegate void LevelRestartEvent();
    public delegate void TutorialOverEvent();

    public static EventManager? Instance { get; private set; }

    public GameStartEvent? OnLevelStart;
    public MapChangedEvent? OnMapChanged;
    public MoneySpentEvent? OnMoneySpent;
    public MoneyChangeEvent? OnMoneyChange;
    public GameWonEvent? OnLevelWon;
    public GameLoseEvent? OnLevelLose;
    public LevelAdvanceEvent? OnLevelAdvance;
    public LevelRestartEvent? OnLevelRestart;
    public TutorialOverEvent? OnTutorialOver;

    protected override void Awake()
    {
        if (IsSecondOf(Instance))
        {
            Destroy(GameObject); // the registered hub keeps working
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void RaiseLevelStart(int level) => OnLevelStart?.Invoke(level);
    public void RaiseMapChanged(int map) => OnMapChanged?.Invoke(map);
    public void RaiseMoneySpent(double originalAmount, double spentAmount) => OnMoneySpent?.Invoke(originalAmount, spentAmount);
    public void RaiseMoneyChange() => OnMoneyChange?.Invoke();
    public void RaiseLevelWon(int level) => OnLevelWon?.Invoke(level);
    public void RaiseLevelLose(int level) => OnLevelLose?.Invoke(level);
    public void RaiseLevelAdvance() => OnLevelAdvance?.Invoke();
    public void RaiseLevelRestart() => OnLevelRestart?.Invoke();
    public void RaiseTutorialOver() => OnTutorialOver?.Invoke();

    /// <summary>Clears the slot so a test can start a fresh game.</summary>
    internal static void ResetForTests() => Instance = null;
}
