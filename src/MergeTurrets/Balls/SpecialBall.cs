using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The special ball every Nth drop: no dollar value but health, one point per hit whatever the
/// damage, shown by a ring that closes around it and three damage looks. When the health is
/// gone it bursts and offers minutes of income for a rewarded video; each burst makes later
/// special balls 3 points tougher ("SpecialBallKilled"). It never pays at the collector, is
/// never multiplied or cloned, and one still on the board when the game quits comes back
/// through the pipe at the next start (see <see cref="SpecialBallsInPlay"/>).
/// </summary>
public sealed partial class SpecialBall : Behaviour, IShootable
{
    public const string SpecialBallKilledKey = "SpecialBallKilled";
    public const string reward_id = "special_ball";
    /// <summary>Name of the record <see cref="SaveInfo"/> writes (no map folder).</summary>
    public const string InfoFileName = "SpecialBall";
    /// <summary>Health added to every later special ball by each burst one.</summary>
    public const int KilledStep = 3;

    // ---- set in the scene (the special ball template) ----
    public BallInfo ballInfo = new();
    /// <summary>Damage looks for light, medium and heavy damage.</summary>
    public GameObject?[] hitVisuals = new GameObject?[3];
    /// <summary>The burst effect; released from the ball where it bursts.</summary>
    public GameObject? vfx;
    /// <summary>The health ring: its arc grows from nothing to a full circle as the health goes.</summary>
    public Shape? disc;
    public Rigidbody2D rb2d = null!;
    public float bulletForceX;
    public float bulletForceY;
    public Vector2 upHelperForce;
    public float maxSpeed;
    public float drag;
    public float mass = 1f;
    public float gravity = 1f;
    /// <summary>The normal look and the hit flash, shown one at a time.</summary>
    public GameObject? meshRenderer;
    public GameObject? hitMaterial;
    public bool canClampSpeed;

    public float hitRoutineTime = 0.05f;
    public float minFreq = 0.2f;
    public float maxFreq = 0.6f;
    public int maxHit = 20;

    /// <summary>The ring's arc end angle in radians (0 at full health, a full turn when it is gone).</summary>
    public float ringEndAngle;

    /// <summary>Health to start with instead of a new one's (a ball that was in play when the game quit).</summary>
    public (float Current, float Max)? restoredHealth;

    private float flashLeft;
    private bool ended;
    private Vector2 collisionForce;

    /// <summary>The dropper that takes this ball back when it ends, to drop it again; null: it is destroyed.</summary>
    internal BallDropperNew? owner;
    // What the template gave, so a ball dropped again starts as a new one.
    private float baseHealth, baseMaxHealth;
    private int baseMinutesIncome;
    private BallInfo? remoteInfo;
    private bool remoteRead;
    private float pipeGravity, pipeDamping, pipeMass;
    private int pipeLayer;

    /// <summary>Special balls burst so far (× 3), in the preference store; 0 when absent.</summary>
    public static int SpecialBallKilled
    {
        get => GameServices.Prefs.GetInt(SpecialBallKilledKey, 0);
        set
        {
            GameServices.Prefs.SetInt(SpecialBallKilledKey, value);
            GameServices.Prefs.Save();
        }
    }

    /// <summary>The ball has burst or been taken by the collector.</summary>
    public bool HasEnded => ended;

    protected override void Awake()
    {
        rb2d ??= GetComponent<Rigidbody2D>()!;
        baseHealth = ballInfo.currentHealth;
        baseMaxHealth = ballInfo.maxHealth;
        baseMinutesIncome = ballInfo.giveMinutesIncome;
        pipeGravity = rb2d.GravityScale;
        pipeDamping = rb2d.LinearDamping;
        pipeMass = rb2d.Mass;
        pipeLayer = GameObject.Layer;
        SpecialBallsInPlay.Add(this);
    }

    protected override void OnEnable()
    {
        if (!canClampSpeed) GameObject.Tag = Tag.BALL_INITIAL;
    }

    protected override void Start() => Begin();

    /// <summary>Health of a new ball (or the restored one), the ring and the looks; the record learns of it.</summary>
    private void Begin()
    {
        if (!remoteRead) remoteInfo = BallInfo.Parse(RemoteConfigManager.GetJsonString(RemoteConfigKeys.SPECIAL_BALL));
        remoteRead = true;
        var remote = remoteInfo;
        if (remote is not null)
        {
            ballInfo.currentHealth = remote.currentHealth;
            ballInfo.maxHealth = remote.maxHealth;
            ballInfo.giveMinutesIncome = remote.giveMinutesIncome;
        }
        if (restoredHealth is { } saved)
        {
            ballInfo.maxHealth = saved.Max;
            ballInfo.currentHealth = Math.Clamp(saved.Current, 1f, saved.Max);
        }
        else
        {
            ballInfo.maxHealth += SpecialBallKilled;
            ballInfo.currentHealth = ballInfo.maxHealth;
        }
        UpdateRing();
        SetHitVisuals();
        SpecialBallsInPlay.Save();
    }

    protected override void OnDestroy()
    {
        if (!ended) SpecialBallsInPlay.Forget(this);
    }

