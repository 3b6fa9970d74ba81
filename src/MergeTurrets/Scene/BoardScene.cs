using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Progression;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// Builds the board into a world: camera, walls and ceiling, pegs, the two pipes with their
/// deflectors, the collector's line, the pooler with the ball and effect pools, the dropper
/// with the second pipe's unlock button, and the small scene objects the balls rely on (hit
/// timer, pop pitcher). Call it inside a scene build so every creation callback runs after the
/// whole board exists.
/// </summary>
public static class BoardScene
{
    public static readonly Color Sky = Color.FromHex("1B2233");
    private static readonly Color Panel = Color.FromHex("222B40");
    private static readonly Color PanelEdge = Color.FromHex("2B3652");
    private static readonly Color Wall = Color.FromHex("3A4868");
    private static readonly Color WallEdge = Color.FromHex("56668C");
    private static readonly Color Peg = Color.FromHex("5C6B8A");
    private static readonly Color PegTop = Color.FromHex("8A98B8");
    private static readonly Color PipeBody = Color.FromHex("5C6B8A");
    private static readonly Color PipeShine = Color.FromHex("7D8BAA");
    private static readonly Color PipeLip = Color.FromHex("3F4A63");
    private static readonly Color PipeInside = Color.FromHex("161C2B");
    private static readonly Color Deflector = Color.FromHex("F2C14E");
    private static readonly Color DeflectorEdge = Color.FromHex("B8871C");

    public const int BackdropSortingOrder = 0;
    public const int WallSortingOrder = 5;
    public const int PipeSortingOrder = 20;

    private const float WallThickness = 0.6f;
    private const float CeilingY = 6.95f;

    /// <summary>
    /// Pegs of the upper board, where balls from both pipes cross, and bumpers half in the walls.
    /// Every gap the upper three leave (to the walls, to the deflectors) is wider than the largest
    /// ball: a narrower one closes off the space above it, and a ball that grows up there never
    /// gets out again.
    /// </summary>
    private static readonly Vector2[] Pegs =
    {
        new(0f, 4.75f), new(-2.6f, 4.2f), new(2.6f, 4.2f),
        new(BoardLayout.WallLeft, 2.6f), new(BoardLayout.WallRight, 1.4f),
        new(BoardLayout.WallLeft, 0.2f), new(BoardLayout.WallRight, -1.0f),
        new(BoardLayout.WallLeft, -2.2f), new(BoardLayout.WallRight, -3.4f),
    };

    /// <summary>The mixer group of the balls' sounds; its "pitch" is driven by the pop pitcher.</summary>
    public static AudioMixer BallMixer { get; } = new("Balls");

    /// <summary>The pipe objects, for those who build on the board.</summary>
    public sealed class Board
    {
        public GameObject Root = null!;
        public BallKiller Collector = null!;
        public BallDropperNew Dropper = null!;
        public ObjectPooler Pooler = null!;
        public GameObject SecondPipe = null!;
        public BallBouncePoint FirstDeflector = null!;
        public BallBouncePoint SecondDeflector = null!;
        public SecondPipeButton UnlockButton = null!;
    }

    /// <summary>Tweens made at the board's load: more than a full board keeps going at once (recoils, labels, pops).</summary>
    public const int BoardTweens = 512;

    /// <summary>The scene registered as a scene builder.</summary>
    public static void BuildScene(GameWorld world) => Build(world);

