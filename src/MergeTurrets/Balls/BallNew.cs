using System.Numerics;
using MergeTurrets.Core;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Platform;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The ball the pipes drop and the turrets shoot. It carries a base dollar value (without the
/// map's inflation) that every hit raises; its size, colours and decoration follow that value
/// and its label shows the inflated amount. A ball leaves the pipe tagged "BallInitial" on the
/// pipe layer, becomes live on the pipe's deflector and stays live until the collector takes it
/// or it falls out of the board. Balls are pooled and reused.
/// Hits, clones and stuns are in BallNew.Shot.cs; the look in BallNew.Look.cs.
/// </summary>
public sealed partial class BallNew : Behaviour, IShootable
{
    // ---- set in the scene (the ball template) ----------------------------------------------------

    public Rigidbody2D rb2d = null!;
    public float bulletForceX;
    /// <summary>With this many balls out, a clone hit makes no clone (set by the template).</summary>
    public int maxBallsForClones = int.MaxValue;
    public float bulletForceY;
    public float maxSpeed;
    public BallValueLabel? valueText;
    /// <summary>The chain-lightning object a Lightning hit creates; when unset, the one the game registered.</summary>
    public ObjectTemplate? ChainLightning;
    public BallRenderer? meshRenderer;
    public BallMesh[] valueMeshes = Array.Empty<BallMesh>();
    public BallMaterial? hitMaterial;
    public BallMaterial[] valueMaterials = Array.Empty<BallMaterial>();
    public double[] materialLevelSpaces = Array.Empty<double>();
    public float minScale = 1f;
    public float maxScale = 1f;
    public ScaleCurve curve = ScaleCurve.Linear;
    public float drag;
    public float mass = 1f;
    public float gravity = 1f;
    public GameObject? frostEffect;
    public Vector2 upHelperForce;
    /// <summary>
    /// A ball lifted by a chain lightning takes no lift from another one for this many seconds
    /// (it still takes the strike's value). Set by the template.
    /// </summary>
    public float lightningLiftSeconds;
    /// <summary>The pop a hit makes (through the pitch mixer); none when unset.</summary>
    public BallSound? hitSound;

    // ---- set by the code -----------------------------------------------------------------------

    public double dollarValue;
    public double minDollarValue = 1;
    public double maxDollarValueForScale = 100000;
    public List<double> levelSpaces = new() { 30, 300, 1000, 3000, 10000, 30000, 100000 };
    public float hitRoutineTime = 0.05f;
    public float minFreq = 0.2f;
    public float maxFreq = 0.6f;
    public int maxHit = 20;
    public Vector2 collisionForce;
    public bool canClampSpeed;
    public bool isStunned;
    public float stunTimer;
    public float orginalMaxSpeed;
    public Transform tr = null!;

    /// <summary>The stun settings, read once by the first ball created.</summary>
    public static IceValues? iceValues;

    /// <summary>The base value; a write refreshes the look.</summary>
    public double DollarValue
    {
        get => dollarValue;
        set
        {
            dollarValue = value;
            DollarValueChange();
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        tr = Transform;
        rb2d ??= GetComponent<Rigidbody2D>()!;
        orginalMaxSpeed = maxSpeed;
        iceValues ??= IceValues.Load();
        hideFrost = HideFrost;
    }

    protected override void OnEnable()
    {
        GameObject.Tag = Tag.BALL_INITIAL;
    }

    /// <summary>Readies a ball the dropper just took from the pool: value, pop-in, still, on the pipe layer, unstunned.</summary>
    public void Initialize(double value)
    {
        tr = Transform;
        stuckTime = 0f;
        DollarValue = value;
        tr.DoKill();
        tr.LocalScale = Vector3.Zero;
        float scale = GetScaleValue();
        tr.DoScale(new Vector3(scale, scale, scale), 0.33f).SetEase(Ease.OutBack);
        rb2d.Velocity = Vector2.Zero;
        rb2d.AngularVelocity = 0f;
        GameObject.Layer = PhysicsSetup.BallBouncePointLayer;
        ResetStun();
        ForgetLightningLift();
    }

    /// <summary>The ball passed the pipe's deflector: from now on it is live, limited in speed and a target.</summary>
    public void InitialPipeHit()
    {
        canClampSpeed = true;
        rb2d.GravityScale = gravity;
        GiveRandomSpin();
        rb2d.LinearDamping = drag;
        rb2d.Mass = mass;
        GameObject.Layer = PhysicsSetup.BallLayer;
        GameObject.Tag = Tag.BALL;
    }

    protected override void FixedUpdate()
    {
        if (canClampSpeed)
        {
            var v = rb2d.Velocity;
            float limit = maxSpeed;
            if (v.LengthSquared() > limit * limit) rb2d.Velocity = v * (limit / v.Length());
            NudgeIfStuck(v);
        }
        if (tr.Position.Y < BoardLayout.KillY) ReturnToPool();
    }

    /// <summary>
    /// A live ball that has come to rest (balanced on a peg, wedged in a corner) for a while is
    /// pushed sideways, so no ball stays on the board for ever.
    /// </summary>
    private void NudgeIfStuck(System.Numerics.Vector2 velocity)
    {
        if (velocity.LengthSquared() > BallTuning.StuckSpeed * BallTuning.StuckSpeed) { stuckTime = 0f; return; }
        stuckTime += Time.FixedDeltaTime;
        if (stuckTime < BallTuning.StuckSeconds) return;
        stuckTime = 0f;
        float side = GameServices.Random.Value() < 0.5f ? -1f : 1f;
        rb2d.WakeUp();
        rb2d.Velocity = new System.Numerics.Vector2(side * BallTuning.StuckNudgeSpeed, BallTuning.StuckNudgeSpeed * 0.5f);
    }

    private float stuckTime;

    /// <summary>Back to the pool <c>Ball</c> (lost without payment); just switched off when there is no pooler.</summary>
    public void ReturnToPool()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null) pooler.DeSpawnObject(PooleableObject.Ball, GameObject);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Stun state as a fresh ball has it: no frost, not stunned, full speed limit.</summary>
    private void ResetStun()
    {
        if (frostEffect is not null)
        {
            frostEffect.Transform.DoKill();
            frostEffect.SetActive(false);
        }
        isStunned = false;
        stunTimer = 0f;
        maxSpeed = orginalMaxSpeed;
    }

    /// <summary>Applies a push as an impulse, with a little spin against its side.</summary>
    public void AddExternalForce(Vector2 force)
    {
        rb2d.AddForce(force, ForceMode2D.Impulse);
        rb2d.AddTorque(force.X < 0f ? 0.5f : -0.5f, ForceMode2D.Impulse);
    }

    /// <summary>A spin of −360 to 359 degrees per second.</summary>
    public void GiveRandomSpin()
    {
        rb2d.AngularVelocity = GameServices.Random.Range(-360, 360);
    }
}
