/*
 * Checks when a world calls the callbacks of its behaviours: in a scene load, within a frame, and
 * around destruction, deactivation and template building. A recorder appends its id and the
 * callback's name to a list that the recorders of one test share, so the order of the list is the
 * order of the calls. Tests advance time by calling Tick, and clear the list where an assertion
 * should see just the later frames.
 */
using System.Collections;
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Routines;

namespace MergeTurrets.Tests.Engine;

public class CallbackOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        private void Add(string what) => Log.Add(Id + "." + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    private static (GameWorld world, List<string> log) NewWorld()
    {
        var world = new GameWorld();
        return (world, new List<string>());
    }

    private static Recorder Make(GameWorld world, List<string> log, string id, GameObject? on = null)
    {
        var go = on ?? world.CreateObject(id);
        // Log and Id are set before AddComponent because, outside a scene build, Awake and
        // OnEnable run during that call; set afterwards, Add would meet a null list.
        return go.AddComponent(new Recorder { Log = log, Id = id });
    }

    [Fact]
    public void A_scene_load_runs_every_creation_callback_before_any_first_frame_callback()
    {
        var (world, log) = NewWorld();
        world.Scenes.Register("S", w =>
        {
            // Components added inside a scene build only wake after the whole scene is built.
            w.CreateObject("a").AddComponent(new Recorder { Log = log, Id = "a" });
            w.CreateObject("b").AddComponent(new Recorder { Log = log, Id = "b" });
        });
        world.Scenes.LoadSceneAsync("S");
        world.Tick(1f / 60f);
        int lastAwake = Math.Max(log.IndexOf("a.Awake"), log.IndexOf("b.Awake"));
        // A missing Start gives index -1, which makes the minimum -1 and fails the comparison
        // below, so both objects must have started by the end of this one tick.
        int firstStart = Math.Min(log.IndexOf("a.Start"), log.IndexOf("b.Start"));
        Assert.True(lastAwake >= 0 && firstStart > lastAwake, string.Join(",", log));
    }

    [Fact]
    public void One_frame_runs_the_phases_in_the_fixed_order()
    {
        var (world, log) = NewWorld();
        Make(world, log, "x");
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
        log.Clear();
        world.Tick(0.02f); // exactly one physics step
        Assert.Equal(new[] { "x.Start", "x.Update", "x.LateUpdate" }, log); // no physics step before Start
        log.Clear();
        world.Tick(0.02f);
        Assert.Equal(new[] { "x.FixedUpdate", "x.Update", "x.LateUpdate" }, log);
    }

    /// <summary>
    /// Columns are time scale, frame length in seconds and expected steps of 0.02 s. Double speed
    /// gives 2 * 0.05 = 0.1 s, so 5 steps; the 5 s stall would need 250 steps and stops at 8.
    /// </summary>
    public static IEnumerable<object[]> TimeScaleCases => new[]
    {
        new object[] { 1f, 0.1f, 5 },   // five 20 ms steps in 100 ms
        new object[] { 0f, 0.1f, 0 },   // stopped time: no physics
        new object[] { 2f, 0.05f, 5 },  // double speed
        new object[] { 1f, 5f, 8 },     // a long stall is clipped to the step limit
    };

    [Theory]
    [MemberData(nameof(TimeScaleCases))]
    public void Physics_steps_follow_scaled_time(float scale, float frame, int expectedSteps)
    {
        var (world, log) = NewWorld();
        Make(world, log, "x");
        // A frame of zero length gets Start out of the way, since no physics step reaches a
        // behaviour before it, and adds no time to the steps counted later.
        world.Tick(0f);
        world.Time.TimeScale = scale;
        log.Clear();
        world.Tick(frame);
        Assert.Equal(expectedSteps, log.Count(l => l == "x.FixedUpdate"));
    }

    [Fact]
    public void Destroying_inside_update_is_deferred_to_the_end_of_the_frame()
    {
        var (world, log) = NewWorld();
        var a = Make(world, log, "a");
        var b = Make(world, log, "b");
        world.Tick(1f / 60f);
        log.Clear();
        var killer = a.GameObject.AddComponent<KillOnUpdate>();
        killer.Target = b.GameObject;
        world.Tick(1f / 60f); // killer starts this frame
        world.Tick(1f / 60f); // killer destroys b in Update; b still gets this frame's callbacks
        Assert.Contains("b.OnDestroy", log);
        Assert.True(b.GameObject.IsDestroyed);
        // With the list emptied, an entry beginning with "b." could come only from a callback made
        // after the destruction.
        log.Clear();
        world.Tick(1f / 60f);
        Assert.DoesNotContain(log, l => l.StartsWith("b."));
    }

    private sealed class KillOnUpdate : Behaviour
    {
        public GameObject? Target;
        /// <summary>
        /// Target is not cleared, so Destroy is called again with the same object on later frames,
        /// after it is already destroyed.
        /// </summary>
        protected internal override void Update() { if (Target is not null) Destroy(Target); }
    }

    [Fact]
    public void Deactivating_an_object_disables_its_children_and_stops_their_routines()
    {
        var (world, log) = NewWorld();
        var parent = world.CreateObject("p");
        var child = parent.CreateChild("c");
        var r = Make(world, log, "c", child);
        int ticks = 0;
        r.StartCoroutine(Count(() => ticks++));
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        Assert.Equal(2, ticks);
        parent.SetActive(false);
        Assert.Contains("c.OnDisable", log);
        world.Tick(1f / 60f);
        parent.SetActive(true);
        world.Tick(1f / 60f);
        // The object is active again for the last tick, so a paused routine would have resumed and
        // counted to 3.
        Assert.Equal(2, ticks); // the routine was stopped, not paused
        Assert.Equal(2, log.Count(l => l == "c.OnEnable"));
        // Reactivation repeats OnEnable, giving 2 with the one at creation, but must not repeat
        // Start.
        Assert.Single(log, l => l == "c.Start");
    }

    private static IEnumerator Count(Action tick)
    {
        // The yield comes before the call, so the advance that begins the routine counts nothing
        // and each later resume counts one.
        while (true) { yield return null; tick(); }
    }

    [Fact]
    public void Template_components_wake_after_the_whole_template_is_built()
    {
        var world = new GameWorld();
        Sibling? seen = null;
        var template = new ObjectTemplate("t", go =>
        {
            // The searching component is added first on purpose. If it woke inside AddComponent,
            // Sibling would not exist yet and Found would still be the empty default, so seen
            // would stay null.
            go.AddComponent<LooksForSibling>().Found = s => seen = s;
            go.AddComponent<Sibling>();
        });
        world.Instantiate(template, new Vector3(1, 2, 0));
        Assert.NotNull(seen);
    }

    private sealed class Sibling : Behaviour { }

    private sealed class LooksForSibling : Behaviour
    {
        public Action<Sibling?> Found = _ => { };
        protected internal override void Awake() => Found(GetComponent<Sibling>());
    }
}
