using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Core;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// A short pooled effect: its shapes grow from <see cref="StartScale"/> to <see cref="EndScale"/>
/// and fade out over <see cref="Lifetime"/> seconds, then it goes back to its pool.
/// </summary>
public sealed class BurstVfx : Behaviour
{
    public ShapeRenderer? shapes;
    public SpawnableParticleSystemHelper? helper;
    public float Lifetime = 0.35f;
    public float StartScale = 0.4f;
    public float EndScale = 1.4f;
    /// <summary>An effect that is not pooled removes its object when it is done.</summary>
    public bool DestroyWhenDone;

    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
        Apply(t);
        if (t < 1f) return;
        if (helper is not null) helper.Stopped();
        else if (DestroyWhenDone) Destroy(GameObject);
        else GameObject.SetActive(false);
    }

    private void Apply(float t)
    {
        float eased = PlayerOptions.ReduceFlashes ? 0f : 1f - (1f - t) * (1f - t);
        float s = StartScale + (EndScale - StartScale) * eased;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
        if (shapes is not null) shapes.Alpha = (1f - t) * PlayerOptions.FlashStrength;
    }
}
