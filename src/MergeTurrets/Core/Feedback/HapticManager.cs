using MergeTurrets.Engine.Core;
using MergeTurrets.Core;
using MergeTurrets.Platform;

namespace PelkoGames;

/// <summary>
/// The game's vibrations. The remote switch "UseHaptic" stops the calls themselves; the
/// vibration setting is the haptics package's own switch (<see cref="Haptics.Enabled"/>), which
/// silences what reaches it. The first manager survives scene loads; a later one removes its object.
/// </summary>
public sealed class HapticManager : Behaviour
{
    /// <summary>The emphasis pulse of a hit.</summary>
    public const float HitAmplitude = 0.3f;

    public static HapticManager? Instance { get; private set; }

    public bool remoteUseHaptic = RemoteConfigDefaults.USE_HAPTIC;

    private EventManager? subscribed;
    private EventManager.LevelAdvanceEvent? onAdvance;
    private EventManager.LevelRestartEvent? onRestart;

    protected override void Awake()
    {
        if (IsSecondOf(Instance)) Destroy(GameObject);
        else
        {
            Instance = this;
            World.DontDestroyOnLoad(GameObject);
        }
        remoteUseHaptic = RemoteConfigManager.GetBool(RemoteConfigKeys.USE_HAPTIC, RemoteConfigDefaults.USE_HAPTIC);
    }

    protected override void Start()
    {
        subscribed = EventManager.Instance;
        if (subscribed is null) return;
        onAdvance = OnLevelAdvanceRetry;
        onRestart = OnLevelAdvanceRetry;
        subscribed.OnLevelAdvance += onAdvance;
        subscribed.OnLevelRestart += onRestart;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnLevelAdvance -= onAdvance;
            subscribed.OnLevelRestart -= onRestart;
            subscribed = null;
        }
        if (Instance == this) Instance = null;
    }

    public void ActivateHaptic(HapticPreset preset)
    {
        if (remoteUseHaptic) Haptics.Play(preset);
    }

    public void ActivateHapticFrequency(float freq)
    {
        if (remoteUseHaptic) Haptics.PlayEmphasis(HitAmplitude, freq);
    }

    public void OnLevelAdvanceRetry()
    {
        if (remoteUseHaptic) Haptics.Play(HapticPreset.Selection);
    }

    internal static void ResetForTests() => Instance = null;
}
