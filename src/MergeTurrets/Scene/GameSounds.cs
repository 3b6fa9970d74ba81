using MergeTurrets.Engine.Audio;

namespace MergeTurrets.Scene;

/// <summary>
/// The game's sound effects, synthesised at start and registered by name: a button click, a
/// turret's shot, a bullet hitting a ball, a pop (merges, boxes) and the coin of a paid ball.
/// </summary>
public static class GameSounds
{
    public const string Click = "click";
    public const string Shot = "shot";
    public const string Hit = "hit";
    public const string Pop = "pop";
    public const string Coin = "coin";
    public const string Switch = "switch";

    public static void RegisterAll(AudioSystem audio)
    {
        audio.Register(MakeClick());
        audio.Register(MakeShot());
        audio.Register(MakeHit());
        audio.Register(MakePop());
        audio.Register(MakeCoin());
        audio.Register(MakeSwitch());
    }

    /// <summary>The settings toggle: two quick ticks, the second higher.</summary>
    public static AudioClip MakeSwitch() => SoundSynth.Render(Switch,
    [
        new(Waveform.Square, 1400f, 1200f, 0f, 0.025f, 0.3f, Envelope.Pluck(0.02f)),
        new(Waveform.Square, 2100f, 1900f, 0.045f, 0.025f, 0.3f, Envelope.Pluck(0.02f)),
    ]);

    /// <summary>A short, dry tick.</summary>
    public static AudioClip MakeClick() => SoundSynth.Render(Click,
    [
        new(Waveform.Square, 1900f, 1300f, 0f, 0.035f, 0.35f, Envelope.Pluck(0.03f)),
        new(Waveform.Noise, 1f, 1f, 0f, 0.012f, 0.25f, Envelope.Pluck(0.01f), 0.3f),
    ]);

    /// <summary>A soft puff of noise over a falling blip.</summary>
    public static AudioClip MakeShot() => SoundSynth.Render(Shot,
    [
        new(Waveform.Noise, 1f, 1f, 0f, 0.07f, 0.5f, Envelope.Pluck(0.06f), 0.6f),
        new(Waveform.Square, 880f, 220f, 0f, 0.09f, 0.22f, Envelope.Pluck(0.085f)),
    ]);

    /// <summary>A low knock.</summary>
    public static AudioClip MakeHit() => SoundSynth.Render(Hit,
    [
        new(Waveform.Triangle, 320f, 110f, 0f, 0.1f, 0.7f, Envelope.Pluck(0.09f)),
        new(Waveform.Noise, 1f, 1f, 0f, 0.035f, 0.4f, Envelope.Pluck(0.03f), 0.8f),
    ]);

    /// <summary>A bubble: a quick rising sine.</summary>
    public static AudioClip MakePop() => SoundSynth.Render(Pop,
    [
        new(Waveform.Sine, 380f, 1150f, 0f, 0.08f, 0.8f, new Envelope(0.004f, 0.07f, 0f, 0.006f)),
        new(Waveform.Noise, 1f, 1f, 0f, 0.015f, 0.2f, Envelope.Pluck(0.012f), 0.5f),
    ]);

    /// <summary>The two rising notes of a coin.</summary>
    public static AudioClip MakeCoin() => SoundSynth.Render(Coin,
    [
        new(Waveform.Square, 988f, 988f, 0f, 0.075f, 0.25f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f)),
        new(Waveform.Square, 1319f, 1319f, 0.07f, 0.3f, 0.25f, new Envelope(0.002f, 0.28f, 0f, 0.02f)),
        new(Waveform.Sine, 2638f, 2638f, 0.07f, 0.2f, 0.08f, Envelope.Pluck(0.18f)),
    ]);
}
