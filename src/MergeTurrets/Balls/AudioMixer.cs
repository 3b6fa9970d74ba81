namespace MergeTurrets.Balls;

/// <summary>
/// A mixer group of the game's sounds with exposed parameters by name. Sounds routed through it
/// (<see cref="BallSound"/>) play at their own pitch times the parameter "pitch".
/// </summary>
public sealed class AudioMixer
{
    public const string Pitch = "pitch";

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal) { [Pitch] = 1f };

    public AudioMixer(string name) { Name = name; }

    public string Name { get; }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a value that is not a finite number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!float.IsFinite(value)) return false;
        parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    /// <summary>The pitch factor of sounds routed here.</summary>
    public float PitchFactor => parameters.TryGetValue(Pitch, out float p) && p > 0f ? p : 1f;
}
