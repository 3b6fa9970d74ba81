using System.Text.Json.Serialization;
using MergeTurrets.Core;
using MergeTurrets.Platform;
using PelkoGames;

namespace MergeTurrets.Monetization;

/// <summary>
/// A timed power-up (double income, double fire rate): its list of durations, one per use and
/// the last repeating, and how far into the list and into the current use it is. The use count
/// survives a restart; a running use does not (it ends with the application).
/// </summary>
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

    public PowerUp() { }

    public PowerUp(string timersKey, params float[] sceneTimers)
    {
        this.timersKey = timersKey;
        timers = new FloatArray { data = sceneTimers };
    }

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
        Load();
    }

    /// <summary>Restores the use count from the saved record; nothing else of it.</summary>
    public void Load()
    {
        var saved = SaveSystem.LoadData<PowerUp>(timersKey);
        if (saved is null) return;
        currentTimeIndex = Math.Max(0, saved.currentTimeIndex);
    }

    public void Activate() => isActive = true;

    /// <summary>Ends the use once its time is up and moves on to the next duration.</summary>
    public void CheckTimer()
    {
        if (activeTimer < activeTime) return;
        isActive = false;
        activeTimer = 0f;
        currentTimeIndex++;
        Save();
    }

    public void Save() => SaveSystem.SaveData(this, timersKey);
}
