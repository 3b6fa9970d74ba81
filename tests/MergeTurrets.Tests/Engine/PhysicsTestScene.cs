/*
 * Builds the objects that physics tests share and steps their world, and records the contacts a
 * behaviour receives. Scenes are made with Ball and Box, advanced with Run and read with Pos. A
 * ContactRecorder added to an object logs each contact, then gives its one-time action a chance to
 * change the scene from inside the callback.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Physics;

namespace MergeTurrets.Tests.Engine;

/// <summary>Small builders for physics scenes: balls, static boxes, and a recorder of contact callbacks.</summary>
internal static class PhysicsTestScene
{
    public const float Step = EngineTime.FixedStep;

    public static GameObject Ball(GameWorld world, string name, Vector2 at, float radius = 0.5f, float bounciness = 0f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Bounciness = bounciness;
        return go;
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box stands still; a test that wants it to move adds one
    /// afterwards.
    /// </summary>
    public static GameObject Box(GameWorld world, string name, Vector2 at, Vector2 size, bool trigger = false, float rotation = 0f)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.Rotation = rotation;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return go;
    }

    public static void Run(GameWorld world, int steps)
    {
        // Each tick is exactly one fixed step long, so the count is in physics steps.
        for (int i = 0; i < steps; i++) world.Tick(Step);
    }

    public static Vector2 Pos(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);
}

/// <summary>Writes every contact callback into a shared log and can act on the first one.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<string> Log = new();
    public Action<ContactRecorder, GameObject>? OnFirst;
    public Vector2 LastNormal, LastRelativeVelocity;
    public bool SawStepRunning;
    private bool fired;

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Note("collision", collision.GameObject);
        // Stored before React, so OnFirst can already read the values of this contact. Triggers
        // leave them unchanged.
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        React(collision.GameObject);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Note("trigger", other.GameObject);
        React(other.GameObject);
    }

    private void Note(string kind, GameObject other)
    {
        // Stays set once a callback has arrived during a step; nothing here clears it.
        if (Time.InFixedStep || World.Physics.InStep) SawStepRunning = true;
        Log.Add($"{GameObject.Name} {kind} {other.Name}");
    }

    private void React(GameObject other)
    {
        // With no action set, fired stays false, so one assigned later still gets the next
        // contact.
        if (fired || OnFirst is null) return;
        // Set before the call, so contacts caused by the action itself cannot run it again.
        fired = true;
        OnFirst(this, other);
    }
}
