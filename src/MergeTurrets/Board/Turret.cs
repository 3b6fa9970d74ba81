using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.Tweening;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// A turret on the board. Each physics step, while it could fire, it looks for a ball within its
/// range (a one-slot circle query); each frame it turns its head to where that ball will be and
/// fires a bullet of its level when its shot timer is ready. It shows the model of its level and
/// grows into a new one when a merge raises its level. While dragged it holds fire and leaves the
/// turret layer so the drag's picks pass through it.
/// </summary>
public sealed class Turret : Behaviour
{
    /// <summary>Scale of a shown model.</summary>
    public const float ModelScale = 0.7f;
    public const float GrowTime = 0.3f;
    public const float ShrinkAfterMergeTime = 0.5f;
    /// <summary>Speed, in world units per second, at which the aim leads a moving ball.</summary>
    public const float LeadSpeed = 20f;

    // ---- set by the turret's template ----
    public TurretData turretData = new();
    /// <summary>The part that turns toward the target: the head of the model shown.</summary>
    public Transform? rotator;
    /// <summary>Where bullets leave: the muzzle of the model shown.</summary>
    public Transform? muzzle;
    /// <summary>The bullet kind fired at each level.</summary>
    public PooleableObject[] bulletPoolableTypes = Array.Empty<PooleableObject>();
    /// <summary>One model per level.</summary>
    public GameObject[] turretVisuals = Array.Empty<GameObject>();
    /// <summary>The range circle, hidden unless a turret is being dragged.</summary>
    public ShapeRenderer? disc;
    /// <summary>The ring of <see cref="disc"/> whose radius follows the range.</summary>
    public Shape? discRing;
    /// <summary>The translucent fill of <see cref="disc"/>.</summary>
    public Shape? discFill;
    public int ballLayer;
    /// <summary>The layer of a turret on the board, and the one it takes while dragged.</summary>
    public int turretLayer;
    public int draggedLayer;

    // ---- set by the code ----
    public GameObject? target;
    public Rigidbody2D? targetRb;
    public Vector3 turnTarget;
    public ITurretAnimation? turretAnimation;
    public Transform? tr;
    public bool canShoot = true;
    public float timer = float.MaxValue;
    public Collider2D[]? collider2Ds;
    public Collider2D? cd;
    public float distanceToTarget;

    private Action? deactivatePrevious;
    private Action? retire;
    private GameObject? previousModel;

    /// <summary>What this turret's hits added to balls over the last minute; shown in its tooltip.</summary>
    public TurretEarnings Earnings { get; } = new();

    /// <summary>Shots per second at the current fire rate (power-ups included).</summary>
    public float ShotsPerSecond => turretData.ShootTime > 0f ? 1f / turretData.ShootTime : 0f;

    public float Range => turretData.Range;
    public float Damage => turretData.Damage;
    public float Multiplier => turretData.Multiplier;
    public int Level => turretData.level;

    /// <summary>The bullet kind of this turret's level.</summary>
    public PooleableObject bullet =>
        bulletPoolableTypes.Length == 0 ? PooleableObject.Bullet1 : bulletPoolableTypes[Math.Clamp(turretData.level, 0, bulletPoolableTypes.Length - 1)];

    protected override void Awake()
    {
        tr = Transform;
        EnsureCatalogue();
    }

