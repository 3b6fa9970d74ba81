using System.Text;
using System.Text.Json;

namespace MergeTurrets.AutoPlay;

/// <summary>The figures of an autoplay run, written as one line of JSON at its end.</summary>
public sealed record AutoPlayReport
{
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    /// <summary>Game seconds per wall second.</summary>
    public double SpeedFactor { get; init; }
    /// <summary>The highest unlocked map index (0-based).</summary>
    public int Map { get; init; }
    /// <summary>The highest turret level (0-based, as the board records it; the screen shows it + 1).</summary>
    public int HighestLevel { get; init; }
    public double Coins { get; init; }
    /// <summary>Turrets the player bought with the add-turret button.</summary>
    public int TurretsBought { get; init; }
    public double? FirstMergeSeconds { get; init; }
    public double? FirstLevelUpSeconds { get; init; }
    /// <summary>Game seconds at which each map was bought, in order.</summary>
    public IReadOnlyList<double> MapUnlockSeconds { get; init; } = Array.Empty<double>();
    /// <summary>The longest stretch with nothing affordable and nothing to merge.</summary>
    public double LongestWaitSeconds { get; init; }
    public int PeakLiveBalls { get; init; }
    /// <summary>Level-ups taken (free picks on the level-up screen).</summary>
    public int LevelUps { get; init; }
    /// <summary>Ads the player sat through to their end: rewarded videos finished and interstitials left to their end.</summary>
    public int AdsWatched { get; init; }
    /// <summary>Of those, rewarded videos (each paid its reward).</summary>
    public int RewardedWatched { get; init; }
    /// <summary>Interstitials that came up.</summary>
    public int Interstitials { get; init; }
    /// <summary>Managed bytes allocated per frame after the first game minute.</summary>
    public double AllocatedBytesPerFrame { get; init; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("gameSeconds", Round(GameSeconds, 3));
            w.WriteNumber("wallSeconds", Round(WallSeconds, 3));
            w.WriteNumber("speedFactor", Round(SpeedFactor, 2));
            w.WriteNumber("map", Map);
            w.WriteNumber("highestLevel", HighestLevel);
            w.WriteNumber("coins", Coins);
            w.WriteNumber("turretsBought", TurretsBought);
            WriteOptional(w, "firstMergeSeconds", FirstMergeSeconds);
            WriteOptional(w, "firstLevelUpSeconds", FirstLevelUpSeconds);
            w.WriteStartArray("mapUnlockSeconds");
            foreach (double s in MapUnlockSeconds) w.WriteNumberValue(Round(s, 3));
            w.WriteEndArray();
            w.WriteNumber("longestWaitSeconds", Round(LongestWaitSeconds, 3));
            w.WriteNumber("peakLiveBalls", PeakLiveBalls);
            w.WriteNumber("levelUps", LevelUps);
            w.WriteNumber("adsWatched", AdsWatched);
            w.WriteNumber("rewardedWatched", RewardedWatched);
            w.WriteNumber("interstitials", Interstitials);
            w.WriteNumber("allocatedBytesPerFrame", Round(AllocatedBytesPerFrame, 1));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteOptional(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v) w.WriteNumber(name, Round(v, 3));
        else w.WriteNull(name);
    }

    private static double Round(double v, int digits) => double.IsFinite(v) ? Math.Round(v, digits) : 0;
}
