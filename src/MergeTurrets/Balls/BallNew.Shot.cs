using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Platform;
using MergeTurrets.Progression;
using PelkoGames;

namespace MergeTurrets.Balls;

// What a hit does to a ball: the value rule, the knock-back, haptics, stun, clone, lightning and
// the flash.
public sealed partial class BallNew
{
    private const float StunSpinLimit = 30f;
    private const float FrostTweenTime = 0.25f;

    private static bool reportedNoLightning;

    private Action hideFrost = null!;
    private float flashLeft;

    /// <summary>A bullet or a lightning strike coming from <paramref name="position"/>.</summary>
    public void OnShot(Vector3 position, float dmg, float multiplier, BulletType bulletType)
    {
        // Knock-back: from the hit point towards the ball, full strength only against the motion.
        collisionForce = KnockBack.From(tr.Position, position, rb2d.Velocity, bulletForceX, bulletForceY);

        if (dmg < 0f)
        {
            CloneBall();
        }
        else
        {
            CalculateDollarValue(dmg, multiplier);
            rb2d.AddForce(collisionForce + upHelperForce, Engine.Physics.ForceMode2D.Impulse);
        }

        HitHaptics();

        switch (bulletType)
        {
            case BulletType.Stun:
                Log.Debug("Stun");
                if (isStunned)
                {
                    stunTimer = 0f;
                }
                else
                {
                    BeginStun();
                }
                break;
            case BulletType.Lightning:
                Log.Debug("Lightning");
                StrikeLightning();
                break;
            case BulletType.Clone:
                Log.Debug("Clone");
                CloneBall();
                break;
        }

        StartHitFlash();
        hitSound?.Play(World);
    }

    /// <summary>Game time of the last chain-lightning strike that knocked this ball back.</summary>
    private double lightningLiftAt = double.NegativeInfinity;

    /// <summary>
    /// A chain lightning's strike (from below the ball, so its knock-back lifts it). Every strike
    /// raises the value, but only one strike in <see cref="lightningLiftSeconds"/> lifts the ball:
    /// each lightning strikes every ball on the board, so on a board whose turrets call several a
    /// second their lifts would add up to more than gravity and hold every ball under the ceiling.
    /// </summary>
    public void OnLightningStrike(Vector3 position, float dmg, float multiplier)
    {
        double now = World.Time.Time;
        if (now - lightningLiftAt >= lightningLiftSeconds)
        {
            lightningLiftAt = now;
            OnShot(position, dmg, multiplier, BulletType.Normal);
            return;
        }
        CalculateDollarValue(dmg, multiplier);
        HitHaptics();
        StartHitFlash();
        hitSound?.Play(World);
    }

    private void ForgetLightningLift() => lightningLiftAt = double.NegativeInfinity;

    /// <summary>A multiplier obstacle: the value rule with no damage.</summary>
    public void OnMultiplierHit(float multiply) => CalculateDollarValue(0f, multiply);

    /// <summary>
    /// The value rule: multiply when that gives more than adding the damage (the multiplier damped
    /// in the upper value brackets), otherwise add the damage truncated to a whole number.
    /// </summary>
    public void CalculateDollarValue(float dmg, float multiplier)
    {
        double v = dollarValue;
        if (v * multiplier > v + dmg)
        {
            float m = multiplier;
            float effective;
            if (v > 100000) effective = 1f + (m - 1f) * 0.015625f;
            else if (v > 50000) effective = 1f + (m - 1f) * 0.0625f;
            else if (v > 20000) effective = 1f + (m - 1f) / 6f;
            else if (v > 5000) effective = 1f + (m - 1f) * 0.5f;
            else effective = m;
            v *= effective;
        }
        else
        {
            v += TruncateDamage(dmg);
        }
        DollarValue = v;
    }

    /// <summary>Damage as the whole number it adds; out-of-range damage is held at the 32-bit limits.</summary>
    private static int TruncateDamage(float dmg)
    {
        if (float.IsNaN(dmg)) return 0;
        if (dmg >= int.MaxValue) return int.MaxValue;
        if (dmg <= int.MinValue) return int.MinValue;
        return (int)dmg;
    }

    // ---- clone -----------------------------------------------------------------------------------