    /// <summary>
    /// Reads the catalogue unless the template gave one. Also called by <see cref="Initialize"/>:
    /// a turret built inside a scene load is initialised before its creation callback runs.
    /// </summary>
    private void EnsureCatalogue()
    {
        if (turretData.turretDataInfoWrapper.Count == 0)
            turretData.turretDataInfoWrapper = TurretDataInfoWrapper.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.TURRET_DATA));
    }

    protected override void Start()
    {
        Earnings.Begin(Time.Time);
        tr = Transform;
        collider2Ds = new Collider2D[1];
    }

    /// <summary>Gives a new turret its level and shows its model growing in. Called before its first frame.</summary>
    public void Initialize(int level)
    {
        EnsureCatalogue();
        turretData.Level = level;
        OnLevelChange(false);
    }

    public bool IsMaxLevel() => turretData.turretDataInfoWrapper.Count == turretData.level + 1;

    /// <summary>Whether <paramref name="other"/> can be merged with this one: same level, and this one not at the top.</summary>
    public bool CheckMerge(Turret other) => !IsMaxLevel() && other.turretData.level == turretData.level;

    /// <summary>This turret is used up: <paramref name="other"/> gains a level, this one shrinks away.</summary>
    public void MergeIntoTurret(Turret other)
    {
        other.turretData.Level = other.turretData.level + 1;
        other.OnLevelChange(true);
        canShoot = false;
        Transform.DoKill();
        Transform.DoScale(0f, ShrinkAfterMergeTime).SetEase(Ease.OutBack).OnComplete(retire ??= Retire);
    }

    /// <summary>Off the board for good: back to the turret manager's spares when there is one, else destroyed.</summary>
    private void Retire()
    {
        if (TurretManager.Instance is { IsDestroyed: false } manager) manager.ReleaseTurret(GameObject);
        else World.Destroy(GameObject);
    }

    /// <summary>
    /// Back to how the template made it, for a turret that waits switched off to be used again:
    /// no target, no tweens or recoil under way, full size, on the turret layer, range hidden,
    /// nothing earned, shot timer ready, every model hidden with its head straight.
    /// </summary>
    internal void ResetForReuse()
    {
        Transform.DoKill();
        Transform.LocalScale = Vector3.One;
        Transform.Rotation = 0f;
        for (int i = 0; i < turretVisuals.Length; i++)
        {
            var model = turretVisuals[i];
            model.Transform.DoKill();
            var parts = model.GetComponent<TurretModel>();
            if (parts?.animation?.sequence is { IsActive: true } recoil) recoil.Complete();
            if (parts?.head is { } head) { head.DoKill(); head.Rotation = 0f; }
            model.SetActive(false);
        }
        previousModel = null;
        target = null;
        targetRb = null;
        cd = null;
        if (collider2Ds is { Length: > 0 }) collider2Ds[0] = null!;
        distanceToTarget = 0f;
        turnTarget = Vector3.Zero;
        timer = float.MaxValue;
        canShoot = true;
        GameObject.Layer = turretLayer;
        SetRangeVisibility(false);
        Earnings.Reset();
    }

    /// <summary>A spare turret back in play at <paramref name="level"/> (still switched off when called).</summary>
    internal void Reuse(int level)
    {
        Earnings.Begin(Time.Time);
        Initialize(level);
    }

    /// <summary>The player picked the turret up: no fire, and off the turret layer.</summary>
    public void OnPickedUp()
    {
        canShoot = false;
        GameObject.Layer = draggedLayer;
    }

    /// <summary>The player let go: fire again, back on the turret layer.</summary>
    public void OnReleased()
    {
        canShoot = true;
        GameObject.Layer = turretLayer;
    }

    /// <summary>Shows or hides the range circle, sized to the current range.</summary>
    public void SetRangeVisibility(bool isVisible)
    {
        SetDiscRadius();
        // The disc's own object is switched, not the renderer: a renderer switched off while its
        // object wakes up is never handed to the drawing.
        if (disc is not null) disc.GameObject.SetActive(isVisible);
    }

    // ---- target search, each physics step ----

    protected override void FixedUpdate() => CheckBallsInRange();

    private void CheckBallsInRange()
    {
        var slots = collider2Ds ??= new Collider2D[1];
        if (!canShoot)
        {
            slots[0] = null!;
            DropTarget();
            return;
        }

        var position = Transform.Position;
        if (target is not null)
        {
            var t = target.Transform.Position;
            distanceToTarget = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(t.X, t.Y));
        }

        float range = Range;
        if (timer >= turretData.ShootTime)
        {
            if (target is not null && target.ActiveInHierarchy && distanceToTarget < range) return;
            int n = World.Physics.OverlapCircle(new Vector2(position.X, position.Y), range, slots, ballLayer);
            if (n > 0)
            {
                cd = slots[0];
                target = cd.GameObject;
                targetRb = FindRigidbody(target);
                var t = target.Transform.Position;
                distanceToTarget = Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(t.X, t.Y));
                return;
            }
            slots[0] = null!;
            DropTarget();
            return;
        }

        if (distanceToTarget > range)
        {
            slots[0] = null!;
            DropTarget();
        }
    }

    private void DropTarget()
    {
        target = null;
        targetRb = null;
    }

    private static Rigidbody2D? FindRigidbody(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null) return rb;
        }
        return null;
    }

    // ---- aim and fire, each frame ----

    protected override void Update()
    {
        TurnTowardsTarget();
        CheckShootable();
    }

    private void TurnTowardsTarget()
    {
        if (target is null || targetRb is null || !target.ActiveInHierarchy) return;
        var head = rotator ?? Transform;
        var aim = CalculateTargetPoint(head.Position);
        var from = head.Position;
        var d = new Vector2(aim.X - from.X, aim.Y - from.Y);
        float length = d.Length();
        if (length < 1e-5f) return;
        d /= length;
        turnTarget = new Vector3(d, 0f);
        head.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI) - 90f;
    }

    /// <summary>Where the target will be when a bullet at <see cref="LeadSpeed"/> gets there.</summary>
    public Vector3 CalculateTargetPoint(Vector3 rotatorPosition)
    {
        var p = target!.Transform.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(rotatorPosition.X, rotatorPosition.Y));
        float t = d / LeadSpeed;
        var v = targetRb?.Velocity ?? Vector2.Zero;
        return new Vector3(p.X + v.X * t, p.Y + v.Y * t, p.Z);
    }

    private void CheckShootable()
    {
        timer += Time.DeltaTime;
        if (timer >= turretData.ShootTime && target is not null && target.ActiveInHierarchy) Shoot();
    }

    private void Shoot()
    {
        if (!canShoot) return;
        timer = 0f;
        turretAnimation?.Animate();
        var pooler = ObjectPooler.Instance;
        var go = pooler?.SpawnObject(bullet, Transform.Position);
        go?.GetComponent<PelkoBullet>()?.Shoot(muzzle ?? Transform, null);
    }

    // ---- the model of the level ----

    /// <summary>Shows the model of the current level: grown in at creation, swapped after a merge.</summary>
    public void OnLevelChange(bool isMerge)
    {
        int level = turretData.level;
        if (!isMerge)
        {
            for (int j = 0; j < turretVisuals.Length; j++)
            {
                var model = turretVisuals[j];
                if (j == level)
                {
                    model.SetActive(true);
                    model.Transform.DoKill();
                    model.Transform.LocalScale = Vector3.Zero;
                    model.Transform.DoScale(ModelScale, GrowTime).SetEase(Ease.OutBack);
                    UseModel(model);
                }
                else
                {
                    model.SetActive(false);
                }
            }
        }
        else if (turretVisuals.Length > 0)
        {
            var previous = turretVisuals[Math.Clamp(level - 1, 0, turretVisuals.Length - 1)];
            var next = turretVisuals[Math.Clamp(level, 0, turretVisuals.Length - 1)];
            if (previous != next)
            {
                previousModel = previous;
                previous.Transform.DoKill();
                previous.Transform.DoScale(0f, GrowTime).SetEase(Ease.InBack)
                    .OnComplete(deactivatePrevious ??= DeactivatePrevious);
            }
            next.SetActive(true);
            next.Transform.DoKill();
            next.Transform.LocalScale = Vector3.Zero;
            next.Transform.DoScale(ModelScale, GrowTime).SetEase(Ease.OutBack).SetDelay(GrowTime);
            UseModel(next);
        }
        SetDiscRadius();
    }

    private void DeactivatePrevious()
    {
        var model = previousModel;
        previousModel = null;
        if (model is null || model.IsDestroyed) return;
        // A quick second merge may have brought this model back in the meantime.
        if (turretVisuals.Length > 0 && model == turretVisuals[Math.Clamp(turretData.level, 0, turretVisuals.Length - 1)]) return;
        model.SetActive(false);
    }

    /// <summary>Takes the model's head, muzzle and animation; the new head keeps the old aim.</summary>
    private void UseModel(GameObject model)
    {
        var parts = model.GetComponent<TurretModel>();
        if (parts is null) return;
        if (parts.head is not null && rotator is not null && rotator != parts.head) parts.head.Rotation = rotator.Rotation;
        rotator = parts.head ?? rotator;
        muzzle = parts.muzzle ?? muzzle;
        turretAnimation = parts.animation;
    }

    private void SetDiscRadius()
    {
        float range = Range;
        if (discRing is not null)
        {
            float width = discRing.Radius - discRing.InnerRadius;
            if (!(width > 0f)) width = 0.05f;
            discRing.Radius = range;
            discRing.InnerRadius = Math.Max(0f, range - width);
        }
        if (discFill is not null) discFill.Radius = range;
    }
}