    public static Board Build(GameWorld world, Action<PoolableObjectDictionary>? morePools = null)
    {
        PhysicsSetup.Apply(world.Physics);
        world.Tweens.Reserve(BoardTweens);
        world.MainCamera.OrthographicSize = BoardLayout.CameraSize;
        world.MainCamera.BackgroundColor = Sky;

        var board = new Board();
        var root = world.CreateObject("Board");
        board.Root = root;

        // Pools first: the dropper takes balls from them on its first frame.
        var hitSound = new BallSound(GameSounds.Pop, BallMixer, BallTuning.PopVolume, BallTuning.PopMinInterval, raisesPitch: true);
        var pooler = new ObjectPooler();
        BallTemplates.AddPools(pooler.m_PoolableObjectDictionary, hitSound);
        morePools?.Invoke(pooler.m_PoolableObjectDictionary);
        board.Pooler = world.CreateObject("ObjectPooler").AddComponent(pooler);

        if (LevelUpProgressManager.Instance is null) world.CreateObject("LevelUpProgressManager").AddComponent<LevelUpProgressManager>();

        BuildBackdrop(root);
        BuildWalls(root);
        BuildPegs(root);
        board.Collector = CollectorScene.Build(root);

        var firstPipe = BuildPipe(root, "FirstPipe", BoardLayout.FirstPipeMouth, BallTuning.FirstDeflectorRotation, out board.FirstDeflector);
        _ = firstPipe;
        board.SecondPipe = BuildPipe(root, "SecondPipe", BoardLayout.SecondPipeMouth, BallTuning.SecondDeflectorRotation, out board.SecondDeflector);

        root.CreateChild("BallLabels").AddComponent(new BallLabelLayer { SortingOrder = BallTemplates.LabelSortingOrder + 1 });
        root.CreateChild("BallHitTimer").AddComponent<BallHitTimer>();
        var pitcher = root.CreateChild("PopSoundPitcher").AddComponent<PopSoundPitcher>();
        pitcher.audioMixer = BallMixer;

        board.UnlockButton = SecondPipeButton.Create(world, BoardLayout.SecondPipeMouth);
        var dropper = root.CreateChild("BallDropper").AddComponent<BallDropperNew>();
        dropper.initializePosition = new Vector3(BoardLayout.FirstPipeMouth, 0f);
        dropper.initializePosition2 = new Vector3(BoardLayout.SecondPipeMouth, 0f);
        dropper.secondPipe = board.SecondPipe;
        dropper.fallbackFrequency = BallTuning.FallbackDropInterval;
        dropper.specialBallTemplate = SpecialBallTemplate.Create();
        board.UnlockButton.Bind(dropper);
        board.Dropper = dropper;
        return board;
    }

    // ---- pieces ----------------------------------------------------------------------------------

    private static void BuildBackdrop(GameObject root)
    {
        var go = root.CreateChild("Backdrop");
        var shapes = go.AddComponent<ShapeRenderer>();
        shapes.SortingOrder = BackdropSortingOrder;
        float width = BoardLayout.WallRight - BoardLayout.WallLeft;
        float bottom = BoardLayout.CollectorY - 0.2f;
        float height = CeilingY - bottom;
        var center = new Vector2(0f, bottom + height * 0.5f);
        AddFrame(shapes, center, new Vector2(width + 0.2f, height + 0.2f), 0.35f, 0.3f, PanelEdge);
        shapes.Add(Shape.Box(new Vector2(width, height), Panel, 0.3f, center));
        // Faint rows that give the eye a sense of depth and speed.
        for (float y = 5.5f; y > BoardLayout.CollectorY; y -= 1.2f)
            shapes.Add(Shape.Line(new Vector2(BoardLayout.WallLeft + 0.3f, y), new Vector2(BoardLayout.WallRight - 0.3f, y), 0.025f, PanelEdge));
    }

