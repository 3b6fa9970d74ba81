using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Core;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// A pooled flash (a muzzle flash or a hit): it grows from <see cref="startScale"/> to
/// <see cref="endScale"/> while fading out over <see cref="lifetime"/> seconds of game time, then
/// goes back to its pool through its <see cref="SpawnableParticleSystemHelper"/>.
/// </summary>
public sealed class BulletEffect : Behaviour
{
    public float lifetime = 0.2f;
    public float startScale = 0.6f;
    public float endScale = 1.2f;

    /// <summary>Size of this showing relative to the template (a hit's ring matches the ball hit); set after spawning.</summary>
    public float size = 1f;

    private ShapeRenderer? shapes;
    private SpawnableParticleSystemHelper? helper;
    private float timer;

    protected override void Awake()
    {
        shapes = GetComponent<ShapeRenderer>();
        helper = GetComponent<SpawnableParticleSystemHelper>();
    }

    protected override void OnEnable()
    {
        timer = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        float t = lifetime > 0f ? timer / lifetime : 1f;
        if (t >= 1f)
        {
            if (helper is not null) helper.Stopped();
            else GameObject.SetActive(false);
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        // Out-quad growth, fade weighted to the end so the flash reads at full strength first.
        // With fewer flashes the flash stays small and faint.
        float grow = PlayerOptions.ReduceFlashes ? 0f : 1f - (1f - t) * (1f - t);
        float s = (startScale + (endScale - startScale) * grow) * size;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (shapes is not null) shapes.Alpha = (1f - t * t) * PlayerOptions.FlashStrength;
    }
}
