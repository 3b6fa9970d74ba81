using MergeTurrets.Engine.Core;

namespace MergeTurrets.Balls;

/// <summary>
/// Drives the mixer's "pitch": every pop raises it one step from 0.75 towards 2.5 (20 steps);
/// 0.75 s without a pop brings it back down.
/// </summary>
public sealed class PopSoundPitcher : Behaviour
{
    public static PopSoundPitcher? Instance { get; private set; }

    public AudioMixer? audioMixer;
    public float timer;
    public float timeToZeroPitch = 0.75f;
    public float minPitch = 0.75f;
    public float maxPitch = 2.5f;
    public int minHit;
    public int maxHit = 20;
    public int currentHit;

    protected override void Start()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One step up in pitch.</summary>
    public void OnBallPopped()
    {
        currentHit++;
        timer = 0f;
        SetPitch();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < timeToZeroPitch) return;
        currentHit = 0;
        SetPitch();
    }

    /// <summary>The pitch for the current streak.</summary>
    public float CurrentPitch
    {
        get
        {
            int span = maxHit - minHit;
            float t = span != 0 ? (currentHit - minHit) / (float)span : 1f;
            return minPitch + (maxPitch - minPitch) * Math.Clamp(t, 0f, 1f);
        }
    }

    private void SetPitch() => audioMixer?.SetFloat(AudioMixer.Pitch, CurrentPitch);

    internal static void ResetForTests() => Instance = null;
}
