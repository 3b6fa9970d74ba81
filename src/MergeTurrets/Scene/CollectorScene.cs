using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Scene;

/// <summary>
/// The collector at the bottom of the board: the gold line that is its trigger, the tray floor
/// the bills fall onto (seen only by bills), the best-payment label and the <see cref="BallKiller"/>.
/// </summary>
public static class CollectorScene
{
    private static readonly Color Rim = Color.FromHex("E0B43A");
    private static readonly Color Glow = Rim.WithAlpha(0.25f);
    private static readonly Color BestInk = new(1f, 0.93f, 0.62f, 0.9f);

    public const int RimSortingOrder = 5;
    public const int BestLabelSortingOrder = 25;

    /// <summary>Height of the trigger band centred on the collector's line.</summary>
    public const float TriggerHeight = 0.3f;

    /// <summary>Top of the tray floor, just under the trigger band.</summary>
    public const float FloorTop = BoardLayout.CollectorY - TriggerHeight * 0.5f - 0.05f;

    public const int MinBillsPerPayment = 1;
    public const int MaxBillsPerPayment = 5;

    /// <summary>
    /// The physics' room for a full pile, made before play so that the solver does not make a
    /// contact object at each new high in the middle of play. A pile woken whole lies in a heap
    /// whose bills overlap most of the others (the Dev scene once had 5600 contacts at once among
    /// its 130 bills), so every bill is counted as overlapping every other, the tray floor and both
    /// walls. Touching is rarer: that heap had 1333 touching contacts, about ten a bill; sixteen a
    /// bill are kept for the solver's constraints (each costs about 300 bytes up front).
    /// </summary>
    private static void ReservePile(PhysicsWorld2D physics)
    {
        const int bills = BallKiller.maxDollarBillAmount;
        const int onBillLayer = bills + 1; // and the tray floor
        physics.ReserveLayer(PhysicsSetup.DollarLayer, onBillLayer);
        physics.ReserveContacts(onBillLayer * (onBillLayer - 1) / 2 + bills * 2, touching: bills * 16);
    }

    public static BallKiller Build(GameObject root)
    {
        float width = BoardLayout.WallRight - BoardLayout.WallLeft;
        var go = root.CreateChild("BallKiller", new Vector3(0f, BoardLayout.CollectorY, 0f));
        go.Layer = PhysicsSetup.CollectorLayer;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, TriggerHeight);
        box.IsTrigger = true;
        var shapes = go.AddComponent<ShapeRenderer>();
        shapes.SortingOrder = RimSortingOrder;
        shapes.Add(Shape.Box(new Vector2(width, 0.34f), Glow, 0.17f));
        shapes.Add(Shape.Box(new Vector2(width, 0.12f), Rim, 0.06f));

        const float floorThickness = 1f;
        var floor = root.CreateChild("BillFloor", new Vector3(0f, FloorTop - floorThickness * 0.5f, 0f));
        floor.Layer = PhysicsSetup.DollarLayer;
        var floorBox = floor.AddComponent<BoxCollider2D>();
        floorBox.Size = new Vector2(width + 1f, floorThickness);
        floorBox.Friction = 0.6f;

        var best = root.CreateChild("BestPayment", new Vector3(BoardLayout.WallLeft + 1.05f, BoardLayout.CollectorY + 0.32f, 0f));
        var bestText = best.AddComponent<WorldText>();
        bestText.Size = 0.22f;
        bestText.Color = BestInk;
        bestText.SortingOrder = BestLabelSortingOrder;

        ReservePile(root.World.Physics);

        var killer = go.AddComponent<BallKiller>();
        killer.highScore = bestText;
        killer.minDollarCreateCount = MinBillsPerPayment;
        killer.maxDollarCreateCount = MaxBillsPerPayment;
        return killer;
    }
}
