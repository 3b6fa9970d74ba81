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
