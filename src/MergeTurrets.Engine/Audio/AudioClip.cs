namespace MergeTurrets.Engine.Audio;

/// <summary>
/// A sound held in memory: mono PCM samples in -1..1 at a sample rate. Clips are made once (the
/// game synthesises its effects at start) and handed to the audio backend on first play.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
