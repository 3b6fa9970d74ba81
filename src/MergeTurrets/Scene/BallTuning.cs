using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Scene;

/// <summary>
/// Every number of the ball, its pipes and the board's feel, in one place. World units (y up,
/// the view 16 high and 9 wide), seconds, masses in the body's own units. Changing a value here
/// changes the whole game: the ball template, the pipe deflectors, the walls and the dropper
/// fallback all read it.
/// </summary>
public static class BallTuning
{
    // ---- the body ------------------------------------------------------------------------------

    /// <summary>Radius of the ball's disc at local scale 1; the transform scale sizes it.</summary>
    public const float ColliderRadius = 0.5f;

    /// <summary>
    /// Share of the world's gravity on a live ball. Low, so a ball drifts down the board for
    /// about four to five seconds and the turrets get several shots at it.
    /// </summary>
    public const float Gravity = 0.32f;

    /// <summary>Air drag of a live ball: knock-backs die away within a second or so.</summary>
    public const float Drag = 0.35f;

    /// <summary>Mass of a live ball; knock-back impulses are divided by it.</summary>
    public const float Mass = 1f;

    /// <summary>Gravity of a ball still in the pipe: it drops onto the deflector briskly.</summary>
    public const float PipeGravity = 1f;

    /// <summary>Speed limit of a live ball (a stun divides it by 6).</summary>
    public const float MaxSpeed = 6.5f;

    /// <summary>Bounce of the ball itself; the board's shapes add theirs.</summary>
    public const float BallBounciness = 0.45f;
    public const float BallFriction = 0.1f;

    /// <summary>Slows the spin a little, so balls tumble rather than whirl forever.</summary>
    public const float AngularDrag = 0.4f;

    // ---- hits ----------------------------------------------------------------------------------

    /// <summary>Knock-back of a hit along x (also the strength of a clone's sideways push).</summary>
    public const float BulletForceX = 2.2f;

    /// <summary>Knock-back of a hit along y.</summary>
    public const float BulletForceY = 2.6f;

    /// <summary>A small lift added to every knock-back, so hit balls hang in the board longer.</summary>
    public static readonly Vector2 UpHelperForce = new(0f, 0.6f);

    /// <summary>
    /// A ball lifted by a chain lightning is not lifted by another for this long (its value still
    /// rises with every strike). A lightning strikes every ball on the board from below; a strong
    /// board at double fire rate calls several a second, and their lifts (about 1.7 to 2.7 units a
    /// second each) held hundreds of balls in the top corners, pushed the same way every time.
    /// One lift in 1.5 s is less than gravity takes away (about 3.1 units a second each second).
    /// </summary>
    public const float LightningLiftSeconds = 1.5f;

    // ---- look by value ---------------------------------------------------------------------------

    /// <summary>Local scale of the smallest (value 1) and the largest ball.</summary>
    public const float MinScale = 0.62f;
    public const float MaxScale = 1.05f;

    /// <summary>
    /// Normalised value (value ÷ 100000) to the share of the scale range. Most of the growth is in
    /// the first few hundred dollars, where the player sees values change most.
    /// </summary>
    public static ScaleCurve MakeScaleCurve() => new(
        new Vector2(0f, 0f),
        new Vector2(0.0001f, 0.06f),   // 10
        new Vector2(0.0003f, 0.14f),   // 30
        new Vector2(0.003f, 0.32f),    // 300
        new Vector2(0.01f, 0.45f),     // 1000
        new Vector2(0.03f, 0.58f),     // 3000
        new Vector2(0.1f, 0.72f),      // 10000
        new Vector2(0.3f, 0.86f),      // 30000
        new Vector2(1f, 1f));          // 100000

    /// <summary>Value thresholds of the colour brackets (a ball above a threshold takes the next colour).</summary>
    public static double[] MaterialLevelSpaces() => new double[] { 10, 30, 100, 300, 1000, 3000, 10000, 30000, 100000 };

