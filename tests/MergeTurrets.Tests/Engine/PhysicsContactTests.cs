/*
 * Runs small physics scenes and checks which contact callbacks reach which objects, how often, and
 * where the bodies end up. A recorder on an object logs lines such as "ball trigger floor": the
 * receiver, the kind of contact, then the other object. Each test builds its scene, attaches
 * recorders, advances a number of steps and then compares the log and the positions. Where both
 * sides are recorded, the log is sorted or merely counted, so the order in which the two sides are
 * told is left open.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Services;
using static MergeTurrets.Tests.Engine.PhysicsTestScene;

namespace MergeTurrets.Tests.Engine;

public class PhysicsContactTests
{
    /// <summary>
    /// A ball drifting through a trigger is reported once and not pushed, and the steps it spends
    /// inside allocate nothing (the collector's trigger holds balls on every step of play).
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    public void A_ball_inside_a_trigger_is_entered_once_is_not_pushed_and_its_steps_allocate_nothing(string shape)
    {
        var world = new GameWorld();
        // Without gravity the sideways velocity is the only motion, which lets the test demand a Y
        // of exactly zero at the end.
        world.Physics.Gravity = Vector2.Zero;
        var log = new List<string>();
        var ball = Ball(world, "ball", Vector2.Zero, radius: 0.3f);
        GameObject zone;
        if (shape == "box")
        {
            zone = Box(world, "zone", Vector2.Zero, new Vector2(3f, 3f), trigger: true);
        }
        else
        {
            zone = world.CreateObject("zone");
            var disc = zone.AddComponent<CircleCollider2D>();
            disc.Radius = 1.5f;
            disc.IsTrigger = true;
        }
        ball.AddComponent(new ContactRecorder { Log = log });
        zone.AddComponent(new ContactRecorder { Log = log });
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0.2f, 0f); // moving, so it never sleeps

        // The first five steps take the enter callbacks, with the strings they log, and first-use
        // costs out of the measured stretch. The byte counter belongs to the current thread, so
        // tests on other threads do not disturb it.
        Run(world, 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(world, 200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new[] { "ball trigger zone", "zone trigger ball" }, log.OrderBy(s => s));
        var p = Pos(ball);
        // 205 is the 5 warm-up steps plus the 200 measured ones. At 0.02 s a step the ball travels
        // 0.2 * 205 * 0.02 = 0.82, so its far edge reaches 1.12 and stays inside the zone's 1.5; a
        // push by the trigger would show as a different X.
        Assert.InRange(p.X, 0.2f * 205 * Step - 0.01f, 0.2f * 205 * Step + 0.01f);
        Assert.Equal(0f, p.Y);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_falling_ball_gets_exactly_one_enter_on_each_side_after_the_step(bool trigger)
    {
        var world = new GameWorld();
        var log = new List<string>();
        var ball = Ball(world, "ball", new Vector2(0f, 3f));
        var floor = Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f), trigger);
        var ballRec = ball.AddComponent(new ContactRecorder { Log = log });
        var floorRec = floor.AddComponent(new ContactRecorder { Log = log });

        Run(world, 150);

        string kind = trigger ? "trigger" : "collision";
        // One line for each side after 150 steps: a ball resting on the floor, or passing through
        // the trigger, must not log its enter again.
        Assert.Equal(new[] { $"ball {kind} floor", $"floor {kind} ball" }, log.OrderBy(s => s));
        Assert.False(ballRec.SawStepRunning || floorRec.SawStepRunning);
        var y = Pos(ball).Y;
        if (trigger)
        {
            Assert.True(y < -3f, $"a trigger does not hold the ball (y = {y})");
        }
        else
        {
            Assert.InRange(y, 0.95f, 1.05f); // resting on the floor's top at 0.5
            Assert.True(ballRec.LastNormal.Y > 0.99f, $"normal {ballRec.LastNormal} points from the floor to the ball");
            // Each side gets the normal that points towards itself, so the floor's is the ball's
            // reversed.
            Assert.True(floorRec.LastNormal.Y < -0.99f);
            Assert.True(ballRec.LastRelativeVelocity.Y < -1f, $"the ball came down onto the floor ({ballRec.LastRelativeVelocity})");
        }
    }

    /// <summary>
    /// The first column is just a label for the test's name. The second says whose recorder does
    /// the removing, the ball's or the floor's, and the third says how.
    /// </summary>
    public static IEnumerable<object[]> ActionCases => new[]
    {
        new object[] { "ball destroys itself", true, "destroy" },
        new object[] { "floor destroys the ball", false, "destroy" },
        new object[] { "ball deactivates itself", true, "deactivate" },
        new object[] { "floor deactivates the ball", false, "deactivate" },
        new object[] { "floor destroys the ball at once", false, "immediate" },
    };

    [Theory]
    [MemberData(nameof(ActionCases))]
    public void Removing_the_ball_inside_a_contact_callback_is_safe(string name, bool onBall, string action)
    {
        _ = name;
        var errors = new List<string>();
        // The log is shared with tests running beside this one, on other threads.
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); };
        // The sink belongs to the whole process, so it must come off in the finally block, or
        // later tests would go on writing into this list.
        Log.AddSink(sink);
        try
        {
            var world = new GameWorld();
            var log = new List<string>();
            var ball = Ball(world, "ball", new Vector2(0f, 2f));
            var floor = Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f));
            var ballRec = ball.AddComponent(new ContactRecorder { Log = log });
            var floorRec = floor.AddComponent(new ContactRecorder { Log = log });
            Action<ContactRecorder, GameObject> remove = (rec, other) =>
            {
                // Either way the target is the ball: it is the receiver's own object when the
                // ball's recorder acts, and the other object when the floor's does.
                var target = onBall ? rec.GameObject : other;
                if (action == "destroy") rec.World.Destroy(target);
                else if (action == "deactivate") target.SetActive(false);
                else rec.World.DestroyImmediate(target);
            };
            if (onBall) ballRec.OnFirst = remove; else floorRec.OnFirst = remove;

            Run(world, 100);

            // Failures in callbacks or in the step are looked for in the error log. The two
            // phrases narrow the search, because tests running alongside may log errors of their
            // own.
            lock (errors) Assert.DoesNotContain(errors, e => e.Contains("Enter2D") || e.Contains("Physics step"));
            // Removing the ball in the first callback may cancel the one still due to the other
            // side, so one line or two are both accepted, but no line twice.
            Assert.InRange(log.Count, 1, 2);
            Assert.True(log.Distinct().Count() == log.Count, string.Join(", ", log));
            // Destroying and deactivating must both take the ball's body and collider out of
            // physics. The floor has a collider and no body, hence the counts 0 and 1.
            Assert.True(world.Physics.BodyCount == 0 && world.Physics.ColliderCount == 1, "only the floor is left in physics");
            // The floor stays usable: a new ball lands on it.
            var next = Ball(world, "next", new Vector2(0f, 2f));
            Run(world, 100);
            Assert.InRange(Pos(next).Y, 0.95f, 1.05f);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_ball_sent_away_by_one_trigger_is_not_delivered_to_another_trigger_of_the_same_step()
    {
        var world = new GameWorld();
        int payments = 0;
        // Deactivating the ball stands for its being collected. Whichever trigger is told first
        // pays, and the callback due to the other must then be dropped, or payments would reach 2.
        Action<ContactRecorder, GameObject> pay = (_, other) => { payments++; other.SetActive(false); };
        var a = Box(world, "collectorA", Vector2.Zero, new Vector2(4f, 1f), trigger: true);
        var b = Box(world, "collectorB", new Vector2(0f, 0.2f), new Vector2(4f, 1f), trigger: true);
        a.AddComponent(new ContactRecorder { OnFirst = pay });
        b.AddComponent(new ContactRecorder { OnFirst = pay });
        Run(world, 2);
        // Collector A spans Y from -0.5 to 0.5 and B from -0.3 to 0.7, so a ball at 0.1 begins
        // touching both in the same step.
        Ball(world, "ball", new Vector2(0f, 0.1f)); // appears inside both at once

        Run(world, 1);

        Assert.Equal(1, payments);
    }

    [Fact]
    public void A_contact_reaches_behaviours_on_the_rigidbody_object_when_the_collider_is_on_a_child()
    {
        var world = new GameWorld();
        var log = new List<string>();
        var ball = world.CreateObject("ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = ball.AddComponent<Rigidbody2D>();
        var shape = ball.CreateChild("shape");
        // The collider sits on the child alone, so the contact has to be passed up to the object
        // holding the rigidbody, where the recorder is.
        shape.AddComponent<CircleCollider2D>().Radius = 0.5f;
        ball.AddComponent(new ContactRecorder { Log = log });
        Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f));

        Run(world, 100);

        Assert.Equal(new[] { "ball collision floor" }, log);
        Assert.Same(rb, shape.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.InRange(Pos(ball).Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_layer_change_reaches_the_body_on_its_next_step()
    {
        var world = new GameWorld();
        var layers = world.Physics.Layers;
        int ghost = layers.Define("Ghost");
        layers.SetCollision(ghost, PhysicsLayers.DefaultLayer, false);
        var log = new List<string>();
        // The ball's bottom, at 0.3 - 0.5 = -0.2, is below the floor's top at 0.5, so the two
        // overlap from the start and only the layers keep them from touching. Gravity is switched
        // off below so that the ball stays there.
        var ball = Ball(world, "ball", new Vector2(0f, 0.3f));
        ball.Layer = ghost;
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        ball.AddComponent(new ContactRecorder { Log = log });
        Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f));
        Run(world, 5);
        Assert.Empty(log); // overlapping, but the layers do not meet

        ball.Layer = PhysicsLayers.DefaultLayer;
        // Queries see the new layer at once ...
        var found = new Collider2D[4];
        Assert.Equal(0, world.Physics.OverlapCircle(new Vector2(0f, 0.3f), 0.1f, found, 1 << ghost));
        // The small circle lies inside both the ball and the floor, which now share the default
        // layer, hence 2. Neither query may raise a contact by itself, as the empty log shows.
        Assert.Equal(2, world.Physics.OverlapCircle(new Vector2(0f, 0.3f), 0.1f, found, 1 << PhysicsLayers.DefaultLayer));
        Assert.Empty(log);
        // ... the contact filter on the next step.
        world.Tick(Step);
        Assert.Equal(new[] { "ball collision floor" }, log);
    }

    public static IEnumerable<object[]> MatrixCases => new[]
    {
        // ball layer, floor layer, floor is trigger, layers collide, ball is held / entered
        new object[] { "Ball", "Board", false, true },
        new object[] { "Ball", "Board", false, false },
        new object[] { "Ball", "Board", true, true },
        new object[] { "Ball", "Board", true, false },
        new object[] { "Ball", "Ball", false, false },
        new object[] { "Ball", "Ball", false, true },
        new object[] { "Ball", "Ball", true, true },
    };

    [Theory]
    [MemberData(nameof(MatrixCases))]
    public void The_collision_matrix_keeps_layers_apart_for_bodies_and_triggers(string ballLayer, string floorLayer, bool trigger, bool collide)
    {
        var world = new GameWorld();
        var layers = world.Physics.Layers;
        // Some rows give both objects the same layer name, so Define is then called twice with one
        // name.
        int bl = layers.Define(ballLayer), fl = layers.Define(floorLayer);
        layers.SetCollision(bl, fl, collide);
        var log = new List<string>();
        var ball = Ball(world, "ball", new Vector2(0f, 2f));
        ball.Layer = bl;
        var floor = Box(world, "floor", Vector2.Zero, new Vector2(6f, 1f), trigger);
        floor.Layer = fl;
        floor.AddComponent(new ContactRecorder { Log = log });

        Run(world, 100);

        Assert.Equal(collide ? 1 : 0, log.Count);
        // A ball resting on the floor has its centre near 1, while one that passed through has
        // fallen far below after 100 steps, so 0.9 separates the two. Holding takes a colliding
        // pair and a solid floor; entering takes just the colliding pair.
        bool held = Pos(ball).Y > 0.9f;
        Assert.Equal(collide && !trigger, held);
        // The pair was set as ball and floor and is read back as floor and ball, so the matrix
        // must be symmetric.
        Assert.Equal(collide, layers.Collides(fl, bl));
    }
}
