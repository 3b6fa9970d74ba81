/*
 * Runs the multiplier obstacles through a headless map session. Each test writes its obstacles
 * into the JSON map list, starts a MapSession on it and finds what was built by tag. The two ball
 * tests switch the dropper off and clear the balls before placing one ball of known value, so the
 * value and the coins can be traced to that ball. The last test walks to the next map and back to
 * see obstacles come and go.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Tests.Maps;

/// <summary>The multiplier obstacles: built from the map list, multiplying a ball on contact, removed with their map.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MultiplierObstacleTests
{
    /// <summary>The small map list with one obstacle per map on the maps given, at (0, −2).</summary>
    private static string LevelsWithMultipliers(params (int Map, float Multiply, float PerLevel, int Level)[] obstacles)
    {
        // The split is on the exact text of an empty list, so parts[m] is what follows the list of
        // map m - 1. An obstacle for map 0 therefore lands between parts[0] and parts[1]. The text
        // must match to the character: a space inside the brackets would leave that map without
        // its obstacles.
        string json = MapSession.SmallLevels();
        var parts = json.Split("\"multipliers\":[]");
        var result = new System.Text.StringBuilder(parts[0]);
        for (int m = 1; m < parts.Length; m++)
        {
            // Invariant formatting writes 1.5 with a point under any system culture; a decimal
            // comma would break the JSON. A map with no obstacle given gets its empty list back.
            var list = obstacles.Where(o => o.Map == m - 1).Select(o => FormattableString.Invariant(
                $"{{\"multiply\":{o.Multiply},\"increasePerLevel\":{o.PerLevel},\"level\":{o.Level},\"id\":\"multiplier_{o.Map}\",\"posX\":0,\"posY\":-2}}"));
            result.Append("\"multipliers\":[" + string.Join(",", list) + "]").Append(parts[m]);
        }
        return result.ToString();
    }

    private static List<MultiplyObstacle> Obstacles(MapSession s)
    {
        // Destroyed objects are filtered out, so an obstacle counts as gone as soon as it is
        // marked destroyed.
        var found = new List<GameObject>();
        s.Session.World.FindGameObjectsWithTag(Tag.MULTIPLIER, found);
        return found.Where(g => !g.IsDestroyed).Select(g => g.GetComponent<MultiplyObstacle>()!).ToList();
    }

    private static BallNew LiveBallAbove(MapSession s, Vector2 at, double value)
    {
        // The spin is zeroed last, so that no rotation left by the calls before it turns the ball
        // as it falls.
        var go = ObjectPooler.Instance!.SpawnObject(PooleableObject.Ball, new Vector3(at, 0f))!;
        var ball = go.GetComponent<BallNew>()!;
        ball.Initialize(value);
        ball.InitialPipeHit();
        ball.rb2d.AngularVelocity = 0f;
        return ball;
    }

    /// <summary>
    /// The factor is multiply + per level × level: 1.5 + 0.25 × 2 = 2 turns 100 into 200, and at
    /// level 0 the plain 1.5 turns 40 into 60.
    /// </summary>
    public static TheoryData<float, float, int, double, double> Contacts => new()
    {
        // multiply, per level, level, ball value, value after one contact
        { 1.5f, 0.25f, 2, 100, 200 },
        { 1.5f, 0.25f, 2, 10000, 15000 },   // above 5000 the factor 2 is damped to 1.5
        { 1.5f, 0.25f, 0, 40, 60 },
        { 1f, 0f, 0, 100, 100 },             // factor 1: feedback, no change
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_ball_bouncing_on_the_obstacle_is_multiplied_once_by_that_contact(float multiply, float perLevel, int level, double value, double after)
    {
        using var s = new MapSession(levelsJson: LevelsWithMultipliers((0, multiply, perLevel, level)));
        s.Session.World.FindObjectOfType<BallDropperNew>()!.Enabled = false;
        var obstacle = Assert.Single(Obstacles(s));
        s.Loader.ClearBalls();
        var ball = LiveBallAbove(s, new Vector2(0.25f, -0.6f), value);

        // The run stops at the first hit, so the value is read before a later bounce can multiply
        // it again.
        Assert.True(s.Session.Host.RunUntil(() => obstacle.Hits > 0, 300), "the ball never reached the obstacle");

        Assert.Equal(after, ball.DollarValue, 6);
        Assert.True(obstacle.hitLook!.ActiveSelf, "the flash look shows on the hit");
        Assert.True(obstacle.burst!.GameObject.ActiveSelf, "the burst ring shows on the hit");
        // Half a second later both effects must have switched themselves off.
        s.RunSeconds(0.5f);
        Assert.False(obstacle.hitLook.ActiveSelf);
        Assert.False(obstacle.burst.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_multiplied_ball_still_pays_once_at_the_collector()
    {
        using var s = new MapSession(levelsJson: LevelsWithMultipliers((0, 2f, 0f, 0)));
        s.Session.World.FindObjectOfType<BallDropperNew>()!.Enabled = false;
        var obstacle = Assert.Single(Obstacles(s));
        var collector = s.Session.World.FindObjectOfType<BallKiller>()!;
        s.Loader.ClearBalls();
        double before = s.Game.Coins;
        var ball = LiveBallAbove(s, new Vector2(0.25f, -0.6f), 50);
        double valueAtCollector = 0;
        // The value is sampled before the payment is checked, and only while the ball is active,
        // so the last sample is what the ball was worth on reaching the collector.
        s.Session.Host.RunUntil(() => { if (ball.GameObject.ActiveSelf) valueAtCollector = ball.DollarValue; return collector.PaidBalls > 0; }, 900);
        Assert.Equal(1, collector.PaidBalls);
        // A further second gives a wrong second payment time to show in the count and the coins
        // below.
        s.RunSeconds(1f);

        Assert.True(obstacle.Hits >= 1);
        // The number of bounces is not fixed, so the expected value follows from the hits: one
        // gives 100, two give 200.
        Assert.Equal(50 * Math.Pow(2, obstacle.Hits), valueAtCollector, 6);
        Assert.Equal(1, collector.PaidBalls);
        Assert.Equal(valueAtCollector, s.Game.Coins - before, 6);
    }

    [Fact]
    public void Each_map_builds_its_own_obstacles_with_the_factor_on_their_face_and_removes_them_on_leaving()
    {
        // Both obstacles belong to map 1, so the starting map 0 must have none.
        using var s = new MapSession(coins: 6000, levelsJson: LevelsWithMultipliers((1, 1.5f, 0.25f, 0), (1, 1.5f, 0.25f, 2)));
        Assert.Empty(Obstacles(s));

        s.Loader.GoToNextLevel();
        s.RunSeconds(1.2f);
        var built = Obstacles(s);
        // Sorting by text length makes the check independent of the order in which the obstacles
        // are found: "×1.5" has four characters, "×2" two. The second label is 1.5 + 0.25 × 2.
        Assert.Equal(new[] { "×1.5", "×2" }, built.Select(o => o.factorLabel!.Text).OrderByDescending(t => t.Length));
        Assert.All(built, o => Assert.Equal(PhysicsSetup.MultiplierLayer, o.GameObject.Layer));

        s.Loader.GoToPreviousLevel();
        s.RunSeconds(1.2f);
        Assert.Empty(Obstacles(s));
    }
}
