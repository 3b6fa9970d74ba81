using PelkoGames;
using MergeTurrets.Core;
using MergeTurrets.Platform;

namespace MergeTurrets.Progression;

/// <summary>One upgrade kind: its texts, colour, the player's level in it and its value by level.</summary>
[Serializable]
public class Increment
{
    public string id = "";
    public string displayName = "";
    public string info = "";
    public int level;
    public string bgColor = "";
    public double[] levelValues = Array.Empty<double>();

    public Increment() { }

    public Increment(IncrementType type) { id = type.ToString(); }

    /// <summary>The value at the current level, clamped into the table; the kind's neutral value when there is no table.</summary>
    public double GetValue()
    {
        if (levelValues is null || levelValues.Length == 0)
            return Enum.TryParse(id, out IncrementType t) ? NeutralValue(t) : 0;
        return levelValues[Math.Clamp(level, 0, levelValues.Length - 1)];
    }

    /// <summary>
    /// The value that changes nothing, for a kind the configuration forgot: the default drop
    /// interval, multipliers of 1, bullet weights of 0.
    /// </summary>
    public static double NeutralValue(IncrementType type) => type switch
    {
        IncrementType.DropSpeed => 1.2,
        IncrementType.OfflineIncome => 1,
        IncrementType.IncreaseDmg => 1,
        _ => 0,
    };

    /// <summary>One level up, saved at once.</summary>
    public void IncreaseLevel()
    {
        level++;
        Save();
    }

    /// <summary>The whole record, as the binary record named by <see cref="id"/>.</summary>
    public void Save() => SaveSystem.SaveData(this, id);

    /// <summary>
    /// Takes the level from the saved record named by <see cref="id"/> (when there is one), then
    /// texts, colour and values from the configuration's entry for this kind.
    /// </summary>
    public void Load(Increment[]? config)
    {
        Increment? saved = SaveSystem.LoadData<Increment>(id);
        if (saved is not null)
        {
            level = saved.level;
            if (level < 0)
            {
                CrashReporter.Log("Saved level " + level + " of " + id + " is below 0, using 0");
                level = 0;
            }
        }
        ApplyConfig(config);
    }

    /// <summary>Copies texts, colour and values from the first entry with this id; leaves them when none matches.</summary>
    public void ApplyConfig(Increment[]? entries)
    {
        if (entries is null) return;
        foreach (Increment e in entries)
        {
            if (e is null || e.id != id) continue;
            info = e.info ?? "";
            levelValues = e.levelValues ?? Array.Empty<double>();
            displayName = e.displayName ?? "";
            bgColor = e.bgColor ?? "";
            return;
        }
        CrashReporter.Log("Increments has no entry for " + id);
    }

    /// <summary>Reads the "Increments" list; an unreadable text gives an empty list.</summary>
    public static Increment[] ParseList(string? json)
    {
        var parsed = ConfigJson.TryParse<DataArray<Increment>>(json, "Increments");
        return parsed?.data ?? Array.Empty<Increment>();
    }
}
