using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Balls;

/// <summary>
/// A short sound a ball makes, routed through a mixer group. When <see cref="RaisesPitch"/> is
/// set, each play is a pop for the <see cref="PopSoundPitcher"/>, so quick runs of hits climb in
/// pitch. Plays closer together than <see cref="MinInterval"/> are dropped (a busy board would
/// otherwise stack hundreds of voices). Silent while the game's sound is off (the audio's pause).
/// </summary>
public sealed class BallSound
{
    private double lastPlay = double.NegativeInfinity;

    public BallSound(string clipName, AudioMixer? mixer, float volume, float minInterval, bool raisesPitch)
    {
        ClipName = clipName;
        Mixer = mixer;
        Volume = volume;
        MinInterval = minInterval;
        RaisesPitch = raisesPitch;
    }

    public string ClipName { get; }
    public AudioMixer? Mixer { get; }
    public float Volume { get; }
    public float MinInterval { get; }
    public bool RaisesPitch { get; }

    /// <summary>Plays that reached the audio layer.</summary>
    public int PlayCount { get; private set; }

    public void Play(GameWorld world)
    {
        double now = world.Time.UnscaledTime;
        if (now - lastPlay < MinInterval) return;
        lastPlay = now;
        if (RaisesPitch) PopSoundPitcher.Instance?.OnBallPopped();
        AudioClip? clip = world.Audio.GetClip(ClipName);
        if (clip is null) return;
        if (world.Audio.Play(clip, Volume, Mixer?.PitchFactor ?? 1f) != 0) PlayCount++;
    }
}
