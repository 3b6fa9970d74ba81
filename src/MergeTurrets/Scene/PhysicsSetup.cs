using MergeTurrets.Engine.Physics;

namespace MergeTurrets.Scene;

/// <summary>
/// The game's physics layers and what meets what. Balls in the pipe ("BallBouncePoint") meet
/// only the pipe's deflector; live balls ("Ball") meet the board (walls, pegs, deflectors), the
/// collector's trigger and the multiplier obstacles, never each other. Turrets ("Turret") touch
/// nothing: they are found by point picks and look for balls with circle queries. A dragged
/// turret is on "Default", where the board's picks do not see it. Cells ("Cell") touch nothing
/// either: the drag finds them by point picks.
/// </summary>
public static class PhysicsSetup
{
    public const string BallBouncePoint = "BallBouncePoint";
    public const string Ball = "Ball";
    public const string Turret = "Turret";
    public const string Board = "Board";
    public const string Collector = "Collector";
    public const string Multiplier = "Multiplier";
    public const string Cell = "Cell";
    public const string Dollar = "Dollar";

    public static int DefaultLayer { get; private set; }
    public static int BallBouncePointLayer { get; private set; }
    public static int BallLayer { get; private set; }
    public static int TurretLayer { get; private set; }
    public static int BoardLayer { get; private set; }
    public static int CollectorLayer { get; private set; }
    public static int MultiplierLayer { get; private set; }
    public static int CellLayer { get; private set; }
    public static int DollarLayer { get; private set; }

    /// <summary>Mask of live balls, for turret range checks, bullet casts and lightning.</summary>
    public static int BallMask { get; private set; }
    /// <summary>Mask of turrets on the board, for picking them up.</summary>
    public static int TurretMask { get; private set; }
    /// <summary>Mask of the cells, for the drag's picks.</summary>
    public static int CellMask { get; private set; }

    /// <summary>Defines the layers on a world and sets its collision matrix.</summary>
    public static void Apply(PhysicsWorld2D physics)
    {
        var layers = physics.Layers;
        DefaultLayer = 0;
        BallBouncePointLayer = layers.Define(BallBouncePoint);
        BallLayer = layers.Define(Ball);
        TurretLayer = layers.Define(Turret);
        BoardLayer = layers.Define(Board);
        CollectorLayer = layers.Define(Collector);
        MultiplierLayer = layers.Define(Multiplier);
        CellLayer = layers.Define(Cell);
        DollarLayer = layers.Define(Dollar);

        int[] all = { DefaultLayer, BallBouncePointLayer, BallLayer, TurretLayer, BoardLayer, CollectorLayer, MultiplierLayer, CellLayer, DollarLayer };
        foreach (int a in all)
            foreach (int b in all)
                layers.SetCollision(a, b, false);

        layers.SetCollision(BallBouncePointLayer, BoardLayer, true); // the pipe deflector is board
        layers.SetCollision(BallLayer, BoardLayer, true);
        layers.SetCollision(BallLayer, CollectorLayer, true);
        layers.SetCollision(BallLayer, MultiplierLayer, true);
        layers.SetCollision(DollarLayer, DollarLayer, true); // bills pile on each other and the tray floor
        layers.SetCollision(DollarLayer, BoardLayer, true); // and stay between the walls

        // Balls meet nothing that moves: the engine's ball loop steps them, not the solver.
        physics.IntegratedLayers = layers.GetMask(BallBouncePoint, Ball);

        BallMask = layers.GetMask(Ball);
        TurretMask = layers.GetMask(Turret);
        CellMask = layers.GetMask(Cell);
    }
}
