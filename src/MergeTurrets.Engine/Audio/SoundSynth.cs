namespace MergeTurrets.Engine.Audio;

/// <summary>The shape of one oscillator.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Loudness over a voice's life, in seconds: rise to full in <see cref="Attack"/>, fall to
/// <see cref="Sustain"/> (0..1) in <see cref="Decay"/>, hold, and fade to silence over the last
/// <see cref="Release"/> seconds of the voice.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit with no hold: instant rise, then a fall to silence over the voice.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.005f);

    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = duration - t;
        if (untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}

/// <summary>
/// One voice of a synthesised sound: a waveform gliding from <see cref="StartHz"/> to
/// <see cref="EndHz"/> (exponentially, as the ear hears pitch), starting <see cref="Offset"/>
/// seconds into the sound, shaped by an envelope. <see cref="Smoothing"/> in 0..1 softens the
/// tone (a one-pole low-pass: 0 leaves it bright, near 1 makes it dull); it is what turns white
/// noise into a thud.
/// </summary>
public readonly record struct SynthVoice(
    Waveform Wave, float StartHz, float EndHz, float Offset, float Duration, float Volume, Envelope Envelope, float Smoothing = 0f);

/// <summary>
/// Builds short sound effects from voices: tones, noise bursts, envelopes and pitch sweeps,
/// mixed into mono PCM. Noise comes from a fixed generator, so a sound is the same every run.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    public static AudioClip Render(string name, ReadOnlySpan<SynthVoice> voices, int sampleRate = DefaultSampleRate)
    {
        float length = 0f;
        foreach (var v in voices) length = MathF.Max(length, v.Offset + v.Duration);
        var samples = new float[(int)MathF.Ceiling(length * sampleRate)];
        uint noiseState = 0x9E3779B9u;
        foreach (var v in voices) AddVoice(samples, sampleRate, v, ref noiseState);
        SoftClip(samples);
        return new AudioClip(name, samples, sampleRate);
    }

    private static void AddVoice(float[] samples, int sampleRate, in SynthVoice v, ref uint noiseState)
    {
        if (v.Duration <= 0f || v.Volume <= 0f) return;
        int first = (int)(v.Offset * sampleRate);
        int count = (int)(v.Duration * sampleRate);
        float startHz = MathF.Max(1f, v.StartHz), endHz = MathF.Max(1f, v.EndHz);
        float logRatio = MathF.Log(endHz / startHz);
        float smoothing = Math.Clamp(v.Smoothing, 0f, 0.995f);
        double phase = 0;
        float filtered = 0f;
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = i / (float)sampleRate;
            float progress = count > 1 ? i / (float)(count - 1) : 0f;
            float hz = startHz * MathF.Exp(logRatio * progress);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float raw = v.Wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                _ => NextNoise(ref noiseState),
            };
            filtered = smoothing > 0f ? filtered + (raw - filtered) * (1f - smoothing) : raw;
            samples[first + i] += filtered * v.Volume * v.Envelope.At(t, v.Duration);
        }
    }

    /// <summary>White noise in -1..1 from a xorshift generator.</summary>
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Keeps a loud mix inside -1..1 without the hard edges of a plain clamp.</summary>
    private static void SoftClip(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            // Linear up to 0.8, then a tanh knee that meets it smoothly and never passes 1.
            float s = samples[i], a = MathF.Abs(s);
            if (a > 0.8f) samples[i] = MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), s);
        }
    }
}