    /// <summary>
    /// The rim of a rounded box, <paramref name="depth"/> deep: side strips and corner quarters,
    /// meant to sit under a panel that covers its middle. Same outline as the whole box, a fraction
    /// of the pixels to fill.
    /// </summary>
    private static void AddFrame(ShapeRenderer shapes, Vector2 center, Vector2 size, float corner, float depth, Color color)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        float ix = hx - corner, iy = hy - corner; // corner centres
        shapes.Add(Shape.Box(new Vector2(2f * ix, depth), color, 0f, center + new Vector2(0f, hy - depth * 0.5f)));
        shapes.Add(Shape.Box(new Vector2(2f * ix, depth), color, 0f, center + new Vector2(0f, -hy + depth * 0.5f)));
        shapes.Add(Shape.Box(new Vector2(depth, 2f * iy), color, 0f, center + new Vector2(-hx + depth * 0.5f, 0f)));
        shapes.Add(Shape.Box(new Vector2(depth, 2f * iy), color, 0f, center + new Vector2(hx - depth * 0.5f, 0f)));
        shapes.Add(Shape.Ring(0f, corner, color, 0f, 90f, center + new Vector2(ix, iy)));
        shapes.Add(Shape.Ring(0f, corner, color, 90f, 90f, center + new Vector2(-ix, iy)));
        shapes.Add(Shape.Ring(0f, corner, color, 180f, 90f, center + new Vector2(-ix, -iy)));
        shapes.Add(Shape.Ring(0f, corner, color, 270f, 90f, center + new Vector2(ix, -iy)));
    }

    private static void BuildWalls(GameObject root)
    {
        float top = CeilingY + 0.5f, bottom = BoardLayout.KillY - 1f; // the HUD strip above stays open sky
        float height = top - bottom;
        float midY = (top + bottom) * 0.5f;
        AddWall(root, "LeftWall", new Vector2(BoardLayout.WallLeft - WallThickness * 0.5f, midY), new Vector2(WallThickness, height), true);
        AddWall(root, "RightWall", new Vector2(BoardLayout.WallRight + WallThickness * 0.5f, midY), new Vector2(WallThickness, height), true);
        float ceilingWidth = BoardLayout.WallRight - BoardLayout.WallLeft + 2f * WallThickness;
        AddWall(root, "Ceiling", new Vector2(0f, CeilingY + 0.25f), new Vector2(ceilingWidth, 0.5f), false);
    }

    private static void AddWall(GameObject root, string name, Vector2 center, Vector2 size, bool drawn)
    {
        var go = root.CreateChild(name, new Vector3(center, 0f));
        go.Layer = PhysicsSetup.BoardLayer;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Bounciness = BallTuning.WallBounciness;
        box.Friction = 0.05f;
        var shapes = go.AddComponent<ShapeRenderer>();
        shapes.SortingOrder = WallSortingOrder;
        if (drawn)
        {
            shapes.Add(Shape.Box(size, Wall, 0.12f));
            float inner = center.X < 0f ? size.X * 0.5f - 0.05f : -size.X * 0.5f + 0.05f;
            shapes.Add(Shape.Box(new Vector2(0.1f, size.Y), WallEdge, 0.05f, new Vector2(inner, 0f)));
        }
        else
        {
            shapes.Add(Shape.Box(size, Wall, 0.1f));
            shapes.Add(Shape.Box(new Vector2(size.X, 0.08f), WallEdge, 0.04f, new Vector2(0f, -size.Y * 0.5f + 0.04f)));
        }
    }

    private static void BuildPegs(GameObject root)
    {
        var holder = root.CreateChild("Pegs");
        for (int i = 0; i < Pegs.Length; i++)
        {
            bool inWall = MathF.Abs(Pegs[i].X) >= BoardLayout.WallRight - 0.01f;
            float radius = inWall ? BallTuning.PegRadius * 2.2f : BallTuning.PegRadius;
            var go = holder.CreateChild("Peg", new Vector3(Pegs[i], 0f));
            go.Layer = PhysicsSetup.BoardLayer;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = radius;
            circle.Bounciness = BallTuning.PegBounciness;
            circle.Friction = 0.05f;
            var shapes = go.AddComponent<ShapeRenderer>();
            shapes.SortingOrder = WallSortingOrder + 1;
            shapes.Add(Shape.Disc(radius, Peg));
            shapes.Add(Shape.Disc(radius * 0.45f, PegTop, new Vector2(-radius * 0.25f, radius * 0.25f)));
        }
    }

    /// <summary>A pipe from above the screen down to its mouth, with the deflector under the mouth.</summary>
    private static GameObject BuildPipe(GameObject root, string name, Vector2 mouth, float deflectorRotation, out BallBouncePoint deflector)
    {
        var pipe = root.CreateChild(name, new Vector3(mouth, 0f));
        var art = pipe.AddComponent<ShapeRenderer>();
        art.SortingOrder = PipeSortingOrder;
        const float Width = 0.86f, Top = 1.3f; // from the mouth up into the HUD strip
        art.Add(Shape.Box(new Vector2(Width, Top), PipeBody, 0.08f, new Vector2(0f, Top * 0.5f + 0.15f)));
        art.Add(Shape.Box(new Vector2(0.14f, Top), PipeShine, 0.06f, new Vector2(-Width * 0.28f, Top * 0.5f + 0.15f)));
        art.Add(Shape.Box(new Vector2(Width + 0.28f, 0.36f), PipeLip, 0.12f, new Vector2(0f, 0.2f)));
        art.Add(Shape.Box(new Vector2(Width - 0.18f, 0.12f), PipeInside, 0.05f, new Vector2(0f, 0.06f)));

        var plank = pipe.CreateChild("Deflector", new Vector3(0f, -BallTuning.DeflectorDrop, 0f));
        plank.Transform.Rotation = deflectorRotation;
        plank.Layer = PhysicsSetup.BoardLayer;
        var box = plank.AddComponent<BoxCollider2D>();
        box.Size = BallTuning.DeflectorSize;
        box.Bounciness = BallTuning.DeflectorBounciness;
        box.Friction = 0.1f;
        var shapes = plank.AddComponent<ShapeRenderer>();
        shapes.SortingOrder = WallSortingOrder + 2;
        shapes.Add(Shape.Box(BallTuning.DeflectorSize + new Vector2(0.06f, 0.06f), DeflectorEdge, 0.1f));
        shapes.Add(Shape.Box(BallTuning.DeflectorSize, Deflector, 0.08f));
        deflector = plank.AddComponent<BallBouncePoint>();
        return pipe;
    }
}
