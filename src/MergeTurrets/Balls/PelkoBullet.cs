using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Services;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// A pooled bullet. A turret takes one from the pool of its level and calls <see cref="Shoot"/>
/// with its muzzle; the bullet reads damage and multiplier from the turret above the muzzle,
/// draws its bullet type, flies straight along its up axis, and each physics step sweeps a small
/// circle over the stretch it flew to find the first ball on its path. A ricochet bullet turns
/// to another live ball after a hit; every other bullet goes back to its pool.
/// </summary>
public sealed partial class PelkoBullet : Behaviour
{
    /// <summary>Longest flight, in seconds, per link of a ricochet chain.</summary>
    public const float lifteTime = 2.0f;

    /// <summary>Radius of the circle swept along the flight path.</summary>
    public const float HitCastRadius = 0.25f;

    // ---- set by the bullet's template ----
    public PooleableObject poolableType;
    public PooleableObject visual;
    public PooleableObject muzzle;
    public PooleableObject hitFx;
    public PooleableObject muzzleSfx;
    public PooleableObject explosionSfx;
    /// <summary>Flight speed in world units per second.</summary>
    public float speed = 20f;
    /// <summary>Layers the hit test sees; the live balls' layer must be among them.</summary>
    public int layersToCheck;

    // ---- set by the code ----
    public float dmg;
    public float multiplier = 1f;
    public BulletType bulletType;
    public Vector3 lastFramePosition;
    public Vector3 currentFramePosition;
    public float distance;
    public float timer;
    private Transform? _shooter;
    public GameObject? lastShotObject;
    public GameObject? visualGO;
    public Transform? nextTarget;

    /// <summary>Where the last hit touched its ball; the hit effects appear there.</summary>
    private Vector3 lastHitPoint;
    private float lastHitRadius;

    /// <summary>The hit flash's ring at full size, in world units at size 1.</summary>
    public const float HitRingReach = MergeTurrets.Scene.TurretTuning.HitRingOuterRadius * MergeTurrets.Scene.TurretTuning.HitFlashEndScale;

    /// <summary>The muzzle that fired this flight.</summary>
    public Transform? Shooter => _shooter;

