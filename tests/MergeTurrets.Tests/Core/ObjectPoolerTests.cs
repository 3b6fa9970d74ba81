/*
 * Checks the pooler that hands out and takes back copies by kind, and the components that send
 * themselves back to it. A test gives NewPooler a dictionary of pools; adding the component builds
 * the copies and registers the pooler as ObjectPooler.Instance, after which the test spawns, ticks
 * the world and looks at active flags and pool counts. Sounds go back when their clip's time has
 * passed, effects when they report a stop. Destruction and scene loads take effect in a tick, so
 * those tests tick before they look.
 */
using System.Numerics;
using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>The pooler's slot is class-wide: every test that needs it lives in this class.</summary>
[Collection(GameStateCollection.Name)]
public class ObjectPoolerTests
{
    /// <summary>
    /// Adds no components, so the copies do nothing by themselves between hand-out and return.
    /// </summary>
    private static readonly ObjectTemplate Plain = new("Plain", _ => { });

    /// <summary>A clip of the given length: 1000 samples a second.</summary>
    private static AudioClip Clip(float seconds) => new("pop", new float[(int)MathF.Round(seconds * 1000f)], 1000);

    /// <summary>
    /// The kind must match the key of the pool the template is put in, since a return under another
    /// kind is ignored. A null clip makes a sound with nothing to wait for.
    /// </summary>
    private static ObjectTemplate Sound(AudioClip? clip, PooleableObject kind = PooleableObject.PopSound) =>
        new("Sound", go =>
        {
            var source = go.AddComponent(new AudioSource { Clip = clip });
            go.AddComponent(new PoolableSound { audioSource = source, pooleableObjectType = kind });
        });

    private static ObjectTemplate Sound(float seconds) => Sound(Clip(seconds));

