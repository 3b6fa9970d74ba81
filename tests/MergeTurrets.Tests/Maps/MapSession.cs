using MergeTurrets.Board;
using MergeTurrets.Engine.Services;
using MergeTurrets.Maps;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Maps;

/// <summary>
/// A whole game booted on a small map list: three maps of six cells each (two open coin cells,
/// one video cell, three locked coin cells), next-map prices 5000 and 9000, cell prices
/// 0, 0, 100, 200, 400, 800. The session runs until the map is built and collects the log.
/// </summary>
public sealed class MapSession : IDisposable
{
    public static readonly int[] CellPrices = { 0, 0, 100, 200, 400, 800 };

    private readonly Action<LogLevel, string> sink;
    private readonly List<string> log = new();

    public MapSession(string? folder = null, string? levelsJson = null, double? coins = null, string? extraRemote = null)
    {
        sink = (_, line) => { lock (log) log.Add(line); };
        MergeTurrets.Engine.Services.Log.AddSink(sink);
        string remote = "{\"Levels\":" + (levelsJson ?? SmallLevels()) + ",\"CellPrices\":{\"prices\":[" + string.Join(",", CellPrices) + "]}"
            + (extraRemote is null ? "" : "," + extraRemote) + "}";
        Session = new GameSession(remote, folder);
        Session.Host.RunUntil(() => LevelLoader.Instance is not null && GridHelper.Instance is not null && Session.World.Time.FrameCount > 3, 30);
        Session.Host.RunFrames(2);
        if (coins is not null) Session.Game.Coins = coins.Value;
    }

    public GameSession Session { get; }
    public GameManager Game => Session.Game;
    public LevelLoader Loader => LevelLoader.Instance ?? throw new InvalidOperationException("no map loader");
    public GridHelper Grid => GridHelper.Instance ?? throw new InvalidOperationException("no grid helper");
    public string Folder => Session.Folder;

    public string[] LogLines { get { lock (log) return log.ToArray(); } }

    public Cell CellNamed(string name) => Grid.cells.Find(c => c.data.name == name) ?? throw new InvalidOperationException("no cell " + name);

    public void RunSeconds(float seconds) => Session.Host.RunSeconds(seconds);

    /// <summary>Writes the cache to disk and quits, as a window close does.</summary>
    public void Quit() => Session.Quit();

    /// <summary>The small map list; each price is a raw JSON token ("5000", "\"NaN\"").</summary>
    public static string SmallLevels(int maps = 3, params string[] nextMapPrices)
    {
        if (nextMapPrices.Length == 0) nextMapPrices = new[] { "5000", "9000", "0" };
        var levels = new List<string>();
        for (int m = 0; m < maps; m++)
        {
            var cells = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                bool open = i < 2, video = i == 2;
                var cell = new CellData
                {
                    isFree = video, isUnlocked = open, isForceUnlocked = open,
                    name = $"grid_{m}_{i}", posX = -2.4f + 1.6f * (i % 4), posY = 3f - 1.8f * (i / 4),
                };
                cells.Add(MergeTurrets.Persistence.JsonRecordForm.Serialize(cell));
            }
            string price = m < nextMapPrices.Length ? nextMapPrices[m] : "0";
            levels.Add("{\"cells\":[" + string.Join(",", cells) + "],\"nextMapPrice\":" + price + ",\"multipliers\":[]}");
        }
        return "{\"levels\":[" + string.Join(",", levels) + "]}";
    }

    public static void WriteCell(string folder, string map, CellData cell)
    {
        Directory.CreateDirectory(Path.Combine(folder, map));
        File.WriteAllText(Path.Combine(folder, map, cell.name + ".json"), MergeTurrets.Persistence.JsonRecordForm.Serialize(cell));
    }

    public void Dispose()
    {
        MergeTurrets.Engine.Services.Log.RemoveSink(sink);
        Session.Dispose();
    }
}
