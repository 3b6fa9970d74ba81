using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;

namespace MergeTurrets.Balls;

/// <summary>
/// A bill that has lain still for a moment leaves the solver: its body turns static, so bills
/// landing on it still come to rest there, but a settled pile no longer costs a solve every step
/// (a pile of boxes touching each other is one large island that any new bill wakes whole). The
/// collector wakes the pile (<see cref="Wake"/>) when bills are taken out of it, so the ones
/// above fall into the gap and settle again; a bill from the pool starts moving.
/// </summary>
public sealed class BillRest : Behaviour
{
    /// <summary>Speed below which a bill counts as still (units per second; a bill is 0.32 wide).</summary>
    public const float StillSpeed = 0.06f;

    /// <summary>Turning below which a bill counts as still (degrees per second).</summary>
    public const float StillTurn = 6f;

    /// <summary>How long a bill must stay still before it rests (game seconds).</summary>
    public const float SettleSeconds = 0.4f;

    private Rigidbody2D? body;
    private float stillFor;

    /// <summary>True while the bill rests outside the solver.</summary>
    public bool Resting => body is { BodyType: RigidbodyType2D.Static };

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void OnEnable() => Wake();

    protected override void FixedUpdate()
    {
        var rb = body;
        if (rb is null || rb.BodyType != RigidbodyType2D.Dynamic) return;
        if (!rb.IsAwake || (rb.Velocity.LengthSquared() < StillSpeed * StillSpeed && MathF.Abs(rb.AngularVelocity) < StillTurn))
        {
            stillFor += Time.FixedDeltaTime;
            if (stillFor >= SettleSeconds) rb.BodyType = RigidbodyType2D.Static;
        }
        else stillFor = 0f;
    }

    /// <summary>Puts the bill back under the solver, awake; it rests again once it has settled.</summary>
    public void Wake()
    {
        stillFor = 0f;
        var rb = body;
        if (rb is null || rb.BodyType == RigidbodyType2D.Dynamic) return;
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.WakeUp();
    }
}
