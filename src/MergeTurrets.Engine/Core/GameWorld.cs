using System.Numerics;
using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.Routines;
using MergeTurrets.Engine.Scenes;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Engine.Core;

/// <summary>
/// The running engine: every scene object, the clock, physics, routines, tweens, the canvas and
/// the pointer. A host (desktop window or headless) calls <see cref="Tick"/> once per frame with the
/// frame's real duration, then <see cref="Render"/>.
/// </summary>
public sealed class GameWorld
{
    private readonly List<GameObject> roots = new();
    private readonly BehaviourList updates = new();
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly BehaviourList applicationListeners = new();
    private List<Behaviour> pendingStart = new();
    private List<Behaviour> startingNow = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> scratchObjects = new();
    private int buildDepth;
    private long nextObjectId;
    private float physicsAccumulator;

    public GameWorld(int windowWidth = 540, int windowHeight = 960)
    {
        Time = new EngineTime();
        Screen = new Screen(windowWidth, windowHeight);
        MainCamera = new Camera(Screen);
        Input = new InputState(MainCamera);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld2D(this);
        Tweens = new TweenRunner(this);
        Canvas = new Canvas(this);
        Rendering = new RenderSystem(MainCamera);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem();
    }

    public EngineTime Time { get; }
    public Screen Screen { get; }
    public Camera MainCamera { get; }
    public InputState Input { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld2D Physics { get; }
    public TweenRunner Tweens { get; }
    public Canvas Canvas { get; }
    public RenderSystem Rendering { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }

    /// <summary>Most physics steps one frame may run; the rest of a long stall is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Root objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => roots;

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>Counts writes to any transform of this world (see <see cref="Transform.Stamp"/>).</summary>
    internal long TransformStamp;
    /// <summary>The newest <see cref="Transform.Stamp"/> of a write that may move what the physics
    /// holds: to a transform with a body or collider in the physics on it or below it.</summary>
    internal long PhysicsTransformStamp;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame. The order is fixed and the game relies on it:
    /// 1. a scene load asked for in the previous frame is carried out (old objects go, the new
    ///    scene's creation callbacks all run);
    /// 2. the pointer's went-down / went-up flags are derived; the canvas takes its input;
    /// 3. zero or more physics steps at the fixed step, each: physics-step callbacks, the world
    ///    step, the contacts that began during the step handed to behaviours, then routines that
    ///    wait for a physics step (no steps while the time scale is 0);
    /// 4. first-frame callbacks of behaviours that have not had one;
    /// 5. per-frame callbacks;
    /// 6. routines (null yields, waits on time and conditions);
    /// 7. tweens;
    /// 8. after-frame callbacks;
    /// 9. routines that wait for the end of the frame;
    /// 10. objects destroyed during the frame are torn down.
    /// A behaviour gets physics-step and per-frame callbacks only after its first-frame callback.
    /// </summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        long mark = AllocationLedger.Mark();
        Scenes.ProcessPendingLoad();
        Time.BeginFrame(unscaledDeltaSeconds);
        Input.BeginFrame();
        Canvas.ProcessInput();
        AllocationLedger.Charge(typeof(GameWorld), "scene load and input", mark);

        physicsAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (physicsAccumulator >= EngineTime.FixedStep - 1e-6f)
        {
            physicsAccumulator -= EngineTime.FixedStep;
            if (++steps > MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; }
            FixedStep();
        }

        RunStarts();
        Walk(updates, Callbacks.Update);
        Routines.ResumeFrame();
        mark = AllocationLedger.Mark();
        Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
        AllocationLedger.Charge(typeof(GameWorld), "tweens", mark);
        Walk(lateUpdates, Callbacks.LateUpdate);
        Routines.ResumeEndOfFrame();
        mark = AllocationLedger.Mark();
        FlushDestroyed();
        AllocationLedger.Charge(typeof(GameWorld), "tear-down", mark);
        Input.EndFrame();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Walk(fixedUpdates, Callbacks.FixedUpdate);
            long mark = AllocationLedger.Mark();
            Physics.Step(EngineTime.FixedStep);
            AllocationLedger.Charge(typeof(GameWorld), "physics step", mark);
            Time.CountFixedStep();
        }
        finally
        {
            Time.InFixedStep = false;
        }
        Physics.DispatchContacts();
        Routines.ResumeFixed();
    }

    /// <summary>Paints the world through the main camera, then the canvas over it.</summary>
    public void Render(IGraphicsBackend graphics)
    {
        var view = Screen.Viewport;
        // A view filling the window is cleared in its own colour: a clear costs far less than a
        // window-sized fill (software GL shades every pixel of a fill). Else the bars stay black.
        bool fills = view.X <= 0f && view.Y <= 0f && view.XMax >= Screen.WindowWidth && view.YMax >= Screen.WindowHeight;
        graphics.Clear(fills ? MainCamera.BackgroundColor : Color.Black);
        // The strip kept above the view (a notch) shows the view's background, as a phone's screen would.
        if (Screen.TopStrip.Height > 0f) graphics.FillRect(Screen.TopStrip, MainCamera.BackgroundColor);
        graphics.BeginClip(view);
        if (!fills) graphics.FillRect(view, MainCamera.BackgroundColor);
        long mark = AllocationLedger.Mark();
        Rendering.Draw(graphics);
        AllocationLedger.Charge(typeof(GameWorld), "world drawing", mark);
        graphics.EndClip();
        // The canvas may also paint the strips kept above the view (a notch preview) and under it (a banner).
        graphics.BeginClip(Screen.CanvasArea);
        mark = AllocationLedger.Mark();
        Canvas.Draw(graphics);
        AllocationLedger.Charge(typeof(GameWorld), "canvas drawing", mark);
        graphics.EndClip();
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        (startingNow, pendingStart) = (pendingStart, startingNow);
        for (int i = 0; i < startingNow.Count; i++)
        {
            var b = startingNow[i];
            if (b.Started || b.IsDestroyed) continue;
            if (!b.EnableNotified) continue; // queued again when it is enabled
            b.Started = true;
            Invoke(b, Callbacks.Start);
        }
        startingNow.Clear();
    }

    private void Walk(BehaviourList list, Callbacks which)
    {
        int count = list.BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = list[i];
                if (b is null || !b.Started || !b.EnableNotified) continue;
                Invoke(b, which);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private static void Invoke(Behaviour b, Callbacks which)
    {
        long mark = AllocationLedger.Mark();
        try
        {
            switch (which)
            {
                case Callbacks.Update: b.Update(); break;
                case Callbacks.FixedUpdate: b.FixedUpdate(); break;
                case Callbacks.LateUpdate: b.LateUpdate(); break;
                case Callbacks.Start: b.Start(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{which} of {b} failed: {e}");
        }
        AllocationLedger.Charge(b.GetType(), CallbackName(which), mark);
    }

    private static string CallbackName(Callbacks which) => which switch
    {
        Callbacks.Update => "Update",
        Callbacks.FixedUpdate => "FixedUpdate",
        Callbacks.LateUpdate => "LateUpdate",
        _ => "Start",
    };

    // ---- application lifecycle -----------------------------------------------------------------

    public void NotifyApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));
    public void NotifyApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));
    public void NotifyApplicationQuit() => Broadcast(b => b.OnApplicationQuit());

    private void Broadcast(Action<Behaviour> call)
    {
        int count = applicationListeners.BeginWalk();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = applicationListeners[i];
                if (b is null || !b.EnableNotified) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"application callback of {b} failed: {e}"); }
            }
        }
        finally
        {
            applicationListeners.EndWalk();
        }
    }

    // ---- objects -------------------------------------------------------------------------------

    /// <summary>Creates an empty active object, at the root or under a parent.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { SceneGeneration = Scenes.Generation };
        if (parent is null) roots.Add(go);
        else go.Transform.SetParent(parent, keepWorldPosition: false);
        return go;
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        template.Instantiate(this, position, rotation, parent);

    /// <summary>Keeps a root object (and everything under it) when another scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        root.SurvivesSceneLoads = true;
    }

    /// <summary>Destroys an object and its children at the end of the frame. Safe inside any callback.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroying || go.IsDestroyed) return;
        MarkDestroying(go);
        destroyQueue.Add(go);
    }

    private static void MarkDestroying(GameObject go)
    {
        go.IsDestroying = true;
        for (int i = 0; i < go.Transform.ChildCount; i++) MarkDestroying(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>Destroys an object now, within the current callback. Use sparingly.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkDestroying(go);
        TearDown(go);
    }

    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FindWithTag(roots[i], tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag && !go.IsDestroying) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var hit = FindWithTag(go.Transform.GetChild(i).GameObject, tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Every active object with the tag, appended to <paramref name="results"/> (not cleared) in
    /// the order <see cref="FindWithTag(string)"/> walks: roots in creation order, depth first.
    /// Returns how many were added. Allocates nothing when the list has room.
    /// </summary>
    public int FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        int before = results.Count;
        for (int i = 0; i < roots.Count; i++) CollectWithTag(roots[i], tag, results);
        return results.Count - before;
    }

    private static void CollectWithTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.Tag == tag && !go.IsDestroying) results.Add(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectWithTag(go.Transform.GetChild(i).GameObject, tag, results);
    }

    /// <summary>The first active component of a type anywhere in the world.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsDestroying) continue;
            var hit = roots[i].GetComponentInChildren<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < destroyQueue.Count; i++) TearDown(destroyQueue[i]);
        destroyQueue.Clear();
        Routines.CompactIfIdle();
    }

    private void TearDown(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) TearDown(go.Transform.GetChild(i).GameObject);
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) SetComponentEnabled(list[i], false);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Behaviour b)
            {
                Unschedule(b);
                if (b.Awoken) Guard(b, static x => x.OnDestroy(), "OnDestroy");
            }
            // A destroyed engine component leaves the bookkeeping, or it (and its object) lives on.
            else awokenEngineComponents.Remove(c);
            c.InternalDestroy();
            c.IsDestroyed = true;
        }
        Routines.StopAllOn(go);
        go.IsDestroyed = true;
        if (go.Transform.Parent is null) roots.Remove(go);
        go.Transform.DetachForDestroy();
    }

    internal void UnloadSceneObjects()
    {
        scratchObjects.Clear();
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].SurvivesSceneLoads) scratchObjects.Add(roots[i]);
        for (int i = 0; i < scratchObjects.Count; i++) { MarkDestroying(scratchObjects[i]); TearDown(scratchObjects[i]); }
        scratchObjects.Clear();
    }

    // ---- activation bookkeeping ---------------------------------------------------------------

    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Creation callbacks of everything built, in the order the components were added.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            AwakeAndEnable(c);
        }
        pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) Schedule(b);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c is Behaviour b)
        {
            if (!b.Awoken)
            {
                b.Awoken = true;
                c.InternalAwake();
                Guard(b, static x => x.Awake(), "Awake");
            }
        }
        else if (!awokenEngineComponents.Contains(c))
        {
            awokenEngineComponents.Add(c);
            c.InternalAwake();
        }
        if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) SetComponentEnabled(c, true);
    }

    private readonly HashSet<Component> awokenEngineComponents = new(ReferenceEqualityComparer.Instance);

    /// <summary>Engine components (not behaviours) awoken and not yet destroyed.</summary>
    internal int AwokenEngineComponentCount => awokenEngineComponents.Count;

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (active) Activate(go); else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (buildDepth > 0 && !IsAwoken(c)) { pendingAwake.Add(c); continue; }
            AwakeAndEnable(c);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) Activate(go.Transform.GetChild(i).GameObject);
    }

    private bool IsAwoken(Component c) => c is Behaviour b ? b.Awoken : awokenEngineComponents.Contains(c);

    private void Deactivate(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) SetComponentEnabled(list[i], false);
        Routines.StopAllOn(go);
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.Awoken) { AwakeAndEnable(b); return; }
        SetComponentEnabled(b, b.Enabled);
    }

    /// <summary>Brings a component's enable state in line, calling enable/disable hooks on a change.</summary>
    private void SetComponentEnabled(Component c, bool on)
    {
        if (c is Behaviour b)
        {
            bool want = on && b.Enabled && b.Awoken && !b.IsDestroyed;
            if (want == b.EnableNotified) return;
            b.EnableNotified = want;
            if (want)
            {
                c.InternalEnable();
                Guard(b, static x => x.OnEnable(), "OnEnable");
                if (!b.Started) pendingStart.Add(b);
            }
            else
            {
                c.InternalDisable();
                Guard(b, static x => x.OnDisable(), "OnDisable");
            }
            return;
        }
        bool wantOn = on && !c.IsDestroyed && c.IsActiveAndEnabled;
        if (enabledEngineComponents.Contains(c) == wantOn) return;
        if (wantOn) { enabledEngineComponents.Add(c); c.InternalEnable(); }
        else { enabledEngineComponents.Remove(c); c.InternalDisable(); }
    }

    private readonly HashSet<Component> enabledEngineComponents = new(ReferenceEqualityComparer.Instance);

    /// <summary>An engine component's own enabled flag changed: bring its hooks in line.</summary>
    internal void RefreshEngineComponent(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !IsAwoken(c)) return;
        SetComponentEnabled(c, true);
    }

    private void Schedule(Behaviour b)
    {
        var kinds = BehaviourKinds.Of(b.GetType());
        b.ScheduleFlags = (int)kinds;
        if ((kinds & Callbacks.Update) != 0) updates.Add(b);
        if ((kinds & Callbacks.FixedUpdate) != 0) fixedUpdates.Add(b);
        if ((kinds & Callbacks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((kinds & Callbacks.Application) != 0) applicationListeners.Add(b);
    }

    private void Unschedule(Behaviour b)
    {
        var kinds = (Callbacks)b.ScheduleFlags;
        if ((kinds & Callbacks.Update) != 0) updates.Remove(b);
        if ((kinds & Callbacks.FixedUpdate) != 0) fixedUpdates.Remove(b);
        if ((kinds & Callbacks.LateUpdate) != 0) lateUpdates.Remove(b);
        if ((kinds & Callbacks.Application) != 0) applicationListeners.Remove(b);
    }

    private static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Error($"{what} of {b} failed: {e}"); }
    }

    internal void OnParentChanged(GameObject go)
    {
        if (go.Transform.Parent is null) { if (!roots.Contains(go)) roots.Add(go); }
        else roots.Remove(go);
    }

    internal void OnLayerChanged(GameObject go) => Physics.OnLayerChanged(go);
}
