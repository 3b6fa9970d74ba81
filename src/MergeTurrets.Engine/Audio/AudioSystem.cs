namespace MergeTurrets.Engine.Audio;

/// <summary>
/// The world's sound: the backend the host plugged in, the clips known by name, the global pause
/// and the overall volume. Sources play through it; while <see cref="Paused"/> is set, playing
/// sounds hold and new plays are dropped.
/// </summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private IAudioBackend backend = new NullAudioBackend();
    private bool paused;
    private float volume = 1f;

    internal AudioSystem() { }

    /// <summary>Set by the host before the game boots; silence until then.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new NullAudioBackend();
            backend.SetMasterVolume(volume);
            backend.SetPaused(paused);
        }
    }

    /// <summary>Global pause: playing sounds hold, new plays are dropped.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            backend.SetPaused(value);
        }
    }

    /// <summary>Overall loudness 0..1 (0 mutes).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            backend.SetMasterVolume(volume);
        }
    }

    /// <summary>Makes a clip known by its name (a later clip of the same name replaces it).</summary>
    public void Register(AudioClip clip) => clips[clip.Name] = clip;

    public AudioClip? GetClip(string name) => clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>Plays a clip once and returns its voice (0 when nothing plays).</summary>
    public int Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip is null || paused || clip.Samples.Length == 0) return 0;
        if (float.IsNaN(volume)) volume = 0f;
        if (float.IsNaN(pitch) || pitch <= 0f) pitch = 1f;
        return backend.Play(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.1f, 4f));
    }

    public void Stop(int voice) { if (voice != 0) backend.Stop(voice); }

    public bool IsPlaying(int voice) => voice != 0 && backend.IsPlaying(voice);
}
