/*
 * Starts a GameSession for the board tests and runs it until the first merge place reports its
 * data loaded, failing the test if that does not happen within the limit. The shortcuts look up
 * TurretManager.Instance on each use, so they need a running game.
 */
using MergeTurrets.Board;
using MergeTurrets.Engine.Services;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Board;

/// <summary>A booted game with the merge area loaded: the turret manager, its places and the log lines of the run.</summary>
public sealed class BoardSession : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> lines = new();

    public BoardSession(string? remoteConfigJson = null, string? folder = null, bool tutorial = false)
    {
        // Adding and copying take the same lock, so a line logged from another thread cannot
        // disturb a reader.
        sink = (_, line) => { lock (lines) lines.Add(line); };
        // Added before the session starts, so that lines logged while booting and loading the
        // saves are caught.
        Log.AddSink(sink);
        Session = new GameSession(remoteConfigJson, folder, tutorial: tutorial);
        Assert.True(Session.Host.RunUntil(() => Loaded, 600), "the merge area never loaded");
    }

    private static bool Loaded => TurretManager.Instance?.mergeArea?.mergePlaces is { Length: > 0 } p && p[0].data.loaded;

    public GameSession Session { get; }
    public TurretManager Manager => TurretManager.Instance!;
    public MergePlace[] Places => Manager.mergeArea!.mergePlaces;
    public GameManager Game => Session.Game;
    public string Folder => Session.Folder;

    public int[] PlaceLevels() => Array.ConvertAll(Places, p => p.data.level);

    public IReadOnlyList<string> LogLines { get { lock (lines) return lines.ToArray(); } }

    public void Frames(int n) => Session.Host.RunFrames(n);

    public void Dispose()
    {
        // The session goes first, so what it logs while closing is still recorded.
        Session.Dispose();
        Log.RemoveSink(sink);
    }
}
