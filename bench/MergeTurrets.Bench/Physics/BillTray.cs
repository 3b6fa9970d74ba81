using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Scene;

namespace MergeTurrets.Bench.Physics;

/// <summary>
/// The collector's tray with a number of the game's own dollar bills dropped into it from a
/// column above, on the game's layers: bills meet each other and the walls. A settled bill
/// leaves the solver as in the game (<see cref="BillRest"/>).
/// </summary>
public sealed class BillTray
{
    private readonly List<BillRest> bills = new();

    public BillTray(int count, int seed = 5)
    {
        World = new GameWorld();
        PhysicsSetup.Apply(World.Physics);
        float left = BoardLayout.WallLeft, right = BoardLayout.WallRight, floor = BoardLayout.CollectorY;
        float midX = (left + right) / 2, width = right - left;
        Wall(new Vector2(midX, floor - 0.5f), new Vector2(width + 2, 1));
        Wall(new Vector2(left - 0.5f, floor + 5), new Vector2(1, 12));
        Wall(new Vector2(right + 0.5f, floor + 5), new Vector2(1, 12));
        var template = MoneyTemplates.DollarBill();
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Rows of eighteen notes a little apart, each row a little higher: they fall and pile.
            var at = new Vector3(left + 0.3f + i % 18 * 0.4f + random.NextSingle() * 0.05f, floor + 0.3f + i / 18 * 0.22f, 0);
            var go = World.Instantiate(template, at);
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.Velocity = new Vector2(random.NextSingle() * 2 - 1, 0);
            bills.Add(go.GetComponent<BillRest>()!);
        }
    }

    public GameWorld World { get; }

    /// <summary>Bills lying still outside the solver.</summary>
    public int Resting()
    {
        int n = 0;
        foreach (var b in bills) if (b.Resting) n++;
        return n;
    }

    /// <summary>Wakes every bill, as a gap under the whole pile would.</summary>
    public void WakeAll()
    {
        foreach (var b in bills) b.Wake();
    }

    private void Wall(Vector2 at, Vector2 size)
    {
        var go = World.CreateObject("wall");
        go.Layer = PhysicsSetup.BoardLayer;
        go.Transform.Position = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Friction = 0.4f;
    }
}
