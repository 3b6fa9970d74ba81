using System.Text.Json.Serialization;
using MergeTurrets.Core;
using MergeTurrets.Persistence;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// A timed power-up (double income, double fire rate): its list of durations, one per use and
/// the last repeating, and how far into the list and into the current use it is; after each use,
/// a wait (its own list, one per use, the last repeating) before it can be taken again. The use
/// count and the wait left survive a restart; a running use does not (it ends with the
/// application, and a use cut short that way is not followed by a wait).
/// </summary>
/// <remarks>
/// The wait is kept as the game seconds left, not as a date: it runs on game time like the use
/// (it stands while a popup, the level-up screen or a video holds the game), quitting neither
/// resets it nor lets it run out, and moving the computer's clock does nothing to it.
/// </remarks>
[Serializable]
public class PowerUp
{
    /// <summary>Seconds a use lasts when the list is empty.</summary>
    public const float EmptyListSeconds = 30f;

    public FloatArray timers = new();
    public float activeTimer;
    public int currentTimeIndex;
    public bool isActive;
    /// <summary>Remote key of the durations, save-file name and reward id of this power-up.</summary>
    public string timersKey = "";
    /// <summary>Seconds to wait after each use before the next can start, in order; the last repeats.</summary>
    [OptionalInSave] public FloatArray waits = new();
    /// <summary>Remote key of the waits.</summary>
    [OptionalInSave] public string waitsKey = "";
    /// <summary>Game seconds left of the wait after the last use; 0 when the power-up can be taken.</summary>
    [OptionalInSave] public float waitLeft;

    public PowerUp() { }

    public PowerUp(string timersKey, params float[] sceneTimers)
    {
        this.timersKey = timersKey;
        timers = new FloatArray { data = sceneTimers };
    }

    public PowerUp(string timersKey, float[] sceneTimers, string waitsKey, float[] sceneWaits) : this(timersKey, sceneTimers)
    {
        this.waitsKey = waitsKey;
        waits = new FloatArray { data = sceneWaits };
    }

    /// <summary>The wait after the use that has just ended (the one before <see cref="currentTimeIndex"/>); 0 with no list.</summary>
    [JsonIgnore]
    public float waitTime
    {
        get
        {
            var data = waits?.data;
            if (data is null || data.Length == 0) return 0f;
            return data[Math.Clamp(currentTimeIndex - 1, 0, data.Length - 1)];
        }
    }

    /// <summary>The last use has ended and its wait is not over: the power-up cannot be taken yet.</summary>
    [JsonIgnore]
    public bool isWaiting => !isActive && waitLeft > 0f;

    /// <summary>Seconds the next (or the running) use lasts.</summary>
    [JsonIgnore]
    public float activeTime
    {
        get
        {
            var data = timers?.data;
            if (data is null || data.Length == 0) return EmptyListSeconds;
            return data[Math.Clamp(currentTimeIndex, 0, data.Length - 1)];
        }
    }

    /// <summary>Takes the remote list of durations when it reads, then the saved use count.</summary>
    public void Initialize()
    {
        var remote = ConfigJson.TryParse<FloatArray>(RemoteConfigManager.GetJsonString(timersKey), timersKey);
        if (remote?.data is { } data && Array.TrueForAll(data, d => float.IsFinite(d) && d > 0f)) timers = remote;
        else if (remote is not null) CrashReporter.Log(timersKey + " holds a duration that is not a positive number; keeping the built-in list");
        if (waitsKey.Length > 0)
        {
            var remoteWaits = ConfigJson.TryParse<FloatArray>(RemoteConfigManager.GetJsonString(waitsKey), waitsKey);
            if (remoteWaits?.data is { } w && Array.TrueForAll(w, d => float.IsFinite(d) && d >= 0f)) waits = remoteWaits;
            else if (remoteWaits is not null) CrashReporter.Log(waitsKey + " holds a wait that is not a number of seconds; keeping the built-in list");
        }
        Load();
    }

    /// <summary>Restores the use count and the wait left from the saved record; nothing else of it.</summary>
    public void Load()
    {
        var saved = SaveSystem.LoadData<PowerUp>(timersKey);
        if (saved is null) return;
        currentTimeIndex = Math.Max(0, saved.currentTimeIndex);
        // Never more than the wait the lists give now (a shortened wait applies to one already running).
        float left = saved.waitLeft;
        waitLeft = float.IsFinite(left) && left > 0f ? MathF.Min(left, waitTime) : 0f;
    }

    public void Activate()
    {
        isActive = true;
        waitLeft = 0f;
    }

    /// <summary>Ends the use once its time is up, moves on to the next duration and starts the wait.</summary>
    public void CheckTimer()
    {
        if (activeTimer < activeTime) return;
        isActive = false;
        activeTimer = 0f;
        currentTimeIndex++;
        waitLeft = waitTime;
        Save();
    }

    /// <summary>Counts <paramref name="seconds"/> of game time off the wait; the record is kept with what is left.</summary>
    public void Wait(float seconds)
    {
        if (!isWaiting) return;
        waitLeft = MathF.Max(0f, waitLeft - seconds);
        SaveSystem.SaveDataLater(this, timersKey);
    }

    public void Save() => SaveSystem.SaveData(this, timersKey);
}
