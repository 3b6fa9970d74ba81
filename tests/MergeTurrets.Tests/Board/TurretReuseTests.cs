/*
 * These tests check that a turret leaving the board is switched off, kept, and handed out again
 * for the next turret made, with nothing left of its earlier use. Both follow one path: note a
 * turret's resting barrel positions, dirty it, take it off the board by a drag, make another
 * turret, and assert it is the same object in a fresh state. They differ in how the turret leaves:
 * one goes into a merge place, the other is consumed by a merge.
 */
using System.Numerics;
using MergeTurrets.Board;
using static MergeTurrets.Tests.Board.Spot;

namespace MergeTurrets.Tests.Board;

/// <summary>
/// Turrets taken off the board (put into a merge place, merged away) wait switched off and are
/// used again for the next one made: the one made comes back as new, whatever it did before.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class TurretReuseTests
{
    /// <summary>Puts a turret through its paces: shooting just now, its barrel recoiling, money earned, range shown.</summary>
    private static void Dirty(Turret t)
    {
        // Zero is far from what a reused turret must show: the tests below expect more than 1, or
        // float.MaxValue, so a timer that was not reset is caught.
        t.timer = 0f;
        t.turretAnimation?.Animate();
        t.Earnings.Add(500, t.GameObject.World.Time.Time);
        t.SetRangeVisibility(true);
        t.Transform.Rotation = 30f;
    }

    /// <summary>
    /// The barrel positions must be taken before Dirty runs, because the recoil it starts moves the
    /// barrel away from its rest.
    /// </summary>
    private static void AssertLikeNew(Turret t, int level, Vector3[] barrels)
    {
        Assert.True(t.GameObject.ActiveSelf);
        Assert.Equal(level, t.Level);
        Assert.True(t.canShoot);
        Assert.Null(t.target);
        Assert.Equal(t.turretLayer, t.GameObject.Layer);
        Assert.Equal(Vector3.One, t.Transform.LocalScale);
        Assert.Equal(0f, t.Transform.Rotation);
        Assert.False(t.disc!.GameObject.ActiveSelf);
        // Exactly one visual may be active, the one whose index is the level, so a turret that was
        // level 3 and returns as level 1 must have switched its old model off.
        for (int i = 0; i < t.turretVisuals.Length; i++)
        {
            Assert.Equal(i == level, t.turretVisuals[i].ActiveSelf);
            var barrel = t.turretVisuals[i].GetComponent<TurretModel>()?.animation?.barrel;
            if (barrel is not null) Assert.Equal(barrels[i], barrel.LocalPosition);
        }
        Assert.Same(t.turretVisuals[level].GetComponent<TurretModel>()!.muzzle, t.muzzle);
    }

    /// <summary>
    /// The result runs parallel to turretVisuals. A visual without a barrel gives zero here, and
    /// AssertLikeNew skips that entry.
    /// </summary>
    private static Vector3[] Barrels(Turret t) =>
        Array.ConvertAll(t.turretVisuals, m => m.GetComponent<TurretModel>()?.animation?.barrel?.LocalPosition ?? Vector3.Zero);

    [Fact]
    public void A_turret_put_into_a_place_is_the_one_lifted_out_next_and_comes_back_as_new()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Cell(0), 3);
        b.Host.RunFrames(30);
        var first = b.Cells[0].occupyingTurret!;
        var barrels = Barrels(first);
        Dirty(first);

        b.Drag(Cell(0), Place(5));
        Assert.Equal(3, b.LevelAt(Place(5)));
        Assert.False(first.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, b.Manager.SpareTurretCount);

        // The level differs from the first turret's 3 on purpose, so the reused one must also
        // change its level and model.
        b.Put(Place(0), 1);
        b.Drag(Place(0), Cell(1));
        Assert.Same(first, b.Cells[1].occupyingTurret);
        // Checked straight after the drag, before more frames can run the timer on.
        Assert.True(first.timer > 1f, "the shot timer came back from the last life");
        Assert.Equal(0, first.Earnings.PerSecond(b.World.Time.Time));
        b.Host.RunFrames(30);
        Assert.Equal(0, b.Manager.SpareTurretCount);
        AssertLikeNew(first, 1, barrels);
        Assert.Equal(Turret.ModelScale, first.turretVisuals[1].Transform.LocalScale.X, 3);
        b.AssertBoardAgreesWithCells();
    }

    [Fact]
    public void A_turret_merged_away_shrinks_then_waits_and_the_next_one_made_is_it_at_full_size()
    {
        using var b = new DragBoard();
        b.Clear();
        b.Put(Cell(0), 2);
        b.Put(Cell(2), 2);
        b.Host.RunFrames(30);
        var consumed = b.Cells[0].occupyingTurret!;
        var barrels = Barrels(consumed);
        Dirty(consumed);

        b.Drag(Cell(0), Cell(2));
        Assert.Equal(3, b.LevelAt(Cell(2)));
        // The merged turret is not switched off at once, so the test waits for its shrink to end
        // before looking for it among the inactive.
        b.Host.RunSeconds(0.7f);
        Assert.False(consumed.IsDestroyed);
        Assert.False(consumed.GameObject.ActiveSelf);

        var made = b.Manager.CreateTurret(0, b.Cells[4].Position)!.GetComponent<Turret>()!;
        Assert.Same(consumed, made);
        Assert.Equal(float.MaxValue, made.timer);
        Assert.Equal(0, made.Earnings.PerSecond(b.World.Time.Time));
        b.Host.RunFrames(30);
        AssertLikeNew(made, 0, barrels);
        Assert.Equal(Turret.ModelScale, made.turretVisuals[0].Transform.LocalScale.X, 3);
    }
}
