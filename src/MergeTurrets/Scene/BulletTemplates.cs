/*
 * Builds the objects a turret shot is made of and registers a pool for each kind. AddPools is the
 * way in: it walks the numbered families, then the cloner's, and AddFamily turns one family's six
 * kinds into six pools, each with a template and a count from TurretTuning. A template pairs a
 * name with a callback that adds components to an object, so looks, sounds and settings are
 * decided in those callbacks. Bullets, flashes and sounds also store their own kind, taken from
 * the same Family value as the pool's key. The two lightning templates are not pooled here and are
 * reached through their static fields.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The bullet families (one per turret level, 1..16, plus the cloner's): for each, the bullet,
/// its flying visual, the muzzle flash, the hit flash and the two sounds, and the pools that serve
/// them. Also the chain lightning and its arc.
/// </summary>
public static class BulletTemplates
{
    /// <summary>
    /// Must match the numbered arms of Kinds, because AddPools and BulletPerLevel both loop up to
    /// it. At 17 both would reach Kinds(17) and throw; at 15 family 16 would get no pools.
    /// </summary>
    public const int FamilyCount = 16;

    /// <summary>The six pool kinds of one family.</summary>
    public readonly record struct Family(
        PooleableObject Bullet, PooleableObject Visual, PooleableObject Muzzle,
        PooleableObject Explosion, PooleableObject MuzzleSound, PooleableObject ExplosionSound);

    /// <summary>Family <paramref name="number"/> (1..16).</summary>
    public static Family Kinds(int number) => number switch
    {
        1 => new(PooleableObject.Bullet1, PooleableObject.BulletVisual1, PooleableObject.Muzzle1, PooleableObject.Explosion1, PooleableObject.MuzzleSound1, PooleableObject.ExplosionSound1),
        2 => new(PooleableObject.Bullet2, PooleableObject.BulletVisual2, PooleableObject.Muzzle2, PooleableObject.Explosion2, PooleableObject.MuzzleSound2, PooleableObject.ExplosionSound2),
        3 => new(PooleableObject.Bullet3, PooleableObject.BulletVisual3, PooleableObject.Muzzle3, PooleableObject.Explosion3, PooleableObject.MuzzleSound3, PooleableObject.ExplosionSound3),
        4 => new(PooleableObject.Bullet4, PooleableObject.BulletVisual4, PooleableObject.Muzzle4, PooleableObject.Explosion4, PooleableObject.MuzzleSound4, PooleableObject.ExplosionSound4),
        5 => new(PooleableObject.Bullet5, PooleableObject.BulletVisual5, PooleableObject.Muzzle5, PooleableObject.Explosion5, PooleableObject.MuzzleSound5, PooleableObject.ExplosionSound5),
        6 => new(PooleableObject.Bullet6, PooleableObject.BulletVisual6, PooleableObject.Muzzle6, PooleableObject.Explosion6, PooleableObject.MuzzleSound6, PooleableObject.ExplosionSound6),
        7 => new(PooleableObject.Bullet7, PooleableObject.BulletVisual7, PooleableObject.Muzzle7, PooleableObject.Explosion7, PooleableObject.MuzzleSound7, PooleableObject.ExplosionSound7),
        8 => new(PooleableObject.Bullet8, PooleableObject.BulletVisual8, PooleableObject.Muzzle8, PooleableObject.Explosion8, PooleableObject.MuzzleSound8, PooleableObject.ExplosionSound8),
        9 => new(PooleableObject.Bullet9, PooleableObject.BulletVisual9, PooleableObject.Muzzle9, PooleableObject.Explosion9, PooleableObject.MuzzleSound9, PooleableObject.ExplosionSound9),
        10 => new(PooleableObject.Bullet10, PooleableObject.BulletVisual10, PooleableObject.Muzzle10, PooleableObject.Explosion10, PooleableObject.MuzzleSound10, PooleableObject.ExplosionSound10),
        11 => new(PooleableObject.Bullet11, PooleableObject.BulletVisual11, PooleableObject.Muzzle11, PooleableObject.Explosion11, PooleableObject.MuzzleSound11, PooleableObject.ExplosionSound11),
        12 => new(PooleableObject.Bullet12, PooleableObject.BulletVisual12, PooleableObject.Muzzle12, PooleableObject.Explosion12, PooleableObject.MuzzleSound12, PooleableObject.ExplosionSound12),
        13 => new(PooleableObject.Bullet13, PooleableObject.Bulletvisual13, PooleableObject.Muzzle13, PooleableObject.Explosion13, PooleableObject.MuzzleSound13, PooleableObject.ExplosionSound13),
        14 => new(PooleableObject.Bullet14, PooleableObject.BulletVisual14, PooleableObject.Muzzle14, PooleableObject.Explosion14, PooleableObject.MuzzleSound14, PooleableObject.ExplosionSound14),
        15 => new(PooleableObject.Bullet15, PooleableObject.BulletVisual15, PooleableObject.Muzzle15, PooleableObject.Explosion15, PooleableObject.MuzzleSound15, PooleableObject.ExplosionSound15),
        16 => new(PooleableObject.Bullet16, PooleableObject.BulletVisual16, PooleableObject.Muzzle16, PooleableObject.Explosion16, PooleableObject.MuzzleSound16, PooleableObject.ExplosionSound16),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "bullet families are 1..16"),
    };

    /// <summary>
    /// The cloner has no family number, so Kinds never returns it and AddPools has to add it by a
    /// separate call.
    /// </summary>
    public static readonly Family Cloner = new(PooleableObject.CloneBullet, PooleableObject.CloneBulletVisual, PooleableObject.CloneMuzzle,
        PooleableObject.CloneExplosion, PooleableObject.CloneMuzzleSound, PooleableObject.CloneExplosionSound);

    /// <summary>The bullet kind fired at each turret level 0..15.</summary>
    public static PooleableObject[] BulletPerLevel()
    {
        // Levels count from 0 and families from 1, so slot i takes family i + 1: level 0 gives
        // Bullet1 and level 15 gives Bullet16. Each call fills a new array, so a caller that
        // changes its copy affects no other.
        var kinds = new PooleableObject[FamilyCount];
        for (int i = 0; i < FamilyCount; i++) kinds[i] = Kinds(i + 1).Bullet;
        return kinds;
    }

    /// <summary>Adds the pools of every family and the cloner's to a scene's pool table.</summary>
    public static void AddPools(PoolableObjectDictionary pools, GameWorld world)
    {
        // Colour and shot pitch are looked up by the family number itself; only the tier lookup
        // shifts to a zero-based index.
        for (int f = 1; f <= FamilyCount; f++)
            AddFamily(pools, world, Kinds(f), TurretLooks.FamilyColor(f), Tier(f), TurretTuning.ShotPitch(f));
        // The cloner's tier is fixed at 1 instead of looked up, which makes its slug 0.125 wide
        // and 0.33 long.
        AddFamily(pools, world, Cloner, TurretLooks.ClonerColor, 1, TurretTuning.ClonerShotPitch);
    }

    /// <summary>
    /// Family 1 asks for index 0 and family 16 for index 15. Passing the family number unshifted
    /// would size each slug by the next level's tier.
    /// </summary>
    private static int Tier(int family) => TurretLooks.Tier(family - 1);

    /// <summary>
    /// The tier reaches only the flying visual and the pitch only the muzzle sound, while the
    /// colour goes to the visual and both flashes.
    /// </summary>
    private static void AddFamily(PoolableObjectDictionary pools, GameWorld world, Family k, Color color, int tier, float pitch)
    {
        // Bullets and their visuals are kept in separate pools of equal size; change the count for
        // one and the other needs the same change to stay paired.
        pools.Add(k.Bullet, new Pool(BulletTemplate(k), TurretTuning.BulletPoolCount));
        pools.Add(k.Visual, new Pool(VisualTemplate(k.Visual, color, tier), TurretTuning.BulletPoolCount));
        pools.Add(k.Muzzle, new Pool(FlashTemplate(k.Muzzle, color, muzzle: true), TurretTuning.EffectPoolCount));
        pools.Add(k.Explosion, new Pool(FlashTemplate(k.Explosion, color, muzzle: false), TurretTuning.EffectPoolCount));
        // The clip is fetched while the pools are being added and then held by the template's
        // callback, so sounds built later do not look it up again. Families share the Shot clip
        // and are told apart by pitch alone.
        pools.Add(k.MuzzleSound, new Pool(SoundTemplate(k.MuzzleSound, world.Audio.GetClip(GameSounds.Shot), TurretTuning.ShotVolume, pitch), TurretTuning.SoundPoolCount));
        // Hits use one clip, volume and pitch for every family, the cloner included.
        pools.Add(k.ExplosionSound, new Pool(SoundTemplate(k.ExplosionSound, world.Audio.GetClip(GameSounds.Hit), TurretTuning.HitVolume, 1f), TurretTuning.SoundPoolCount));
    }

    public static ObjectTemplate BulletTemplate(Family k) => new(k.Bullet.ToString(), go =>
    {
        // The bullet object gets no shapes or audio of its own. It names the other five kinds of
        // its family instead, so their pools have to be registered along with the bullet's, as
        // AddFamily does.
        go.AddComponent(new PelkoBullet
        {
            poolableType = k.Bullet,
            visual = k.Visual,
            muzzle = k.Muzzle,
            hitFx = k.Explosion,
            muzzleSfx = k.MuzzleSound,
            explosionSfx = k.ExplosionSound,
            speed = TurretTuning.BulletSpeed,
            layersToCheck = PhysicsSetup.BallMask,
        });
    });

    /// <summary>A glowing slug along +y, longer and wider for the bigger guns.</summary>
    public static ObjectTemplate VisualTemplate(PooleableObject kind, Color color, int tier) => new(kind.ToString(), go =>
    {
        // Tier 0 gives a slug 0.11 by 0.3, and each tier adds 0.015 to the width and 0.03 to the
        // length. The shapes below scale from these two values, so the glow and core keep their
        // proportions.
        float width = 0.11f + 0.015f * tier;
        float length = 0.3f + 0.03f * tier;
        var shapes = go.AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.BulletOrder });
        shapes.Add(Shape.Disc(width * 1.5f, color.WithAlpha(0.28f)));
        // The halo is shifted back so that it trails. At tier 1 the slug spans y from -0.165 to
        // 0.165 and the halo from -0.297 to 0.132, leaving the tip bare. Its corner radius is half
        // its width, which rounds the ends fully.
        shapes.Add(Shape.Box(new Vector2(width * 1.6f, length * 1.3f), color.WithAlpha(0.35f), width * 0.8f, new Vector2(0f, -length * 0.25f)));
        shapes.Add(Shape.Box(new Vector2(width, length), TurretLooks.Lighter(color, 0.35f), width * 0.5f));
        // Added last so that the white core lies over the coloured slug and the glow.
        shapes.Add(Shape.Disc(width * 0.42f, Color.White, new Vector2(0f, length * 0.2f)));
    });

    /// <summary>A muzzle flash (a small bright burst) or a hit flash (a ring that spreads and fades).</summary>
    public static ObjectTemplate FlashTemplate(PooleableObject kind, Color color, bool muzzle) => new(kind.ToString(), go =>
    {
        var shapes = go.AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.EffectOrder });
        if (muzzle)
        {
            shapes.Add(Shape.Disc(0.2f, TurretLooks.Lighter(color, 0.3f).WithAlpha(0.75f), new Vector2(0f, 0.05f)));
            // The spike points along +y, up to 0.38, the same forward direction as the slug, so a
            // muzzle flash must be turned with the shot. The hit flash is made of centred circles
            // and looks the same at any angle.
            shapes.Add(Shape.Polygon(new[] { new Vector2(-0.09f, 0f), new Vector2(0f, 0.38f), new Vector2(0.09f, 0f) }, Color.White.WithAlpha(0.85f)));
            shapes.Add(Shape.Disc(0.09f, Color.White));
        }
        else
        {
            shapes.Add(Shape.Disc(0.3f, TurretLooks.Lighter(color, 0.55f).WithAlpha(0.45f)));
            // The ring is always 0.1 thick, measured inward, so HitRingOuterRadius has to stay
            // above 0.1 for the hole to remain.
            shapes.Add(Shape.Ring(TurretTuning.HitRingOuterRadius - 0.1f, TurretTuning.HitRingOuterRadius, TurretLooks.Lighter(color, 0.2f)));
            shapes.Add(Shape.Disc(0.13f, Color.White));
        }
        // This is the kind the flash is pooled under, so it must be the same one AddFamily uses as
        // the key.
        go.AddComponent(new SpawnableParticleSystemHelper { pooleableType = kind });
        // Both flashes run on the same component; only the lifetime and the start and end scales
        // set a muzzle flash apart from a hit flash.
        go.AddComponent(new BulletEffect
        {
            lifetime = muzzle ? TurretTuning.MuzzleFlashLifetime : TurretTuning.HitFlashLifetime,
            startScale = muzzle ? TurretTuning.MuzzleFlashStartScale : TurretTuning.HitFlashStartScale,
            endScale = muzzle ? TurretTuning.MuzzleFlashEndScale : TurretTuning.HitFlashEndScale,
        });
    });

    /// <summary>
    /// The clip may be null and is handed to the AudioSource unchanged, so a missing sound does not
    /// stop the template from being made.
    /// </summary>
    public static ObjectTemplate SoundTemplate(PooleableObject kind, AudioClip? clip, float volume, float pitch) => new(kind.ToString(), go =>
    {
        // The source is created first because PoolableSound is given a direct reference to it.
        var source = go.AddComponent(new AudioSource { Clip = clip, Volume = volume, Pitch = pitch });
        go.AddComponent(new PoolableSound { pooleableObjectType = kind, audioSource = source });
    });

    /// <summary>The chain lightning a Lightning hit creates (a ball's ChainLightning template).</summary>
    public static readonly ObjectTemplate ChainLightning = new("ChainLightning", go =>
    {
        // LightningArc is declared further down, and static fields are initialized in textual
        // order. Reading it inside the callback, rather than while this field is initialized, is
        // what keeps it from being null.
        go.AddComponent(new ChainLightning { lightning = LightningArc });
    });

    /// <summary>One bolt of a chain lightning; it fades and removes itself.</summary>
    public static readonly ObjectTemplate LightningArc = new("LightningArc", go =>
    {
        // The renderer starts with no shapes; this template sets only its sorting order and the
        // arc's lifetime.
        go.AddComponent(new ShapeRenderer { SortingOrder = TurretTuning.LightningOrder });
        go.AddComponent(new LightningArc { lifetime = TurretTuning.LightningArcLifetime });
    });
}