    /// <summary>
    /// An ended ball, switched off and held by its dropper, comes back through the pipe at
    /// <paramref name="position"/> as a new one: nothing of its last run (health, speed, layer,
    /// looks, the burst effect) is left. Called while it is still switched off.
    /// </summary>
    internal void Reuse(Vector3 position, (float Current, float Max)? restored)
    {
        ended = false;
        canClampSpeed = false;
        flashLeft = 0f;
        collisionForce = Vector2.Zero;
        reward = 0;
        restoredHealth = restored;
        ballInfo.currentHealth = baseHealth;
        ballInfo.maxHealth = baseMaxHealth;
        ballInfo.giveMinutesIncome = baseMinutesIncome;
        hitMaterial?.SetActive(false);
        meshRenderer?.SetActive(true);
        if (vfx is not null && !vfx.IsDestroyed)
        {
            vfx.SetActive(false);
            vfx.Transform.SetParent(Transform, false);
            vfx.Transform.LocalPosition = Vector3.Zero;
        }
        GameObject.Layer = pipeLayer;
        GameObject.Tag = Tag.BALL_INITIAL;
        Transform.Position = position;
        Transform.Rotation = 0f;
        rb2d.GravityScale = pipeGravity;
        rb2d.LinearDamping = pipeDamping;
        rb2d.Mass = pipeMass;
        rb2d.Velocity = Vector2.Zero;
        rb2d.AngularVelocity = 0f;
        SpecialBallsInPlay.Add(this);
        GameObject.SetActive(true);
        Begin();
    }

    /// <summary>True while its burst effect still plays: the ball is not dropped again before it is over.</summary>
    internal bool BurstPlaying => vfx is not null && !vfx.IsDestroyed && vfx.ActiveSelf;

    /// <summary>The ended ball leaves the board: back to its dropper to be dropped again, or destroyed.</summary>
    private void Retire()
    {
        if (owner is { IsDestroyed: false } dropper && !GameObject.IsDestroying)
        {
            GameObject.SetActive(false);
            dropper.TakeBack(this);
            return;
        }
        Destroy(GameObject);
    }

    /// <summary>The pipe's deflector: from now on it is live and a target (no spin, unlike a ball).</summary>
    public void OnPipeHit()
    {
        canClampSpeed = true;
        rb2d.GravityScale = gravity;
        rb2d.LinearDamping = drag;
        rb2d.Mass = mass;
        GameObject.Layer = PhysicsSetup.BallLayer;
        GameObject.Tag = Tag.BALL;
    }

    protected override void FixedUpdate()
    {
        if (!canClampSpeed) return;
        var v = rb2d.Velocity;
        if (v.LengthSquared() > maxSpeed * maxSpeed) rb2d.Velocity = v * (maxSpeed / v.Length());
    }

    /// <summary>A bullet or a lightning strike: a knock-back and one point of health, whatever the bullet.</summary>
    public void OnShot(Vector3 position, float dmg, float multiplier, BulletType bulletType)
    {
        if (ended) return;
        collisionForce = KnockBack.From(Transform.Position, position, rb2d.Velocity, bulletForceX, bulletForceY);
        rb2d.AddForce(collisionForce + upHelperForce, ForceMode2D.Impulse);

        HitHaptics();
        ballInfo.ReduceHealth(1f);
        UpdateRing();
        if (ballInfo.currentHealth <= 0f)
        {
            Burst();
            return;
        }
        SpecialBallsInPlay.Save();
        StartFlash();
        SetHitVisuals();
    }

    /// <summary>The collector took it: gone, and nothing paid.</summary>
    public void OnReachedCollector()
    {
        if (ended) return;
        ended = true;
        GameObject.Tag = Tag.BALL_INITIAL;
        SpecialBallsInPlay.Ended(this);
        Retire();
    }

    private void UpdateRing()
    {
        float lost = 1f - ballInfo.HealthPercantage();
        ringEndAngle = 360f * Math.Clamp(lost, 0f, 1f) * 0.017453292f;
        if (disc is not null)
        {
            disc.ArcAngle = ringEndAngle / 0.017453292f;
            disc.Visible = disc.ArcAngle > 0.5f;
        }
    }

    /// <summary>Look 0 between 66 % and 75 % health, look 1 between 33 % and 66 %, look 2 under 33 %.</summary>
    public void SetHitVisuals()
    {
        float p = ballInfo.HealthPercantage();
        if (p > 0.66f && p < 0.75f) Show(0, 1, 2);
        else if (p > 0.33f && p < 0.66f) Show(1, 0, 2);
        else
        {
            SetLook(0, false);
            SetLook(1, false);
            SetLook(2, p < 0.33f);
        }
    }

    /// <summary>The damage look shown now: 0, 1, 2, or −1 for none.</summary>
    public int ShownLook
    {
        get
        {
            for (int i = 0; i < hitVisuals.Length; i++) if (hitVisuals[i] is { ActiveSelf: true }) return i;
            return -1;
        }
    }

    private void Show(int on, int off1, int off2)
    {
        SetLook(on, true);
        SetLook(off1, false);
        SetLook(off2, false);
    }

    private void SetLook(int index, bool active)
    {
        if (index < hitVisuals.Length) hitVisuals[index]?.SetActive(active);
    }

    /// <summary>Haptic frequency of the current hit streak: 0.2 rising to 0.6 over 20 pulses.</summary>
    public float GetFreq() => BallHitTimer.Frequency(minFreq, maxFreq, maxHit);

    private void HitHaptics() => BallHitTimer.Hit(minFreq, maxFreq, maxHit);

    private void StartFlash()
    {
        if (hitMaterial is null) return;
        hitMaterial.SetActive(true);
        meshRenderer?.SetActive(false);
        flashLeft = hitRoutineTime;
    }

    protected override void Update()
    {
        if (flashLeft <= 0f) return;
        flashLeft -= Time.DeltaTime;
        if (flashLeft > 0f) return;
        hitMaterial?.SetActive(false);
        meshRenderer?.SetActive(true);
    }

    /// <summary>Stores the health data as JSON under "SpecialBall" (no map folder).</summary>
    public void SaveInfo() => SaveSystem.SaveDataJson(ballInfo, InfoFileName);
}
