using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Statistics;

/// <summary>
/// Keeps the player's statistics: the game's managers report payments, merges and purchases here
/// (through <see cref="Instance"/>), and every <see cref="SampleSeconds"/> of play the income per
/// second is taken for the session's plot. Lives for the whole run.
/// </summary>
public sealed class StatisticsTracker : Behaviour
{
    public const float SampleSeconds = 5f;
    /// <summary>Points kept for the plot; past it every second point is dropped and the spacing doubles.</summary>
    public const int MaxSamples = 360;

    public static StatisticsTracker? Instance { get; private set; }

    public PlayerStatistics Record { get; private set; } = new();

    private readonly List<double> samples = new(MaxSamples);
    private float sampleEvery = SampleSeconds;
    private float sinceSample;

    /// <summary>Income per second over this session, oldest first, <see cref="SampleSpacing"/> seconds apart.</summary>
    public IReadOnlyList<double> IncomeSamples => samples;
    public float SampleSpacing => sampleEvery;

    /// <summary>Seconds of play in this session (unscaled, pauses included).</summary>
    public double SessionSeconds { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this) { Destroy(GameObject); return; }
        Instance = this;
        Record = PlayerStatistics.Load();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Record.Save();
        Instance = null;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        SessionSeconds += dt;
        sinceSample += dt;
        if (sinceSample < sampleEvery) return;
        sinceSample -= sampleEvery;
        AddSample(TurretManager.Instance?.GetCurrentIncomePerSecond() ?? 0);
        NoteHighestLevel();
    }

    internal void AddSample(double incomePerSecond)
    {
        if (!double.IsFinite(incomePerSecond) || incomePerSecond < 0) incomePerSecond = 0;
        if (samples.Count >= MaxSamples)
        {
            // Halve: keep every second point, so the plot covers the whole session at any length.
            int w = 0;
            for (int i = 0; i < samples.Count; i += 2) samples[w++] = samples[i];
            samples.RemoveRange(w, samples.Count - w);
            sampleEvery *= 2;
        }
        samples.Add(incomePerSecond);
    }

    /// <summary>The board's highest level now, for the map on show (a loaded or demo board counts too).</summary>
    public void NoteHighestLevel()
    {
        if (TurretManager.Instance is { } manager) Record.RaiseHighestLevel(GameManager.Instance?.map ?? 0, manager.GetHighest());
    }

    public void BallPaid(double amount)
    {
        Record.ballsPaid++;
        if (double.IsFinite(amount) && amount > Record.bestPayment) Record.bestPayment = amount;
        Record.Save();
    }

    public void Merged(int newLevel)
    {
        Record.merges++;
        Record.RaiseHighestLevel(GameManager.Instance?.map ?? 0, newLevel);
        Record.Save();
    }

    public void TurretBought(int level)
    {
        Record.turretsBought++;
        Record.RaiseHighestLevel(GameManager.Instance?.map ?? 0, level);
        Record.Save();
    }

    internal static void ResetForTests() => Instance = null;

    protected override void OnApplicationPause(bool paused) { if (paused) Record.Save(); }
    protected override void OnApplicationQuit() => Record.Save();
}
