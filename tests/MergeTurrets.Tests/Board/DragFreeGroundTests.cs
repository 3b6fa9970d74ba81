using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Maps;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>A map without cells: turrets are put down anywhere in the play field, kept inside its bounds, and merge where they meet.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DragFreeGroundTests
{
    private const string NoCells = "{\"Levels\":{\"levels\":[{\"cells\":[],\"nextMapPrice\":5000,\"multipliers\":[]},{\"cells\":[],\"nextMapPrice\":0,\"multipliers\":[]}]}}";

    private static Turret? TurretNear(DragBoard b, Vector2 at) =>
        b.BoardTurrets().Find(t => Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Y), at) < 0.01f);

    [Fact]
    public void Turrets_land_where_dropped_merge_on_each_other_are_clamped_into_the_field_and_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var ground = new Vector2(0.4f, 0.2f);
        Vector2 clamped;
        using (var b = new DragBoard(NoCells, folder.Path))
        {
            Assert.True(LevelLoader.Instance!.levelHasNoCells);
            var bounds = b.Mover.minMaxValues;
            b.Put(Place(0), 0);
            b.Put(Place(1), 0);
            b.Put(Place(2), 2);
            var at = b.Host.WorldToWindow(ground);

            b.Host.Drag(b.PointOf(Place(0)), at);
            Assert.Equal(0, TurretNear(b, ground)?.Level);
            Assert.Equal(-1, b.Places[0].data.level);

            b.Host.Drag(b.PointOf(Place(1)), at);
            b.Host.RunSeconds(1f);
            Assert.Equal(1, TurretNear(b, ground)?.Level);
            Assert.Single(b.BoardTurrets());

            // A drop under the field's bottom edge (still above the merge area) is kept inside it.
            var under = new Vector2(ground.X, bounds.verticalMin - 0.7f);
            b.Host.Drag(at, b.Host.WorldToWindow(under));
            clamped = new Vector2(ground.X, bounds.verticalMin);
            Assert.Equal(1, TurretNear(b, clamped)?.Level);

            // Another level onto it, or out of the window: home again.
            b.Host.Drag(b.PointOf(Place(2)), b.Host.WorldToWindow(clamped));
            b.Drag(Place(2), BelowWindow);
            Assert.Equal(2, b.Places[2].data.level);
            Assert.Single(b.BoardTurrets());
            Assert.Equal(1, TurretNear(b, clamped)?.Level);

            // Lifted and the window loses focus: back where it was picked up.
            b.Host.MovePointer(b.Host.WorldToWindow(clamped));
            b.Host.PressPointer();
            b.Host.RunFrame();
            b.Host.MovePointer(b.Host.WorldToWindow(new Vector2(-2f, 3f)));
            b.Host.RunFrame();
            b.World.NotifyApplicationFocus(false);
            b.Host.ReleasePointer();
            b.Host.RunFrame();
            Assert.Equal(1, TurretNear(b, clamped)?.Level);
            b.Board.Session.Quit();
        }
        using (var again = new DragBoard(NoCells, folder.Path))
        {
            Assert.Single(again.BoardTurrets());
            Assert.Equal(1, TurretNear(again, clamped)?.Level);
            Assert.Equal(new[] { -1, -1, 2, -1, -1, -1 }, again.Board.PlaceLevels());
        }
    }
}