    /// <summary>
    /// Fires a bullet just taken from its pool from <paramref name="shooter"/> (a turret's muzzle).
    /// <paramref name="target"/> is not used by the turrets; it is kept for callers that aim elsewhere.
    /// </summary>
    public void Shoot(Transform shooter, Transform? target)
    {
        var tr = Transform;
        tr.Position = shooter.Position;
        tr.Rotation = shooter.Rotation;
        nextTarget = target;

        var turret = FindInParents<Turret>(shooter);
        if (turret is not null)
        {
            dmg = turret.Damage * (float)IncrementValue(IncrementType.IncreaseDmg, 1.0);
            multiplier = turret.Multiplier;
        }
        else if (FindInParents<CloneTurret>(shooter) is not null)
        {
            dmg = -1f; // the ball clones itself; the multiplier stays as it was
        }

        var position = tr.Position;
        var pooler = ObjectPooler.Instance;
        if (pooler is not null)
        {
            PlaySound(pooler.SpawnObject(muzzleSfx, position));
            visualGO = pooler.SpawnObject(visual, position, tr.Rotation);
            pooler.SpawnObject(muzzle, position, tr.Rotation);
            visualGO?.Transform.SetParent(tr, keepWorldPosition: true);
        }

        _shooter = shooter;
        lastFramePosition = position;
        currentFramePosition = position;
        timer = 0f;
        lastShotObject = null;

        if (weights is null) ShuffleWeights();
        bulletType = DrawBulletType();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= lifteTime)
        {
            timer = 0f;
            EndFlight();
            return;
        }
        Move();
    }

    /// <summary>One frame of flight along the bullet's up axis.</summary>
    public void Move()
    {
        var up = Transform.Up;
        Transform.Position += new Vector3(up * (speed * Time.DeltaTime), 0f);
    }

    protected override void FixedUpdate()
    {
        currentFramePosition = Transform.Position;
        var from = new Vector2(lastFramePosition.X, lastFramePosition.Y);
        var to = new Vector2(currentFramePosition.X, currentFramePosition.Y);
        distance = Vector2.Distance(from, to);

        if (World.Physics.CircleCast(from, HitCastRadius, Transform.Up, distance, layersToCheck, out RaycastHit2D hit)
            && hit.Collider.GameObject != lastShotObject)
        {
            var hitObject = hit.Collider.GameObject;
            var shooter = _shooter;
            Vector3 position = shooter is not null && !shooter.GameObject.IsDestroyed ? shooter.Position : Transform.Position;
            lastShotObject = hitObject;
            lastHitPoint = new Vector3(hit.Centroid, currentFramePosition.Z);
            lastHitRadius = hit.Collider is CircleCollider2D circle ? circle.WorldRadius : 0f;
            var target = FindInParents<IShootable>(hitObject.Transform);
            double before = target is BallNew ball ? ball.dollarValue : 0;
            target?.OnShot(position, dmg, multiplier, bulletType);
            if (target is BallNew hitBall) CreditShooter(shooter, hitBall.dollarValue - before);
            OnExplosion();
        }

        lastFramePosition = currentFramePosition;
    }

    /// <summary>What a hit added to a ball, in coins, goes to the turret that fired (its tooltip's earnings).</summary>
    private void CreditShooter(Transform? shooter, double added)
    {
        if (shooter is null || shooter.GameObject.IsDestroyed || !(added > 0)) return;
        // The shot leaves from the muzzle, a few objects below the turret itself.
        for (Transform? t = shooter; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Turret>() is not { } turret) continue;
            turret.Earnings.Add(added * (GameManager.Instance?.inflation ?? 1), Time.Time);
            return;
        }
    }

    /// <summary>The end of a hit: sound and effect, then a ricochet turn or the end of the flight.</summary>
    public void OnExplosion()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null)
        {
            PlaySound(pooler.SpawnObject(explosionSfx, lastHitPoint));
            var flash = pooler.SpawnObject(hitFx, lastHitPoint, Transform.Rotation);
            // The ring spreads to the ball's edge, not over the turrets around it.
            var effect = flash?.GetComponent<BulletEffect>();
            if (effect is not null) effect.size = lastHitRadius > 0f ? Math.Clamp(lastHitRadius * 1.1f / HitRingReach, 0.3f, 1f) : 1f;
        }

        if (bulletType == BulletType.Richochet)
        {
            Log.Debug("Richochet");
            bulletType = DrawBulletType();
            var next = FindClosestBall();
            if (next is not null)
            {
                nextTarget = next;
                var d = next.Position - Transform.Position;
                if (d.X != 0f || d.Y != 0f)
                    Transform.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
                timer = 0f;
                return;
            }
        }
        EndFlight();
    }

    /// <summary>
    /// The ricochet target: the first live ball, in the order of the tag search, that is not the
    /// ball just hit; none while fewer than two live balls exist. Distances are not compared.
    /// </summary>
    public Transform? FindClosestBall()
    {
        var balls = ballScratch;
        balls.Clear();
        World.FindGameObjectsWithTag(Tag.BALL, balls);
        Transform? found = null;
        if (balls.Count >= 2)
        {
            for (int i = 0; i < balls.Count; i++)
            {
                if (balls[i] == lastShotObject) continue;
                found = balls[i].Transform;
                break;
            }
        }
        balls.Clear();
        return found;
    }

    private void EndFlight()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null)
        {
            if (visualGO is not null) pooler.DeSpawnObject(visual, visualGO);
            pooler.DeSpawnObject(poolableType, GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
        visualGO = null;
        lastShotObject = null;
        nextTarget = null;
    }

    private static void PlaySound(GameObject? sound)
    {
        sound?.GetComponent<PoolableSound>()?.OnSpawn();
    }

    private static double IncrementValue(IncrementType type, double withoutManager)
    {
        var manager = LevelUpProgressManager.Instance;
        return manager is null ? withoutManager : manager.GetIncrementValue(type);
    }

    /// <summary>The first component of the type on the transform's object or one of its parents.</summary>
    private static T? FindInParents<T>(Transform? t) where T : class
    {
        for (; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static readonly List<GameObject> ballScratch = new(64);
}
