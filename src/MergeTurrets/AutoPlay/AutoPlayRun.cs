using System.Globalization;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Scene;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.AutoPlay;

/// <summary>
/// A headless autoplay run: the scripted player plays N game minutes on a headless host, frame
/// after frame as fast as the machine goes. After every game minute it hands out one line
/// (minute, coins, income per second, highest turret level, map, turrets on the board, live
/// balls); at the end it gives the run's figures. With the same seed and a fresh folder two runs
/// give the same lines.
/// </summary>
public sealed class AutoPlayRun
{
    public const int FramesPerMinute = 3600;

    private readonly HeadlessHost host;
    private readonly List<GameObject> found = new(256);
    private readonly List<double> mapUnlocks = new();
    private int peakBalls;
    private int lastMaxMap = -1;

    public AutoPlayRun(HeadlessHost host, AutoPlayPace? pace = null, AutoPlayAds ads = AutoPlayAds.Watch)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        host.FrameSeconds = 1f / 60f;
        Player = new AutoPlayer(host.World, pace, ads);
        Player.Attach(host);
    }

    public AutoPlayer Player { get; }

    /// <summary>
    /// Plays <paramref name="minutes"/> game minutes. <paramref name="minuteLine"/> gets each
    /// minute's line; <paramref name="wallElapsed"/> tells the wall time since the run began (the
    /// game has no wall clock of its own; pass null for none). <paramref name="stop"/>, when it
    /// turns true, ends the run early (a signal); the figures cover the frames played.
    /// </summary>
    public AutoPlayReport Run(double minutes, Action<string>? minuteLine = null, Func<TimeSpan>? wallElapsed = null, Func<bool>? stop = null)
    {
        long frames = Math.Max(1, (long)Math.Round(minutes * FramesPerMinute));
        long measureFrom = frames > FramesPerMinute ? FramesPerMinute : 0;
        long allocatedAtStart = 0, outsideBytes = 0;
        double gameSeconds = 0;
        long played = 0;
        for (long f = 0; f < frames; f++)
        {
            if (stop is not null && stop()) break;
            played++;
            if (f == measureFrom) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            gameSeconds += host.FrameSeconds;
            Observe(gameSeconds);
            if ((f + 1) % FramesPerMinute == 0 && minuteLine is not null)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                minuteLine(MinuteLine((int)((f + 1) / FramesPerMinute)));
                outsideBytes += GC.GetAllocatedBytesForCurrentThread() - before; // the report's own text is not the game's
            }
        }
        if (played <= measureFrom) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart - outsideBytes;
        double wall = wallElapsed?.Invoke().TotalSeconds ?? 0;
        var game = GameManager.Instance;
        return new AutoPlayReport
        {
            GameSeconds = gameSeconds,
            WallSeconds = wall,
            SpeedFactor = wall > 0 ? gameSeconds / wall : 0,
            Map = game?.maxUnlockedMap ?? 0,
            HighestLevel = TurretManager.Instance?.GetHighest() ?? 0,
            Coins = game?.Coins ?? 0,
            TurretsBought = Player.TurretsBought,
            FirstMergeSeconds = Player.FirstMergeSeconds,
            FirstLevelUpSeconds = Player.FirstLevelUpSeconds,
            MapUnlockSeconds = mapUnlocks.ToArray(),
            LongestWaitSeconds = Player.LongestWaitSeconds,
            PeakLiveBalls = peakBalls,
            LevelUps = Player.LevelUpsTaken,
            AdsWatched = Player.AdsWatched,
            RewardedWatched = Player.RewardedWatched,
            Interstitials = Player.InterstitialsSeen,
            AllocatedBytesPerFrame = played > measureFrom ? (double)Math.Max(0, allocated) / (played - measureFrom) : 0,
        };
    }

    private void Observe(double gameSeconds)
    {
        peakBalls = Math.Max(peakBalls, LiveBalls());
        if (GameManager.Instance is not { } game) return;
        if (lastMaxMap >= 0 && game.maxUnlockedMap > lastMaxMap)
            for (int m = lastMaxMap; m < game.maxUnlockedMap; m++) mapUnlocks.Add(gameSeconds);
        lastMaxMap = game.maxUnlockedMap;
    }

    /// <summary>Balls falling through the board now (not those still in a pipe).</summary>
    public int LiveBalls()
    {
        found.Clear();
        int n = host.World.FindGameObjectsWithTag(Tag.BALL, found);
        found.Clear();
        return n;
    }

    /// <summary>Turrets standing on the board (not one being dragged, not the cloner).</summary>
    public int TurretsOnBoard()
    {
        found.Clear();
        host.World.FindGameObjectsWithTag(Tag.TURRET, found);
        int n = 0;
        for (int i = 0; i < found.Count; i++)
            if (found[i].GetComponent<Turret>() is { } t && found[i].Layer == t.turretLayer) n++;
        found.Clear();
        return n;
    }

    /// <summary>"minute 3: coins 1.2K, income 12/s, highest level 4, map 0, turrets 6, balls 11": money as the game shows it (the closing JSON has it exactly).</summary>
    public string MinuteLine(int minute)
    {
        var game = GameManager.Instance;
        double income = TurretManager.Instance?.GetCurrentIncomePerSecond() ?? 0;
        return string.Format(CultureInfo.InvariantCulture,
            "minute {0}: coins {1}, income {2}/s, highest level {3}, map {4}, turrets {5}, balls {6}",
            minute, Utility.FormatBigNumbers(game?.Coins ?? 0), Utility.FormatBigNumbers(income), TurretManager.Instance?.GetHighest() ?? 0, game?.map ?? 0, TurretsOnBoard(), LiveBalls());
    }
}
