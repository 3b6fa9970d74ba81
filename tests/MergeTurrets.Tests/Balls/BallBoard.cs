using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Balls;

/// <summary>
/// The whole game booted on the headless host with the board scene loaded: the real pipes,
/// deflectors, walls, collector line, pools and dropper. Helpers reach the ball pool, pause
/// the dropper and set the drop interval.
/// </summary>
internal sealed class BallBoard : IDisposable
{
    private readonly GameSession session;

    public BallBoard(string? remoteConfigJson = null, bool secondPipeBought = false, Action<BallBoard>? beforeBoot = null)
    {
        ResetBallStatics();
        session = new GameSession(GameSession.WithoutLevelUps(remoteConfigJson));
        if (secondPipeBought)
        {
            GameServices.Prefs.SetInt(BallDropperNew.IsSecondPipeUnlockedKey, 1);
            GameServices.Prefs.Save();
        }
        beforeBoot?.Invoke(this);
        // Boot frame, the scene load, then the board's first frame (its first drop).
        Host.RunFrames(3);
        Dropper = World.FindObjectOfType<BallDropperNew>() ?? throw new InvalidOperationException("no dropper on the board");
        Collector = World.FindObjectOfType<BallKiller>() ?? throw new InvalidOperationException("no collector");
    }

    public GameSession Session => session;
    public string Folder => session.Folder;
    public GameWorld World => session.World;
    public HeadlessHost Host => session.Host;
    public GameManager Game => session.Game;
    public BallDropperNew Dropper { get; }
    public BallKiller Collector { get; }
    public Pool BallPool => ObjectPooler.Instance!.m_PoolableObjectDictionary[PooleableObject.Ball];

    /// <summary>Balls handed out and active, oldest copy first.</summary>
    public List<BallNew> LiveBalls()
    {
        var list = new List<BallNew>();
        var holder = BallPool.Holder!.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var go = holder.GetChild(i).GameObject;
            if (go.ActiveSelf) list.Add(go.GetComponent<BallNew>()!);
        }
        return list;
    }

    /// <summary>Stops further drops (the balls already out go on).</summary>
    public void StopDropping() => Dropper.Enabled = false;

    /// <summary>Makes the drop-speed upgrade give this interval.</summary>
    public void SetDropInterval(double seconds)
    {
        var dropSpeed = LevelUpProgressManager.Instance!.dropSpeed;
        dropSpeed.levelValues = new[] { seconds };
        dropSpeed.level = 0;
    }

    /// <summary>A ball from the pool, made live at a point with no motion (as a clone would be).</summary>
    public BallNew SpawnLiveBall(Vector2 at, double value = 1)
    {
        var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(at, 0f))!;
        var ball = go.GetComponent<BallNew>()!;
        ball.Initialize(value);
        ball.InitialPipeHit();
        ball.rb2d.AngularVelocity = 0f;
        return ball;
    }

    /// <summary>Every copy of the ball pool is either free and inactive or handed out and active, exactly once.</summary>
    public void AssertPoolConsistent()
    {
        var pool = BallPool;
        var holder = pool.Holder!.Transform;
        int active = 0;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var go = holder.GetChild(i).GameObject;
            Assert.False(go.IsDestroyed);
            bool handedOut = pool.IsHandedOut(go);
            Assert.Equal(handedOut, go.ActiveSelf);
            if (go.ActiveSelf) active++;
        }
        Assert.Equal(holder.ChildCount, pool.FreeCount + pool.HandedOutCount);
        Assert.Equal(pool.HandedOutCount, active);
    }

    public static void ResetBallStatics()
    {
        LevelUpProgressManager.ResetForTests();
        BallNew.iceValues = null;
        BallHitTimer.ResetState();
        PopSoundPitcher.ResetForTests();
        ChainLightningTemplate.Current = null;
        SpecialBallsInPlay.ResetForTests();
    }

    public void Dispose()
    {
        session.Dispose();
        ResetBallStatics();
    }
}
