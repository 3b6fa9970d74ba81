/*
 * Tests the flights that carry coins, bills and UI rects to a counter, by ticking a world in small
 * steps and watching position, scale, spin and callbacks. The single-object tests use a bare
 * GameWorld, while the dollar tests need a GameSession because landing pays coins into the game.
 * Destinations are found by tag, so each test creates its tagged object before it starts a flight.
 * The remaining tests cover the Slerp maths and the straight slide between two rects. The shared
 * random generator is replaced by a seeded one for each test and put back afterwards.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.UI;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>The tweened flights to the UI draw their spin from the game's generator and pay the game manager.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FlyToUITests : IDisposable
{
    private const float Frame = 0.05f;
    private const string TargetTag = "CoinTarget";
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the generator from
    /// before the seeded one is set.
    /// </summary>
    private readonly RandomService savedRandom = GameServices.Random;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts from the same seed and
    /// Dispose restores the old generator after it.
    /// </summary>
    public FlyToUITests() { GameServices.Random = new RandomService(7); }

    public void Dispose() { GameServices.Random = savedRandom; }

    /// <summary>
    /// An empty component, there only because RectTransformMoveTowards takes a behaviour as its
    /// host.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>A tagged destination: a UI element near the top-right, or a plain world object.</summary>
    private static Vector2 MakeDestination(GameWorld world, bool onCanvas)
    {
        var go = world.CreateObject("destination");
        go.Tag = TargetTag;
        if (!onCanvas)
        {
            go.Transform.Position = new Vector3(4f, 7f, 0f);
            return new Vector2(4f, 7f);
        }
        var rect = go.AddComponent<UIRect>();
        rect.SetAnchored(new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-60f, -60f));
        go.AddComponent<Image>();
        // A canvas element is placed in window pixels, so its centre goes through the camera to
        // give the world point a flying object should reach.
        return world.MainCamera.ScreenToWorld(rect.WindowCenter);
    }

    /// <summary>
    /// Depth is left out because a flight moves only X and Y; the coin below must keep its Z of 2.
    /// </summary>
    private static float Distance(Transform t, Vector2 p) => Vector2.Distance(new Vector2(t.Position.X, t.Position.Y), p);

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.5f)]
    public void One_object_arrives_after_the_delay_and_a_second_spinning_and_calls_back_once(bool onCanvas, float delay)
    {
        var world = new GameWorld();
        world.Tick(0f);
        var destination = MakeDestination(world, onCanvas);
        var coin = world.CreateObject("coin").Transform;
        coin.Position = new Vector3(-3f, -5f, 2f);

        int calls = 0;
        double calledAt = -1;
        float scaleAtArrival = -1f;
        Utility.MoveTowardsUI(coin, TargetTag, delay, () => { calls++; calledAt = world.Time.Time; scaleAtArrival = coin.LocalScale.X; });

        float flight = delay + 1f;
        // With a delay of 0.5 the flight ends at 1.5 s, while the shrink starts at 1.0 s and lasts
        // 1.0 s, so the coin arrives at about half size. With no delay the shrink runs from 0.5 s
        // to 1.0 s and is done on arrival.
        float scaleStart = delay + 0.5f;
        float whole = Vector2.Distance(new Vector2(-3f, -5f), destination);
        bool checkedHalfway = false;
        // Stops before the tick that would reach the end of the flight. The 0.001 absorbs rounding
        // in the summed time, so the arrival tick is not run too early.
        while (world.Time.Time + Frame < flight - 0.001)
        {
            world.Tick(Frame);
            if (world.Time.Time <= scaleStart - 0.01) Assert.Equal(1f, coin.LocalScale.X);
            if (!checkedHalfway && world.Time.Time >= flight / 2f - 0.001)
            {
                // Half the time gone, three quarters of the way done (ease-out), not yet there.
                Assert.InRange(Distance(coin, destination), 0.05f * whole, 0.5f * whole);
                checkedHalfway = true;
            }
        }
        Assert.True(checkedHalfway);
        Assert.Equal(0, calls);
        Assert.True(Distance(coin, destination) > 0.0001f);

        // Two more seconds pass both the flight and the longest shrink, so a second callback or a
        // drift off the destination would show.
        for (int i = 0; i < 40; i++) world.Tick(Frame);
        Assert.Equal(1, calls);
        // Completion is only noticed on a tick, so the call may come up to one frame late.
        Assert.InRange(calledAt, flight - 0.001, flight + Frame + 0.001);
        Assert.True(Distance(coin, destination) < 0.001f);
        Assert.Equal(2f, coin.Position.Z);
        // The shrink lasts as long as the delay plus half a second and starts as late.
        Assert.Equal(delay > 0f ? 1f - 0.5f / (delay + 0.5f) : 0f, scaleAtArrival, 0.06f);
        Assert.Equal(0f, coin.LocalScale.X, 0.0001f);
        // 90 degrees a second, in either direction, for the whole flight.
        Assert.InRange(MathF.Abs(coin.Rotation), 90f * flight - 90f * Frame, 90f * flight + 90f * Frame);
    }

    [Fact]
    public void Without_a_tagged_destination_the_object_stays_put_and_still_calls_back()
    {
        var world = new GameWorld();
        var coin = world.CreateObject("coin").Transform;
        coin.Position = new Vector3(1f, 2f, 0f);
        int calls = 0;
        Utility.MoveTowardsUI(coin, "NoSuchTag", 0f, () => calls++);
        // 30 ticks make 1.5 s, past the one-second flight whose callback is still owed.
        for (int i = 0; i < 30; i++) world.Tick(Frame);
        Assert.Equal(1, calls);
        Assert.True(Distance(coin, new Vector2(1f, 2f)) < 0.0001f);
    }

    [Fact]
    public void Dollars_pay_once_when_the_last_bill_lands_and_the_others_land_first_and_stay()
    {
        using var s = new GameSession();
        s.Host.RunFrames(2);
        var world = s.World;
        var destination = MakeDestination(world, onCanvas: true);
        // The order matters: the last bill sets the time of the callback and the payment, and the
        // ones before it only fly.
        var bills = new Transform?[3];
        for (int i = 0; i < bills.Length; i++)
        {
            bills[i] = world.CreateObject("bill" + i).Transform;
            bills[i]!.Position = new Vector3(-2f + 2f * i, -6f, 0f);
        }
        double before = s.Game.Coins;
        int calls = 0;
        double coinsAtCall = double.NaN;
        double start = world.Time.Time;
        double lastLanded = -1;
        Utility.MoveDollarsTowardsUI(bills, TargetTag, 0f, () => { calls++; coinsAtCall = s.Game.Coins; }, 250);

        // The others run to 2 on a flight of 2 s with the default ease-out: 1 is reached at
        // 2 * (1 - sqrt(0.5)) s, well before the last bill's 1 s.
        double othersLand = 2.0 * (1.0 - Math.Sqrt(0.5));
        // -1 marks a bill that has not landed. The expected time works out at about 0.586 s; after
        // landing, each later frame checks that the bill is still there.
        var othersLanded = new double[2] { -1, -1 };
        for (int frame = 0; frame < 180; frame++)
        {
            s.Host.RunFrame();
            double t = world.Time.Time - start;
            for (int i = 0; i < 2; i++)
            {
                bool there = Distance(bills[i]!, destination) < 0.001f;
                if (there && othersLanded[i] < 0) othersLanded[i] = t;
                if (othersLanded[i] >= 0) Assert.True(there, $"bill {i} left the destination at {t}");
            }
            if (lastLanded < 0 && Distance(bills[2]!, destination) < 0.001f) lastLanded = t;
            if (t < 1.0 - 0.02) Assert.Equal(0, calls);
        }

        Assert.All(othersLanded, landed => Assert.InRange(landed, othersLand - 0.02, othersLand + 0.02));
        Assert.InRange(lastLanded, 1.0 - 0.02, 1.0 + 0.02);
        Assert.Equal(1, calls);
        Assert.Equal(before, coinsAtCall);       // the callback comes first, then the payment
        Assert.Equal(before + 250, s.Game.Coins); // paid once
    }

    [Fact]
    public void Dollars_without_bills_pay_at_once_and_a_missing_last_bill_still_pays_on_time()
    {
        using var s = new GameSession();
        s.Host.RunFrames(2);
        double before = s.Game.Coins;
        int calls = 0;
        // With nothing to fly, callback and payment both happen inside the call, before any frame
        // runs.
        Utility.MoveDollarsTowardsUI(Array.Empty<Transform?>(), TargetTag, 0f, () => calls++, 10);
        Assert.Equal(1, calls);
        Assert.Equal(before + 10, s.Game.Coins);

        var bill = s.World.CreateObject("bill").Transform;
        // The last entry is null, so no bill can time the payment by landing. The two runs below
        // bracket the one-second mark at 0.9 s and 1.1 s.
        Utility.MoveDollarsTowardsUI(new[] { bill, null }, "NoSuchTag", 0f, () => calls++, 5);
        s.Host.RunSeconds(0.9f);
        Assert.Equal(1, calls);
        s.Host.RunSeconds(0.2f);
        Assert.Equal(2, calls);
        Assert.Equal(before + 15, s.Game.Coins);
    }

    /// <summary>
    /// In the quarter turn, halfway means 45 degrees and length 1.5, so each part is 1.5 × 0.7071 =
    /// 1.06066. The origin has no direction to turn from, so that case is plain interpolation.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 2f, 0.5f, 1.06066f, 1.06066f)]   // quarter turn, length 1 to 2
    [InlineData(1f, 0f, 0f, 2f, 2f, 0f, 2f)]                  // progress past 1 stays at the end
    [InlineData(1f, 0f, 0f, 2f, -1f, 1f, 0f)]                 // and below 0 at the start
    [InlineData(0f, 0f, 4f, 2f, 0.5f, 2f, 1f)]                // from the origin: straight
    [InlineData(2f, 2f, 4f, 4f, 0.5f, 3f, 3f)]                // same direction: only the length changes
    public void Slerp_turns_the_direction_and_stretches_the_length(float ax, float ay, float bx, float by, float t, float ex, float ey)
    {
        var p = Utility.Slerp(new Vector2(ax, ay), new Vector2(bx, by), t);
        Assert.Equal(ex, p.X, 0.0001f);
        Assert.Equal(ey, p.Y, 0.0001f);
    }

    [Fact]
    public void A_rect_slides_straight_from_its_start_to_the_target_and_calls_back_once_on_arrival()
    {
        var world = new GameWorld();
        var host = world.CreateObject("host").AddComponent<Host>();
        world.Tick(0f);
        var moving = world.CreateObject("bill").AddComponent<UIRect>();
        moving.AnchoredPosition = new Vector2(10f, 20f);
        var target = world.CreateObject("counter").AddComponent<UIRect>();
        target.AnchoredPosition = new Vector2(210f, 420f);

        int calls = 0;
        long stepsAtCall = -1;
        Utility.RectTransformMoveTowards(host, 0.2f, moving, target, () => { calls++; stepsAtCall = world.Time.FixedStepCount; });
        float lastFraction = 0f;
        // 30 ticks of 1/60 s make half a second, well past the 0.2 s slide, so a repeated callback
        // would be counted.
        for (int i = 0; i < 30; i++)
        {
            world.Tick(1f / 60f);
            var p = moving.AnchoredPosition;
            // Progress is read from X, which covers 200 units from 10 to 210. Y covers 400 from
            // 20, so both must give the same fraction.
            float fraction = (p.X - 10f) / 200f;
            Assert.Equal(20f + 400f * fraction, p.Y, 0.01f); // on the straight line
            Assert.True(fraction >= lastFraction);
            lastFraction = fraction;
            // Reaching the target and calling back must fall in the same tick: while no call has
            // come, the rect is still short of the end.
            if (calls == 0) Assert.True(fraction < 1f);
        }
        Assert.Equal(1, calls);
        // The slide is counted in fixed steps, not ticks: 10 steps over 0.2 s is 0.02 s each, with
        // one step of slack.
        Assert.InRange(stepsAtCall, 10, 11);
        Assert.Equal(new Vector2(210f, 420f), moving.AnchoredPosition);
        Assert.Equal(Vector2.One, moving.LocalScale);
    }
}
