using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;

namespace PelkoGames;

/// <summary>
/// A pooled one-shot sound: plays when handed out and goes back to its pool once its clip has
/// played out (in game time, so it waits while the game is paused).
/// </summary>
public sealed class PoolableSound : Behaviour
{
    /// <summary>Length of the sound's clip in seconds (set in the scene; stands in for the audio source's clip).</summary>
    public float clipLength;

    /// <summary>The pool this object belongs to (set in the scene).</summary>
    public PooleableObject pooleableObjectType;

    /// <summary>The source that plays the clip (on the same object).</summary>
    public AudioSource? audioSource;

    public float lifeTime = float.MaxValue;
    public float timer;

    protected override void Awake()
    {
        if (float.IsFinite(clipLength) && clipLength >= 0f)
        {
            lifeTime = clipLength;
        }
        else
        {
            // Without a usable length the copy would never come back and the pool would grow on
            // every shot: give it back on its first frame instead.
            Log.Warning($"sound '{GameObject.Name}' has no usable clip length ({clipLength}); it returns at once");
            lifeTime = 0f;
        }
    }

    protected override void OnEnable()
    {
        // Measured from the hand-out, also when a copy was taken back early.
        timer = 0f;
    }

    /// <summary>The spawner calls this right after the hand-out: rewinds and plays the sound.</summary>
    public void OnSpawn()
    {
        timer = 0f;
        // Play restarts the source's own voice from the clip's start.
        audioSource ??= GetComponent<AudioSource>();
        audioSource?.Play();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < lifeTime) return;
        timer = 0f;
        var pooler = ObjectPooler.Instance;
        if (pooler is not null) pooler.DeSpawnObject(pooleableObjectType, GameObject);
        else GameObject.SetActive(false);
    }
}
