namespace MergeTurrets.Scene;

/// <summary>
/// The numbers of turrets, bullets and their effects that the game's rules leave open, in one
/// place: speeds, radii, effect lifetimes, sound levels and pool sizes. Orientation convention:
/// a turret's head, muzzle and bullets point along their local +y (up); the head turns its up
/// axis to the aim point, the muzzle copies the head's turn, and a bullet copies the muzzle's
/// and flies along its up axis.
/// </summary>
public static class TurretTuning
{
    /// <summary>Bullet flight speed (world units per second); the turrets lead their aim for 20.</summary>
    public const float BulletSpeed = 20f;

    /// <summary>Radius of the circle that picks a turret up (world units, turret scale 1).</summary>
    public const float PickRadius = 0.55f;

    /// <summary>Width and look of the range circle shown while dragging.</summary>
    public const float RangeRingWidth = 0.05f;
    public const float RangeRingAlpha = 0.55f;
    public const float RangeFillAlpha = 0.08f;

    // Effects (seconds of game time, and the scale they grow through).
    public const float MuzzleFlashLifetime = 0.07f;
    public const float MuzzleFlashStartScale = 0.7f;
    public const float MuzzleFlashEndScale = 1.1f;
    public const float HitFlashLifetime = 0.22f;
    public const float HitFlashStartScale = 0.45f;
    public const float HitFlashEndScale = 1.35f;
    /// <summary>Outer radius of the hit flash's ring at scale 1, world units.</summary>
    public const float HitRingOuterRadius = 0.44f;
    public const float LightningArcLifetime = 0.35f;

    // Sounds: volume of a shot and a hit; shot pitch falls from the smallest to the biggest gun.
    public const float ShotVolume = 0.18f;
    public const float HitVolume = 0.22f;
    public const float ShotPitchSmallest = 1.3f;
    public const float ShotPitchBiggest = 0.7f;
    public const float ClonerShotPitch = 1.6f;

    // Pools: copies made when the scene starts, per kind of one bullet family.
    public const int BulletPoolCount = 4;
    public const int EffectPoolCount = 2;
    public const int SoundPoolCount = 2;

    // Draw order in the world.
    public const int RangeDiscOrder = 5;
    public const int TurretBaseOrder = 10;
    public const int TurretBarrelOrder = 11;
    public const int TurretHeadOrder = 12;
    public const int TurretBadgeOrder = 13;
    public const int BulletOrder = 30;
    public const int EffectOrder = 31;
    public const int LightningOrder = 32;

    /// <summary>Shot pitch of a bullet family (1..16).</summary>
    public static float ShotPitch(int family) =>
        ShotPitchSmallest + (ShotPitchBiggest - ShotPitchSmallest) * Math.Clamp(family - 1, 0, 15) / 15f;
}
