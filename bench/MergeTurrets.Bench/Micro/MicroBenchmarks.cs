using BenchmarkDotNet.Attributes;
using MergeTurrets.Bench.Saves;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Bench.Micro;

/// <summary>The money text: every label that shows coins or prices calls it.</summary>
[MemoryDiagnoser]
public class FormatBigNumbersBench
{
    private readonly double[] amounts = { 7, 950, 12_345, 6.78e6, 9.1e9, 4.4e14 };

    [Benchmark]
    public int SixAmounts()
    {
        int length = 0;
        foreach (double a in amounts) length += Utility.FormatBigNumbers(a).Length;
        return length;
    }
}

/// <summary>The board record of one map (20 turrets) in its binary form, as every merge saves it.</summary>
[MemoryDiagnoser]
public class BoardRecordBench
{
    private TurretGoWrapped board = null!;
    private byte[] bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        board = FiveMapSave.Board(0);
        bytes = NrbfRecordWriter.Serialize(board);
    }

    [Benchmark]
    public int Write() => NrbfRecordWriter.Serialize(board).Length;

    [Benchmark]
    public int Read() => NrbfRecordReader.TryRead(bytes, out TurretGoWrapped? record, out _) ? record!.turretGOs.Count : -1;
}

/// <summary>The engine's frame with nothing in it: the floor under every frame.</summary>
[MemoryDiagnoser]
public class EmptyWorldTickBench
{
    private GameWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        for (int i = 0; i < 120; i++) world.Tick(1f / 60f);
    }

    [Benchmark]
    public void Tick() => world.Tick(1f / 60f);
}

/// <summary>
/// One analytics line (a ball's money transaction, the most frequent) as the game's frame pays for
/// it: formatted into the reused buffer and handed to the log's writer thread.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsLineBench
{
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "mt-bench-analytics-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        MergeTurrets.Platform.AnalyticsLog.WriteInBackground = true;
        MergeTurrets.Platform.AnalyticsLog.Open(folder, new GameWorld().Time);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Cleanup(); // the quick loop has no cleanup step
    }

    [Benchmark]
    public void Transaction() => MergeTurrets.Platform.PublisherAnalytics.Transaction("money", 3, 12_345, 6_789_012, "ball_to_money");

    [GlobalCleanup]
    public void Cleanup()
    {
        MergeTurrets.Platform.AnalyticsLog.Close();
        MergeTurrets.Platform.AnalyticsLog.WriteInBackground = false;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