    /// <summary>One colour set per bracket of <see cref="MaterialLevelSpaces"/>, cool to hot to gold.</summary>
    public static BallMaterial[] ValueMaterials() => new[]
    {
        BallMaterial.Of("E9EEF5", "9AA7BC"),  // up to 10: pearl
        BallMaterial.Of("7FD3FF", "2B8FD6"),  // sky
        BallMaterial.Of("5EE0B0", "1F9E73"),  // mint
        BallMaterial.Of("B8E65A", "6E9E1E"),  // lime
        BallMaterial.Of("FFD84D", "D19A12"),  // yellow
        BallMaterial.Of("FFA24A", "D4621A"),  // orange
        BallMaterial.Of("FF6B6B", "C22F3C"),  // red
        BallMaterial.Of("FF6FD0", "B8268E"),  // pink
        BallMaterial.Of("B68CFF", "6A3FD1"),  // violet
        BallMaterial.Of("FFE9A6", "C8951E", ink: "5A3A00"), // above 100000: gold
    };

    /// <summary>The flash of a hit: nearly white with a warm rim.</summary>
    public static BallMaterial HitMaterial() => BallMaterial.Of("FFFFFF", "FFE08A", ink: "4A3A10");

    /// <summary>One decoration per bracket of the ball's value thresholds (30, 300, 1000, …).</summary>
    public static BallMesh[] ValueMeshes() => new[]
    {
        new BallMesh(studs: 0, innerRing: false, crown: false),
        new BallMesh(studs: 0, innerRing: true, crown: false),
        new BallMesh(studs: 3, innerRing: true, crown: false),
        new BallMesh(studs: 4, innerRing: true, crown: false),
        new BallMesh(studs: 5, innerRing: true, crown: false),
        new BallMesh(studs: 6, innerRing: true, crown: false),
        new BallMesh(studs: 8, innerRing: true, crown: false),
        new BallMesh(studs: 8, innerRing: true, crown: true),
    };

    /// <summary>Colours of the merge effect's fake balls, one per turret level.</summary>
    public static BallMaterial[] FakeBallMaterials()
    {
        var materials = ValueMaterials();
        var result = new BallMaterial[30];
        for (int i = 0; i < result.Length; i++) result[i] = materials[i % materials.Length];
        return result;
    }

    // ---- stun --------------------------------------------------------------------------------

    public static readonly Color FrostFill = new(0.72f, 0.92f, 1f, 0.55f);
    public static readonly Color FrostRim = new(0.92f, 0.98f, 1f, 0.95f);
    public static readonly Color FrostShard = new(1f, 1f, 1f, 0.9f);

    /// <summary>How long the burst at the start and the end of a stun plays.</summary>
    public const float StunVfxLifetime = 0.35f;

    // ---- pipes, deflectors, board ----------------------------------------------------------------

    /// <summary>Tilt of the deflectors under the pipe mouths: each throws its balls towards the middle.</summary>
    public const float FirstDeflectorRotation = -24f;
    public const float SecondDeflectorRotation = 24f;

    /// <summary>The deflector plank, and how far under the pipe mouth it sits.</summary>
    public static readonly Vector2 DeflectorSize = new(0.9f, 0.16f);
    public const float DeflectorDrop = 0.75f;
    public const float DeflectorBounciness = 0.35f;

    /// <summary>Bounce of the side walls, the ceiling and the pegs.</summary>
    public const float WallBounciness = 0.55f;
    public const float PegBounciness = 0.7f;
    public const float PegRadius = 0.16f;

    /// <summary>The drop interval when no level-up manager is there to say it (the first drop-speed level).</summary>
    public const double FallbackDropInterval = 1.2;

    /// <summary>Ready balls in the pool at start; it grows by itself when a busy board needs more.</summary>
    public const int BallPoolSize = 60;

    // ---- sound ---------------------------------------------------------------------------------

    /// <summary>Loudness of the pop a hit ball makes, and the shortest time between two pops.</summary>
    public const float PopVolume = 0.45f;
    public const float PopMinInterval = 0.035f;

    /// <summary>A live ball slower than this (units per second) counts as resting.</summary>
    public const float StuckSpeed = 0.05f;
    /// <summary>Seconds of rest before a ball is nudged off whatever holds it.</summary>
    public const float StuckSeconds = 1.5f;
    /// <summary>Speed of the sideways nudge.</summary>
    public const float StuckNudgeSpeed = 1.5f;

    /// <summary>
    /// With this many balls out, a clone hit makes no clone. Without a limit clones of clones
    /// pile up on a strong board (over a thousand balls), income falls and the frame time climbs.
    /// </summary>
    public const int MaxBallsForClones = 120;
}