    /// <summary>Splits the ball: a pooled copy of the same value pops out and the two part sideways.</summary>
    public void CloneBall()
    {
        var pooler = ObjectPooler.Instance;
        // Clones make balls that are shot and cloned again: past a crowd of balls a clone hit is
        // left out, or the board fills faster than the collector empties it.
        if (pooler is not null && pooler.m_PoolableObjectDictionary.TryGetValue(PooleableObject.Ball, out var pool)
            && pool.HandedOutCount >= maxBallsForClones)
            return;
        var copy = pooler?.SpawnObject(PooleableObject.Ball, tr.Position, 0f);
        var clone = copy?.GetComponent<BallNew>();
        if (clone is null) return;

        rb2d.Velocity = Vector2.Zero;
        rb2d.AngularVelocity = 0f;
        clone.BecomeCloneOf(this);
        clone.AddExternalForce(new Vector2(0.25f * bulletForceX, bulletForceX));
        AddExternalForce(new Vector2(-0.25f * bulletForceX, bulletForceX));
        GiveRandomSpin();
    }

    private void BecomeCloneOf(BallNew source)
    {
        tr = Transform;
        tr.DoKill();
        rb2d.Velocity = Vector2.Zero;
        rb2d.AngularVelocity = 0f;
        ResetStun();
        flashLeft = 0f;
        ForgetLightningLift();
        DollarValue = source.dollarValue;
        InitialPipeHit();
    }

    // ---- lightning -------------------------------------------------------------------------------

    private void StrikeLightning()
    {
        var template = ChainLightning ?? ChainLightningTemplate.Current;
        if (template is null)
        {
            if (!reportedNoLightning) Log.Warning("a Lightning hit found no chain-lightning template; the strike is skipped");
            reportedNoLightning = true;
            return;
        }
        World.Instantiate(template, Vector3.Zero, 0f);
    }

    // ---- stun ------------------------------------------------------------------------------------

    // The stun is stepped from the ball's own update rather than a routine of its own, so a hit
    // allocates nothing: its first step is the hit's frame, the next ones one a frame from the
    // frame after, and it ends on the first frame that finds the stun time spent.
    private long stunSteppedFrame;

    private void BeginStun()
    {
        isStunned = true;
        var pooler = ObjectPooler.Instance;
        pooler?.SpawnObject(PooleableObject.StunStartVfx, tr.Position, tr.Rotation);
        maxSpeed /= 6f;
        if (frostEffect is not null)
        {
            var frost = frostEffect.Transform;
            frost.DoKill();
            frostEffect.SetActive(true);
            frost.LocalScale = Vector3.Zero;
            frost.DoScale(Vector3.One, FrostTweenTime).SetEase(Ease.OutBack);
        }
        StepStun();
    }

    /// <summary>One frame of a stun: the spin held down and the time counted, or the stun's end once it is spent.</summary>
    private void StepStun()
    {
        stunSteppedFrame = Time.FrameCount;
        float stunTime = iceValues?.stunTime ?? IceValues.DefaultStunTime;
        if (stunTimer < stunTime)
        {
            float spin = rb2d.AngularVelocity;
            if (spin > StunSpinLimit || spin < -StunSpinLimit) rb2d.AngularVelocity = Math.Clamp(spin, -StunSpinLimit, StunSpinLimit);
            stunTimer += Time.DeltaTime;
            return;
        }

        stunTimer = 0f;
        ObjectPooler.Instance?.SpawnObject(PooleableObject.StunEndVfx, tr.Position, tr.Rotation);
        if (frostEffect is not null)
        {
            var frost = frostEffect.Transform;
            frost.DoKill();
            frost.DoScale(Vector3.Zero, FrostTweenTime).SetEase(Ease.InBack).OnComplete(hideFrost);
        }
        isStunned = false;
        maxSpeed = orginalMaxSpeed;
    }

    private void HideFrost() => frostEffect?.SetActive(false);

    // ---- haptics and flash -----------------------------------------------------------------------

    private void HitHaptics() => BallHitTimer.Hit(minFreq, maxFreq, maxHit);

    /// <summary>Haptic frequency of the current hit streak: 0.2 rising to 0.6 over 20 pulses.</summary>
    public float GetFreq() => BallHitTimer.Frequency(minFreq, maxFreq, maxHit);

    private void StartHitFlash()
    {
        if (meshRenderer is null || hitMaterial is null) return;
        meshRenderer.material = hitMaterial;
        flashLeft = hitRoutineTime;
    }

    protected override void Update()
    {
        if (isStunned && Time.FrameCount > stunSteppedFrame) StepStun();
        if (flashLeft <= 0f) return;
        flashLeft -= Time.DeltaTime;
        if (flashLeft <= 0f && meshRenderer is not null) meshRenderer.material = GetMaterial();
    }

    protected override void OnDisable()
    {
        // Routines stop with the object; the flash must not outlive a trip back to the pool either.
        if (flashLeft > 0f && meshRenderer is not null) meshRenderer.material = GetMaterial();
        flashLeft = 0f;
    }
}