    /// <summary>Remembers what it was asked to play; voices play until stopped.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<AudioClip> Plays = new();
        public readonly HashSet<int> Playing = new();
        public bool IsAvailable => true;
        /// <summary>
        /// The voice number is the count of plays so far: 1 for the first, 2 for the second, never
        /// reused, so a test can tell which play is still running.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) { Plays.Add(clip); Playing.Add(Plays.Count); return Plays.Count; }
        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetPaused(bool paused) { }
        public void SetMasterVolume(float volume) { }
    }

    private static readonly ObjectTemplate Effect =
        new("Effect", go => go.AddComponent(new SpawnableParticleSystemHelper { pooleableType = PooleableObject.PopVfx }));

    /// <summary>
    /// The dictionary is set before the component is added because the pools are built during that
    /// call: callers find holders and spares without a tick.
    /// </summary>
    private static ObjectPooler NewPooler(GameWorld world, PoolableObjectDictionary pools, string name = "pooler") =>
        world.CreateObject(name).AddComponent(new ObjectPooler { m_PoolableObjectDictionary = pools });

    /// <summary>
    /// The order of entries counts: the set-up test expects the DollarBill holder before the Ball
    /// holder.
    /// </summary>
    private static PoolableObjectDictionary BallsAndBills() => new()
    {
        { PooleableObject.DollarBill, new Pool(Plain, 2) },
        { PooleableObject.Ball, new Pool(Plain, 3) },
    };

    [Fact]
    public void Set_up_hangs_one_holder_per_kind_named_after_it_in_the_scene_order()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, BallsAndBills());
        var t = pooler.Transform;
        Assert.Equal(2, t.ChildCount);
        Assert.Equal("DollarBill", t.GetChild(0).GameObject.Name);
        Assert.Equal("Ball", t.GetChild(1).GameObject.Name);
        Assert.Equal(2, t.GetChild(0).ChildCount);
        Assert.Equal(3, t.GetChild(1).ChildCount);
        Assert.Same(pooler, ObjectPooler.Instance);
        Assert.True(pooler.GameObject.SurvivesSceneLoads);
    }

    /// <summary>Counts its wake-ups; carries a box collider so a woken copy shows in point picks.</summary>
    private sealed class Counted : Behaviour
    {
        /// <summary>
        /// Static, so it adds up over all copies and must be zeroed before each case.
        /// </summary>
        public static int Wakes;
        protected internal override void Awake() => Wakes++;
    }

    private static readonly ObjectTemplate Solid = new("Solid", go =>
    {
        go.AddComponent(new MergeTurrets.Engine.Physics.BoxCollider2D { Size = Vector2.One });
        go.AddComponent<Counted>();
    });

    /// <summary>
    /// With three spares, the plain pool wakes 3 at set-up and none later. With WakeOnFirstUse it
    /// wakes 0 at set-up and then one at the first hand-out.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Spares_made_switched_off_wake_and_join_the_physics_when_first_handed_out(bool wakeOnFirstUse, int awokenAtSetUp)
    {
        Counted.Wakes = 0;
        var world = new GameWorld();
        NewPooler(world, new PoolableObjectDictionary { { PooleableObject.DollarBill, new Pool(Solid, 3) { WakeOnFirstUse = wakeOnFirstUse } } });
        Assert.Equal(awokenAtSetUp, Counted.Wakes);
        // Spares are inactive either way, so no collider is found yet at the point where the copy
        // will appear.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(5f, 5f)));

        var copy = ObjectPooler.Instance!.SpawnObject(PooleableObject.DollarBill, new Vector3(5f, 5f, 0f))!;
        Assert.True(copy.ActiveInHierarchy);
        // Max(1, 3) = 3 shows no further wake for a copy already woken; Max(1, 0) = 1 shows that
        // just the copy handed out woke, not the other two.
        Assert.Equal(Math.Max(1, awokenAtSetUp), Counted.Wakes);
        Assert.Same(copy, world.Physics.OverlapPoint(new Vector2(5f, 5f))?.GameObject);

        ObjectPooler.Instance.DeSpawnObject(PooleableObject.DollarBill, copy);
        // The collider leaves the physics with the return itself; no tick is needed in between.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Spawns_and_takes_back_by_kind()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, BallsAndBills());
        var ball = pooler.SpawnObject(PooleableObject.Ball, new Vector3(3f, 4f, 0f), 0f)!;
        Assert.Equal("Ball", ball.Transform.Parent!.GameObject.Name);
        Assert.True(ball.ActiveSelf);
        Assert.Equal(new Vector3(3f, 4f, 0f), ball.Transform.Position);

        pooler.DeSpawnObject(PooleableObject.DollarBill, ball); // wrong kind: not from that pool
        Assert.True(ball.ActiveSelf);
        pooler.DeSpawnObject(PooleableObject.Ball, ball);
        Assert.False(ball.ActiveSelf);
        // Three made, one out and back: the return under the wrong kind has neither lost nor
        // doubled the ball.
        Assert.Equal(3, pooler.m_PoolableObjectDictionary[PooleableObject.Ball].FreeCount);
    }

    [Fact]
    public void A_kind_the_scene_does_not_pool_gives_null_and_is_logged_once()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, BallsAndBills());
        var lines = new List<string>();
        // Keeps only lines that name this kind, so other log output does not disturb the count.
        // The lock covers lines logged from other threads.
        void Sink(LogLevel level, string line) { if (line.Contains("StunEndVfx")) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            Assert.Null(pooler.SpawnObject(PooleableObject.StunEndVfx, Vector3.Zero, 0f));
            Assert.Null(pooler.SpawnObject(PooleableObject.StunEndVfx, Vector3.Zero, 0f));
            pooler.DeSpawnObject(PooleableObject.StunEndVfx, world.CreateObject("x"));
            pooler.ClearPool(PooleableObject.StunEndVfx);
            // A number without a pool gives null too. The sink would not keep a line about it, as
            // it lacks the name.
            Assert.Null(pooler.SpawnObject((PooleableObject)500, Vector3.Zero, 0f));
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the sink attached for later
            // tests.
            Log.RemoveSink(Sink);
        }
        // Two spawns, a return and a clear all asked for the missing kind, yet together they log
        // one line.
        Assert.Single(lines);
    }

    [Fact]
    public void ClearPool_forgets_destroyed_copies_and_takes_back_the_rest()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, BallsAndBills());
        var balls = new List<GameObject>();
        // The pool starts with 3 balls, so the last two hand-outs make new copies.
        for (int i = 0; i < 5; i++) balls.Add(pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f)!);
        world.Destroy(balls[1]);
        // Destruction is carried out in the tick; after it, one of the five copies handed out is
        // gone.
        world.Tick(1f / 60f);

        pooler.ClearPool(PooleableObject.Ball);
        var pool = pooler.m_PoolableObjectDictionary[PooleableObject.Ball];
        // Five out, one destroyed: the other four become free and nothing stays on the list of
        // copies in use.
        Assert.Equal(0, pool.HandedOutCount);
        Assert.Equal(4, pool.FreeCount);
        Assert.All(new[] { balls[0], balls[2], balls[3], balls[4] }, b => Assert.False(b.ActiveSelf));
        // Taken back in hand-out order, so reused in that order.
        Assert.Same(balls[0], pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f));
        Assert.Same(balls[2], pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f));

        pooler.ClearPools(); // the level handler clears nothing
        // The two balls just spawned are still out, which shows that ClearPools, unlike ClearPool,
        // takes nothing back.
        Assert.Equal(2, pool.HandedOutCount);
    }

    [Fact]
    public void A_later_pooler_replaces_the_registered_one_and_destroys_its_object()
    {
        var world = new GameWorld();
        var first = NewPooler(world, BallsAndBills(), "first");
        var second = NewPooler(world, BallsAndBills(), "second");
        // The slot changes hands as soon as the second pooler is added; the first object is
        // destroyed only in the tick below.
        Assert.Same(second, ObjectPooler.Instance);
        world.Tick(1f / 60f);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed);
        // The first pooler's teardown must not empty the slot, because by then it belongs to the
        // second.
        Assert.Same(second, ObjectPooler.Instance);
        Assert.NotNull(second.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f));

        world.Destroy(second.GameObject);
        world.Tick(1f / 60f);
        // When the registered pooler itself goes, the slot is emptied, so nobody is handed a
        // destroyed one.
        Assert.Null(ObjectPooler.Instance);
    }

    [Fact]
    public void The_pooler_and_its_copies_survive_a_scene_load()
    {
        var world = new GameWorld();
        world.Scenes.Register("Other", w => w.CreateObject("scenery"));
        var pooler = NewPooler(world, BallsAndBills());
        var ball = pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f)!;
        world.Scenes.LoadSceneAsync("Other");
        // The load is asynchronous, so two ticks pass before checking. The ball hangs under the
        // pooler's object and survives along with it.
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        Assert.False(pooler.GameObject.IsDestroyed);
        Assert.False(ball.IsDestroyed);
        Assert.Same(pooler, ObjectPooler.Instance);
    }

    [Fact]
    public void A_sound_returns_on_the_first_frame_its_clip_has_played_out_each_time_it_is_handed_out()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, new() { { PooleableObject.PopSound, new Pool(Sound(0.4f), 1) } });
        world.Tick(0.1f);

        // The pool has a single copy, so the second pass reuses the same sound and shows that its
        // wait begins anew.
        for (int use = 0; use < 2; use++)
        {
            var sound = pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, 0f)!;
            sound.GetComponent<PoolableSound>()!.OnSpawn();
            // Stays -1 if the sound is not back within ten ticks, which then fails the comparison
            // below.
            int returnedOnFrame = -1;
            for (int frame = 1; frame <= 10 && returnedOnFrame < 0; frame++)
            {
                world.Tick(0.1f);
                if (!sound.ActiveSelf) returnedOnFrame = frame;
            }
            // A 0.4 s clip at 0.1 s a tick is played out on the fourth tick.
            Assert.Equal(4, returnedOnFrame);
        }

        // Taken back early, then handed out again: the wait starts over from the hand-out.
        var early = pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, 0f)!;
        world.Tick(0.1f);
        world.Tick(0.1f);
        // Two of the four ticks are used up here. Had the wait carried over, the sound would go
        // back two ticks after the next hand-out; instead it is still active after three and
        // returns on the fourth.
        pooler.ClearPool(PooleableObject.PopSound);
        Assert.Same(early, pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, 0f));
        world.Tick(0.1f);
        world.Tick(0.1f);
        world.Tick(0.1f);
        Assert.True(early.ActiveSelf);
        world.Tick(0.1f);
        Assert.False(early.ActiveSelf);
        Assert.Equal(1, pooler.m_PoolableObjectDictionary[PooleableObject.PopSound].FreeCount);
    }

    [Fact]
    public void A_sound_waits_while_the_game_is_paused_and_one_without_a_clip_returns_at_once()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, new()
        {
            { PooleableObject.PopSound, new Pool(Sound(0.4f), 1) },
            { PooleableObject.MuzzleSound1, new Pool(Sound(null, PooleableObject.MuzzleSound1), 1) },
        });
        var sound = pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, 0f)!;
        var mute = pooler.SpawnObject(PooleableObject.MuzzleSound1, Vector3.Zero, 0f)!;
        world.Time.TimeScale = 0f;
        // Three seconds of ticks against a 0.4 s clip: the wait runs on scaled time, which stands
        // still here. The sound without a clip has no time to wait and goes back regardless.
        for (int i = 0; i < 30; i++) world.Tick(0.1f);
        Assert.True(sound.ActiveSelf);
        Assert.False(mute.ActiveSelf);
    }

    [Fact]
    public void A_sound_plays_its_clip_from_the_start_at_each_hand_out_and_stops_when_taken_back()
    {
        var world = new GameWorld();
        var audio = new RecordingAudio();
        // Set before the pooler is made, so that a clip wrongly played during set-up would be
        // recorded.
        world.Audio.Backend = audio;
        var clip = Clip(0.4f);
        var pooler = NewPooler(world, new() { { PooleableObject.PopSound, new Pool(Sound(clip), 1) } });
        Assert.Empty(audio.Plays); // made, not played

        var sound = pooler.SpawnObject(PooleableObject.PopSound, Vector3.Zero, 0f)!;
        var poolable = sound.GetComponent<PoolableSound>()!;
        // 400 samples at 1000 a second give 0.4 s; the lifetime is taken from the clip.
        Assert.Equal(0.4f, poolable.lifeTime, 0.0001f);
        poolable.OnSpawn();
        Assert.Equal(new[] { clip }, audio.Plays);
        Assert.True(poolable.audioSource!.IsPlaying);

        world.Tick(0.1f);
        poolable.OnSpawn(); // spawned again at once: the first voice is cut, the clip starts over
        Assert.Equal(2, audio.Plays.Count);
        // Voice 1 is missing from the set, so the restart stopped it rather than letting two
        // voices overlap.
        Assert.Equal(new[] { 2 }, audio.Playing);

        for (int i = 0; i < 5; i++) world.Tick(0.1f);
        Assert.False(sound.ActiveSelf);
        // The recording backend never ends a voice by itself, so an empty set means that the
        // return stopped it.
        Assert.Empty(audio.Playing); // back in the pool, silent
    }

    [Fact]
    public void The_level_handler_is_on_the_hub_from_the_first_frame_until_the_pooler_is_destroyed()
    {
        // The hub is static too, so it is cleared before and after, even when an assertion fails.
        EventManager.ResetForTests();
        try
        {
            var world = new GameWorld();
            var hub = world.CreateObject("events").AddComponent<EventManager>();
            var pooler = NewPooler(world, BallsAndBills());
            // The pooler subscribes in its first frame, not when it is added, so a hub made in the
            // same frame can be found.
            Assert.Null(hub.OnLevelRestart);
            world.Tick(1f / 60f);
            foreach (var handlers in new Delegate?[] { hub.OnLevelRestart, hub.OnLevelAdvance })
            {
                // Exactly one handler each: a double subscription would fail here.
                var d = Assert.Single(handlers!.GetInvocationList());
                Assert.Same(pooler, d.Target);
                Assert.Equal(nameof(ObjectPooler.ClearPools), d.Method.Name);
            }
            var ball = pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f)!;
            hub.RaiseLevelRestart();
            hub.RaiseLevelAdvance();
            Assert.True(ball.ActiveSelf); // the handler clears nothing

            world.Destroy(pooler.GameObject);
            world.Tick(1f / 60f);
            // A delegate field turns null when its last handler is removed, so the destroyed
            // pooler has let go of both events.
            Assert.Null(hub.OnLevelRestart);
            Assert.Null(hub.OnLevelAdvance);
            // Raising the event with no handler left must not throw.
            hub.RaiseLevelRestart();

            // Without a hub a pooler starts and goes without complaint.
            world.Destroy(hub.GameObject);
            world.Tick(1f / 60f);
            var lone = NewPooler(world, BallsAndBills(), "lone");
            world.Tick(1f / 60f);
            world.Destroy(lone.GameObject);
            world.Tick(1f / 60f);
            Assert.Null(ObjectPooler.Instance);
        }
        finally
        {
            EventManager.ResetForTests();
        }
    }

    [Fact]
    public void An_effect_returns_to_its_pool_when_it_reports_it_has_stopped()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, new() { { PooleableObject.PopVfx, new Pool(Effect, 1) } });
        var fx = pooler.SpawnObject(PooleableObject.PopVfx, Vector3.Zero, 0f)!;
        // Called by hand in place of a real stop; the helper then returns its own object under the
        // kind it was given.
        fx.GetComponent<SpawnableParticleSystemHelper>()!.Stopped();
        Assert.False(fx.ActiveSelf);
        Assert.Equal(1, pooler.m_PoolableObjectDictionary[PooleableObject.PopVfx].FreeCount);
    }

    [Fact]
    public void Spawning_and_returning_by_kind_allocates_nothing_in_steady_state()
    {
        var world = new GameWorld();
        var pooler = NewPooler(world, BallsAndBills());
        // Returned copies join the end of the queue, so three rounds take each of the three balls
        // through one hand-out before counting starts.
        for (int i = 0; i < 3; i++)
            pooler.DeSpawnObject(PooleableObject.Ball, pooler.SpawnObject(PooleableObject.Ball, Vector3.Zero, 0f));

        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            var ball = pooler.SpawnObject(PooleableObject.Ball, new Vector3(i, 0f, 0f), 0f);
            var bill = pooler.SpawnObject(PooleableObject.DollarBill, Vector3.Zero, 0f);
            pooler.DeSpawnObject(PooleableObject.Ball, ball);
            pooler.DeSpawnObject(PooleableObject.DollarBill, bill);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
