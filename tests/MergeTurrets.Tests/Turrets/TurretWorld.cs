using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Turrets;

/// <summary>
/// A board world for turrets: the game's physics layers, the scene's pools with every bullet
/// family, the built-in turret catalogue, and test balls that record the hits they take.
/// </summary>
internal sealed class TurretWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TurretWorld(string? remoteConfigJson = null, int seed = 3)
    {
        ResetStatics();
        GameServices.Random = new RandomService(seed);
        RemoteConfigStore.Instance = remoteConfigJson is null ? RemoteConfigStore.Empty() : RemoteConfigStore.FromJson(remoteConfigJson);
        RemoteConfigManager.ResetForTests();
        World = new GameWorld();
        PhysicsSetup.Apply(World.Physics);
        GameSounds.RegisterAll(World.Audio);
        Pooler = ScenePools.Create(World);
    }

    public GameWorld World { get; }
    public ObjectPooler Pooler { get; }

    public Turret AddTurret(int level, Vector2 at) => TurretTemplates.Create(World, level, at);

    public TestBall AddBall(Vector2 at, Vector2 velocity = default, float gravityScale = 0f, float radius = 0.3f, string tag = "Ball")
    {
        var go = World.CreateObject("Ball");
        go.Transform.Position = new Vector3(at, 0f);
        go.Tag = tag;
        go.Layer = tag == "Ball" ? PhysicsSetup.BallLayer : PhysicsSetup.BallBouncePointLayer;
        var rb = go.AddComponent(new Rigidbody2D());
        rb.GravityScale = gravityScale;
        rb.Velocity = velocity;
        go.AddComponent(new CircleCollider2D { Radius = radius });
        return go.AddComponent(new TestBall());
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.Tick(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Copies of one kind that are handed out and not yet back.</summary>
    public int Out(PooleableObject kind) => Pooler.m_PoolableObjectDictionary[kind].HandedOutCount;

    /// <summary>Copies handed out over every pool.</summary>
    public int OutInAllPools()
    {
        int n = 0;
        foreach (var entry in Pooler.m_PoolableObjectDictionary) n += entry.Value.HandedOutCount;
        return n;
    }

    public static void ResetStatics()
    {
        PelkoBullet.ResetForTests();
        LevelUpProgressManager.ResetForTests();
        MergeTurrets.Monetization.PromptsManager.doubleFireRatePowerActive = false;
    }

    public void Dispose()
    {
        ResetStatics();
        RemoteConfigStore.Instance = RemoteConfigStore.Empty();
        RemoteConfigManager.ResetForTests();
        GameServices.Random = new RandomService(0);
    }
}

/// <summary>A ball that only records the hits it takes (what a bullet or lightning hands it).</summary>
internal sealed class TestBall : Behaviour, IShootable
{
    public readonly List<(Vector3 position, float dmg, float multiplier, BulletType type, double time)> Hits = new();

    public Rigidbody2D Body => GetComponent<Rigidbody2D>()!;

    /// <summary>Create a chain lightning on a Lightning hit, as the game's ball does.</summary>
    public bool StrikeLightning;
    /// <summary>Record hits (off for long runs).</summary>
    public bool Record = true;
    public int HitCount;

    private Vector2 orbitCenter;
    private float orbitRadius, orbitSpeed, orbitAngle;

    public void OnShot(Vector3 position, float dmg, float multiplier, BulletType bulletType)
    {
        HitCount++;
        if (Record) Hits.Add((position, dmg, multiplier, bulletType, World.Time.Time));
        if (StrikeLightning && bulletType == BulletType.Lightning)
            ChainLightning.Strike(World, BulletTemplates.ChainLightning, Transform.Position);
    }

    /// <summary>Keeps the ball circling (radians per second), its body's velocity following.</summary>
    public void Orbit(Vector2 center, float radius, float speed, float startAngle)
    {
        orbitCenter = center; orbitRadius = radius; orbitSpeed = speed; orbitAngle = startAngle;
    }

    protected internal override void FixedUpdate()
    {
        if (orbitRadius <= 0f) return;
        orbitAngle += orbitSpeed * Time.DeltaTime;
        var dir = new Vector2(MathF.Cos(orbitAngle), MathF.Sin(orbitAngle));
        Transform.Position = new Vector3(orbitCenter + dir * orbitRadius, 0f);
        Body.Velocity = new Vector2(-dir.Y, dir.X) * (orbitRadius * orbitSpeed);
    }

    public void MoveTo(Vector2 at, Vector2 velocity)
    {
        Transform.Position = new Vector3(at, 0f);
        Body.Velocity = velocity;
    }
}
