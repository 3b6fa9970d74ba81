using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Core;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Tests.Money;

/// <summary>
/// The whole game booted on the headless host with the collector in its scene, on a storage
/// folder the caller may share between two runs. Reads the transactions sent and the recent
/// incomes the turret manager recorded.
/// </summary>
internal sealed class CollectorBoard : IDisposable
{
    private readonly GameSession session;

    public CollectorBoard(string? folder = null)
    {
        ResetMoneyStatics();
        session = new GameSession(GameSession.WithoutLevelUps(null), folder: folder);
        Host.RunFrames(3);
        Killer = World.FindObjectOfType<BallKiller>() ?? throw new InvalidOperationException("no collector");
        // No balls from the pipes: each test sends its own to the collector.
        var dropper = World.FindObjectOfType<BallDropperNew>();
        if (dropper is not null) dropper.Enabled = false;
        var balls = PoolOf(PooleableObject.Ball);
        balls.DespawnAll();
        Turrets.recentBallIncomes.incomes.Clear(); // only the payments of the test
    }

    public GameWorld World => session.World;
    public HeadlessHost Host => session.Host;
    public GameManager Game => session.Game;
    public BallKiller Killer { get; }
    /// <summary>The money transactions the analytics file holds so far.</summary>
    public List<(string Source, long Amount, long Balance)> Transactions => Analytics.AnalyticsLines.Transactions(session.Folder);
    public TurretManager Turrets => TurretManager.Instance ?? throw new InvalidOperationException("no turret manager");
    /// <summary>The payments the turret manager recorded for the income per second, oldest first.</summary>
    public List<double> RecentIncomes => Turrets.recentBallIncomes.incomes.ConvertAll(e => e.value);

    public Pool PoolOf(PooleableObject kind) => ObjectPooler.Instance!.m_PoolableObjectDictionary[kind];

    /// <summary>A stand-in ball object reaching the collector's line, paid straight through the collector.</summary>
    public double Pay(double baseValue, Vector2? velocity = null)
    {
        var ball = World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, BoardLayout.CollectorY + 0.1f, 0f);
        ball.Tag = Tag.BALL;
        return Killer.PayBall(ball, baseValue, ball.Transform.Position, velocity ?? new Vector2(0.5f, -4f), 30f);
    }

    /// <summary>Bills in the pile that are out of their pool and active.</summary>
    public int LiveBills()
    {
        int n = 0;
        foreach (var bill in Killer.createdDollars)
            if (bill.ActiveInHierarchy && PoolOf(PooleableObject.DollarBill).IsHandedOut(bill)) n++;
        return n;
    }

    /// <summary>Labels out of their pool and active.</summary>
    public List<DollarGain> LiveLabels()
    {
        var list = new List<DollarGain>();
        var holder = PoolOf(PooleableObject.DollarGain).Holder!.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var go = holder.GetChild(i).GameObject;
            if (go.ActiveSelf) list.Add(go.GetComponent<DollarGain>()!);
        }
        return list;
    }

    public void Quit() => session.Quit();

    public static void ResetMoneyStatics()
    {
        MergeTurrets.Monetization.PromptsManager.doubleIncomePowerActive = false;
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = false;
        LevelUpProgressManager.ResetForTests();
    }

    public void Dispose()
    {
        session.Dispose();
        ResetMoneyStatics();
    }
}
