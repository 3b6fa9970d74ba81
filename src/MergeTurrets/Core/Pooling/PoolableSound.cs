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
    /// <summary>The source that plays the sound (set by the template; else the one on this object).</summary>
    public AudioSource? audioSource;

    /// <summary>The pool this object belongs to (set in the scene).</summary>
    public PooleableObject pooleableObjectType;

    public float lifeTime = float.MaxValue;
    public float timer;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        var clip = audioSource?.Clip;
        float length = clip?.Length ?? float.NaN;
        if (float.IsFinite(length) && length >= 0f)
        {
            lifeTime = length;
        }
        else
        {
            // Without a clip the copy would never come back and the pool would grow on every
            // shot: give it back on its first frame instead.
            Log.Warning($"sound '{GameObject.Name}' has no {(audioSource is null ? "audio source" : "clip")}; it returns at once");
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
        audioSource?.Play(); // a play restarts the source's voice from the clip's start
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
