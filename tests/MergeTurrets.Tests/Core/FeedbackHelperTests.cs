/*
 * Checks the helpers that give the player feedback: sounds, the quality level and haptics. The
 * sound tests build a bare world around a recording audio backend and count the plays that reach
 * it. The haptic and stored quality tests run a full game session instead and read static state
 * such as Haptics.PlayedCount and QualitySettingsHellper.Current. That state outlives a single
 * call, so tests compare differences or put values back.
 */
using MergeTurrets.Engine.Audio;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>
/// Tests in one xUnit collection don't run in parallel, which matters here because they reset and
/// change statics.
/// </summary>
[Collection(GameStateCollection.Name)]
public class FeedbackHelperTests
{
    /// <summary>
    /// Records plays instead of making sound. A voice counts as playing until Stop is called,
    /// however short its clip, so the restart test does not depend on timing.
    /// </summary>
    private sealed class Voices : IAudioBackend
    {
        public readonly List<AudioClip> Plays = new();
        public readonly HashSet<int> Playing = new();
        public bool IsAvailable => true;
        /// <summary>
        /// The voice number is the count of plays so far, so the first is 1 and no number is used
        /// twice.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch) { Plays.Add(clip); Playing.Add(Plays.Count); return Plays.Count; }
        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetPaused(bool paused) { }
        public void SetMasterVolume(float volume) { }
    }

    /// <summary>
    /// Resets the statics first so no earlier manager remains, then runs one frame so the new
    /// components are set up before a test calls them.
    /// </summary>
    private static (SoundManager sounds, Voices voices) Sounds()
    {
        GameStatics.Reset();
        var world = new GameWorld();
        var voices = new Voices();
        world.Audio.Backend = voices;
        var go = world.CreateObject("Sounds");
        var source = go.AddComponent(new AudioSource { Clip = SoundSynth.Render("switch", [new(Waveform.Sine, 800f, 800f, 0f, 0.05f, 0.5f, Envelope.Pluck(0.04f))]) });
        var manager = go.AddComponent(new SoundManager { sounds = { [SoundTrigger.Switch] = source } });
        new HeadlessHost(world).RunFrame();
        return (manager, voices);
    }

    [Fact]
    public void A_sound_already_playing_restarts_unless_asked_to_wait()
    {
        var (sounds, voices) = Sounds();
        sounds.PlaySound(SoundTrigger.Switch, false, false);
        sounds.PlaySound(SoundTrigger.Switch, false, false);
        Assert.Equal(2, voices.Plays.Count);
        Assert.Single(voices.Playing); // the first voice was stopped: restarted from its start
        // With the voice still playing, setting either flag must add no play, so the count stays
        // at 2.
        sounds.PlaySound(SoundTrigger.Switch, true, false);
        sounds.PlaySound(SoundTrigger.Switch, false, true);
        Assert.Equal(2, voices.Plays.Count);
        GameStatics.Reset();
    }

    /// <summary>
    /// Names match by case, and a number is taken as the enum's value: "0" plays Switch. Unknown
    /// names, numbers without a sound and empty text are ignored without throwing.
    /// </summary>
    [Theory]
    [InlineData("Switch", 1)]
    [InlineData("0", 1)]
    [InlineData("switch", 0)]
    [InlineData("7", 0)]
    [InlineData("", 0)]
    public void A_scene_call_names_a_trigger_exactly(string name, int plays)
    {
        var (sounds, voices) = Sounds();
        sounds.TryPlaySound(name);
        Assert.Equal(plays, voices.Plays.Count);
        GameStatics.Reset();
    }

    /// <summary>
    /// Each limit belongs to the higher level: 6499 is low and 6500 medium, 8499 is medium and 8500
    /// high.
    /// </summary>
    [Theory]
    [InlineData(4096, QualitySettingsHellper.Quality.low)]
    [InlineData(6499, QualitySettingsHellper.Quality.low)]
    [InlineData(6500, QualitySettingsHellper.Quality.medium)]
    [InlineData(8499, QualitySettingsHellper.Quality.medium)]
    [InlineData(8500, QualitySettingsHellper.Quality.high)]
    public void Quality_by_device_memory(int megabytes, QualitySettingsHellper.Quality expected) =>
        Assert.Equal(expected, QualitySettingsHellper.ForMemory(megabytes));

    [Fact]
    public void The_quality_choice_is_kept_and_defaults_to_high()
    {
        using var s = new GameSession();
        s.Host.RunFrames(2);
        Assert.Equal(QualitySettingsHellper.Quality.high, QualitySettingsHellper.Current);
        QualitySettingsHellper.Choose(QualitySettingsHellper.Quality.medium);
        Assert.False(QualitySettingsHellper.ShowsGlow);
        Assert.Equal(QualitySettingsHellper.Quality.medium, QualitySettingsHellper.FromPreferences());
        // Puts the static choice back to high, the default the first assertion of this test relies
        // on.
        QualitySettingsHellper.Choose(QualitySettingsHellper.Quality.high);
    }

    /// <summary>
    /// The 3 is one haptic from each of the three calls below: the preset, the frequency pulse and
    /// the level restart.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(true, false, 0)]   // the vibration setting silences what reaches the package
    [InlineData(false, true, 0)]   // the remote switch stops the calls themselves
    public void Haptics_need_both_the_remote_switch_and_the_vibration_setting(bool useHaptic, bool vibration, int reached)
    {
        using var s = new GameSession(remoteConfigJson: "{\"UseHaptic\": " + (useHaptic ? "true" : "false") + "}");
        s.Host.RunFrames(2);
        s.Game.VibrationOn = vibration;
        // The counter is a running total across tests, so only the difference from here counts.
        int before = Haptics.PlayedCount;
        var haptics = HapticManager.Instance!;
        haptics.ActivateHaptic(HapticPreset.MediumImpact);
        haptics.ActivateHapticFrequency(0.4f);
        EventManager.Instance!.RaiseLevelRestart();
        Assert.Equal(reached, Haptics.PlayedCount - before);
        // The restart is raised last, so its Selection preset is the one left behind.
        if (reached > 0) Assert.Equal(HapticPreset.Selection, Haptics.LastPreset);
    }

    [Fact]
    public void A_hit_pulses_at_amplitude_0_3()
    {
        using var s = new GameSession();
        s.Host.RunFrames(2);
        // Only the frequency comes from the caller; the amplitude is the same fixed 0.3 for a hit.
        HapticManager.Instance!.ActivateHapticFrequency(0.45f);
        Assert.Equal(HapticPreset.Emphasis, Haptics.LastPreset);
        Assert.Equal(0.3f, Haptics.LastAmplitude);
        Assert.Equal(0.45f, Haptics.LastFrequency);
    }
}
