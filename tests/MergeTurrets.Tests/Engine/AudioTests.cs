/*
 * Tests sound from synthesis to playback. SoundSynth clips are measured directly on their samples,
 * by zero crossings, peaks and length, with no audio device. Playback goes through a GameWorld
 * whose Audio is given a RecordingBackend, so the tests can read which clip, volume and pitch
 * arrived and which voices are still running. The backend has to be assigned before the pause or
 * play that it should record.
 */
using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Engine;

public sealed class AudioTests
{
    /// <summary>A backend that remembers what it was asked; voices play until stopped.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(AudioClip Clip, float Volume, float Pitch)> Plays = new();
        public readonly HashSet<int> Playing = new();
        public bool Paused;
        public float MasterVolume = 1f;
        public bool IsAvailable => true;
        /// <summary>
        /// A voice's number is the count of plays so far, so numbering starts at 1 and voice n has
        /// its arguments at Plays[n - 1]. Zero is never handed out, which keeps it distinct from a
        /// refused play.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch)
        {
            Plays.Add((clip, volume, pitch));
            Playing.Add(Plays.Count);
            return Plays.Count;
        }
        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetPaused(bool paused) => Paused = paused;
        public void SetMasterVolume(float volume) => MasterVolume = volume;
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so a wave that
    /// touches exactly 0 on its way up is counted once, not twice.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void Tone_has_its_pitch_and_a_sweep_glides_between_its_ends()
    {
        var tone = SoundSynth.Render("a", [new(Waveform.Sine, 440f, 440f, 0f, 0.5f, 0.8f, new Envelope(0.01f, 0f, 1f, 0.01f))]);
        Assert.Equal(0.5f, tone.Length, 0.001f);
        // 440 Hz for 0.5 s is 220 cycles, hence 440 crossings with a little room at the ends.
        Assert.InRange(ZeroCrossings(tone.Samples), 436, 444); // two a cycle

        // The expected figures follow a geometric glide, 200 * 4^t: the middle of the first tenth,
        // t = 0.05, gives 214 Hz and that of the last, t = 0.95, gives 746 Hz.
        var sweep = SoundSynth.Render("s", [new(Waveform.Sine, 200f, 800f, 0f, 1f, 0.8f, new Envelope(0.001f, 0f, 1f, 0.001f))]);
        int tenth = sweep.Samples.Length / 10;
        int low = ZeroCrossings(sweep.Samples.AsSpan(0, tenth));
        int high = ZeroCrossings(sweep.Samples.AsSpan(sweep.Samples.Length - tenth));
        Assert.InRange(low, 40, 46);   // about 214 Hz for 0.1 s: 43 crossings
        Assert.InRange(high, 144, 154); // about 746 Hz for 0.1 s: 149 crossings
    }

    [Fact]
    public void Loud_mix_stays_within_full_scale_and_a_voice_starts_at_its_offset()
    {
        // Square and saw both run at full volume over the same 0.2 s, so their plain sum could
        // approach 2 and has to be brought back into range.
        var clip = SoundSynth.Render("loud",
        [
            new(Waveform.Square, 300f, 300f, 0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f)),
            new(Waveform.Saw, 450f, 450f, 0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f)),
            new(Waveform.Noise, 1f, 1f, 0.1f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f)),
        ]);
        // The clip lasts until its latest voice ends: the noise starts at 0.1 s and runs 0.2 s.
        Assert.Equal(0.3f, clip.Length, 0.001f);
        foreach (float s in clip.Samples) Assert.InRange(s, -1f, 1f);
        // Only the noise reaches past 0.2 s.
        Assert.Contains(clip.Samples.AsSpan((int)(0.25f * clip.SampleRate)).ToArray(), s => s != 0f);
    }

    [Fact]
    public void Game_sounds_are_short_audible_repeatable_and_end_in_silence()
    {
        var audio = new GameWorld().Audio;
        GameSounds.RegisterAll(audio);
        foreach (var name in new[] { GameSounds.Click, GameSounds.Shot, GameSounds.Hit, GameSounds.Pop, GameSounds.Coin })
        {
            var clip = audio.GetClip(name);
            Assert.NotNull(clip);
            Assert.InRange(clip.Length, 0.01f, 0.5f);
            float peak = 0f;
            foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The lower bound rejects a clip that renders but is practically silent.
            Assert.InRange(peak, 0.1f, 1f);
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{name} ends with a click: {clip.Samples[^1]}");
        }
        // Two separate renders are compared sample by sample, so any unseeded randomness in the
        // shot would fail here.
        Assert.Equal(GameSounds.MakeShot().Samples, GameSounds.MakeShot().Samples);
    }

    [Fact]
    public void Global_pause_holds_the_backend_and_drops_new_plays()
    {
        var world = new GameWorld();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var clip = GameSounds.MakeClick();

        world.Audio.Paused = true;
        Assert.True(backend.Paused);
        // A play during the pause returns 0, meaning no voice, and never reaches the backend.
        Assert.Equal(0, world.Audio.Play(clip));
        Assert.Empty(backend.Plays);

        world.Audio.Paused = false;
        Assert.False(backend.Paused);
        // Out-of-range arguments are corrected on the way: volume 3 arrives as 1 and a NaN pitch
        // as 1. The single recorded play also shows that the one refused during the pause was not
        // queued.
        Assert.NotEqual(0, world.Audio.Play(clip, volume: 3f, pitch: float.NaN));
        Assert.Equal((clip, 1f, 1f), Assert.Single(backend.Plays));

        world.Audio.Volume = 0.25f;
        Assert.Equal(0.25f, backend.MasterVolume);
    }

    [Fact]
    public void Source_restarts_its_voice_layers_one_shots_and_falls_silent_with_its_object()
    {
        var world = new GameWorld();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var go = world.CreateObject("turret");
        var source = go.AddComponent<AudioSource>();
        source.Clip = GameSounds.MakeShot();
        source.Volume = 0.5f;
        source.Pitch = 1.5f;

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal((source.Clip, 0.5f, 1.5f), backend.Plays[0]);
        // Playing again stops voice 1 and starts voice 2, so a source's own clip never overlaps
        // itself here.
        source.Play();
        Assert.Equal([2], backend.Playing); // the first voice was cut
        // A one-shot gets its own voice and leaves voice 2 running. Its volume is multiplied by
        // the source's: 0.5 * 0.5 = 0.25.
        source.PlayOneShot(GameSounds.MakeHit(), 0.5f);
        Assert.Equal([2, 3], backend.Playing.Order());
        Assert.Equal(0.25f, backend.Plays[2].Volume);

        // Deactivating the object stops the source's own voice, number 2; nothing is asserted
        // about the one-shot, voice 3.
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(2, backend.Playing);
        source.Play();
        Assert.Equal(3, backend.Plays.Count); // an inactive source stays quiet
    }
}
