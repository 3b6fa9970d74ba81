using MergeTurrets.Board;

namespace MergeTurrets.Tests.Turrets;

public class TurretEarningsTests
{
    [Fact]
    public void The_rate_is_the_last_minutes_earnings_per_second_and_older_ones_drop_out()
    {
        var e = new TurretEarnings();
        e.Begin(100);
        for (int s = 0; s < 60; s++) e.Add(6, 100 + s + 0.5);
        Assert.Equal(6, e.PerSecond(160), 6);

        // A minute later without hits, nothing of it is left; a bad amount counts for nothing.
        e.Add(double.NaN, 200);
        e.Add(-5, 200);
        Assert.Equal(0, e.PerSecond(221));
    }

    [Fact]
    public void A_turret_placed_ten_seconds_ago_is_rated_over_those_ten_seconds()
    {
        var e = new TurretEarnings();
        e.Begin(50);
        e.Add(100, 55);
        Assert.Equal(10, e.PerSecond(60), 6);
        Assert.Equal(0, new TurretEarnings().PerSecond(60));
    }
}
