/*
 * Picks a ball in FixedUpdate, then aims and fires at it in Update; target and targetRb carry the
 * choice from one to the other. Start replaces the default rate and range with the remote
 * configuration's. Aiming runs on each frame with an active target, while shooting also waits for
 * the timer and canShoot.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using PelkoGames;

namespace MergeTurrets.Board;

/// <summary>
/// The cloner turret of the rewarded offer: a plain turret with its own rate and range whose
/// bullets clone the balls they hit instead of raising their value. It searches every physics
/// step, whatever its timer.
/// </summary>
public sealed class CloneTurret : Behaviour
{
    /// <summary>Most balls one search reports; the first is taken.</summary>
    public const int SearchSlots = 16;

    // ---- set by the template ----
    public Transform? rotator;
    public Transform? muzzle;
    public PooleableObject bullet = PooleableObject.CloneBullet;
    public int ballLayer;
    public ITurretAnimation? turretAnimation;

    // ---- set by the code ----
    public GameObject? target;
    public Rigidbody2D? targetRb;
    public Vector3 turnTarget;
    public Transform? tr;
    public Collider2D? cd;
    public Collider2D[] collider2Ds = new Collider2D[SearchSlots];
    public bool canShoot = true;
    /// <summary>
    /// Starting at the maximum makes the first shot due as soon as there is a target; adding frame
    /// times to it does not overflow.
    /// </summary>
    public float timer = float.MaxValue;
    public float shootFrequency = 5f;
    public float shootRange = 2f;

    protected override void Start()
    {
        shootFrequency = RemoteConfigManager.GetFloat(RemoteConfigKeys.CLONER_GUN_FREQUENCY, RemoteConfigDefaults.CLONER_GUN_FREQUENCY);
        shootRange = RemoteConfigManager.GetFloat(RemoteConfigKeys.CLONER_GUN_RANGE, RemoteConfigDefaults.CLONER_GUN_RANGE);
        tr = Transform;
    }

    protected override void Update()
    {
        if (target is not null && target.ActiveInHierarchy)
        {
            var head = rotator ?? Transform;
            var from = head.Position;
            var p = target.Transform.Position;
            float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(from.X, from.Y));
            var v = targetRb?.Velocity ?? Vector2.Zero;
            // Aims ahead of the ball by its velocity times the flight time d / LeadSpeed: at
            // distance 2 and velocity (3, 0), the aim point lies 6 / LeadSpeed to its right.
            var aim = new Vector2(p.X + v.X * d / Turret.LeadSpeed - from.X, p.Y + v.Y * d / Turret.LeadSpeed - from.Y);
            float length = aim.Length();
            // A ball on top of the head gives no direction, and dividing by a zero length would
            // yield NaN, so the last rotation stays.
            if (length > 1e-5f)
            {
                aim /= length;
                turnTarget = new Vector3(aim, 0f);
                // Atan2 counts from the +X axis while rotation 0 faces up: aim (0, 1) gives 90 −
                // 90 = 0, aim (1, 0) gives −90.
                head.Rotation = MathF.Atan2(aim.Y, aim.X) * (180f / MathF.PI) - 90f;
            }
        }

        timer += Time.DeltaTime;
        if (timer >= shootFrequency && target is not null && target.ActiveInHierarchy && canShoot)
        {
            timer = 0f;
            turretAnimation?.Animate();
            var go = ObjectPooler.Instance?.SpawnObject(bullet, Transform.Position);
            go?.GetComponent<PelkoBullet>()?.Shoot(muzzle ?? Transform, null);
        }
    }

    protected override void FixedUpdate()
    {
        var position = Transform.Position;
        var here = new Vector2(position.X, position.Y);
        if (target is not null && target.ActiveInHierarchy)
        {
            var t = target.Transform.Position;
            // An active target is kept until it leaves the range, so the turret does not switch
            // balls between shots.
            if (Vector2.Distance(here, new Vector2(t.X, t.Y)) < shootRange) return;
        }
        Array.Clear(collider2Ds);
        int n = World.Physics.OverlapCircle(here, shootRange, collider2Ds, ballLayer);
        if (n > 0)
        {
            cd = collider2Ds[0];
            target = cd.GameObject;
            targetRb = target.GetComponent<Rigidbody2D>();
        }
        else
        {
            target = null;
            targetRb = null;
        }
    }
}
