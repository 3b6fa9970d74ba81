using System.Collections;
using System.Diagnostics.CodeAnalysis;
using MergeTurrets.Engine.Physics;
using MergeTurrets.Engine.Routines;

namespace MergeTurrets.Engine.Core;

/// <summary>
/// Game logic attached to a scene object. The engine calls the overridden callbacks in the order
/// written on <see cref="GameWorld.Tick"/>: <see cref="Awake"/> when the object is created (for
/// objects built from a template, after the whole template is built), <see cref="OnEnable"/>,
/// <see cref="Start"/> before the first frame it takes part in, then each frame and physics step,
/// and <see cref="OnDisable"/> / <see cref="OnDestroy"/> at the end.
/// Only callbacks a class overrides are ever scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableNotified;
    internal int ScheduleFlags;

    /// <summary>A disabled behaviour gets no per-frame, physics or contact callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World.OnBehaviourEnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    protected EngineTime Time => World.Time;

    /// <summary>
    /// A manager kept once per game: whether <paramref name="instance"/>, the one registered, is
    /// another live one, so that this newer copy (a reloaded scene's) should give way.
    /// </summary>
    protected bool IsSecondOf([NotNullWhen(true)] Behaviour? instance) => instance is not null && instance != this && !instance.IsDestroyed;

    // ---- callbacks -------------------------------------------------------------------------

    /// <summary>Once, when the object is created (or first activated).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Each time the behaviour becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame the behaviour takes part in.</summary>
    protected internal virtual void Start() { }
    /// <summary>Each frame.</summary>
    protected internal virtual void Update() { }
    /// <summary>Each physics step, before the world steps.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Each frame, after every <see cref="Update"/> and the routines and tweens.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>A collider of this object began touching another; delivered after the physics step.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>A trigger began overlapping (this object's or the other's); delivered after the physics step.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Each time the behaviour stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the object is destroyed (only if <see cref="Awake"/> ran).</summary>
    protected internal virtual void OnDestroy() { }

    // ---- routines --------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine on this behaviour. It runs at once up to its first yield, then
    /// resumes as its yields say. It stops when the object is disabled or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) { if (routine is not null) World.Routines.Stop(routine); }

    public void StopAllCoroutines() => World.Routines.StopAll(this);

    internal override void InternalDestroy()
    {
        World.Routines.StopAll(this);
    }
}
