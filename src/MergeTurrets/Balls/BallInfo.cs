using MergeTurrets.Core;

namespace MergeTurrets.Balls;

/// <summary>
/// The special ball's health data. The remote record "SpecialBall" has these field names as
/// its keys; the game takes <see cref="currentHealth"/>, <see cref="maxHealth"/> and
/// <see cref="giveMinutesIncome"/> from it. The look and the collider are the template's.
/// </summary>
[Serializable]
public class BallInfo
{
    public float maxHealth = 10f;
    public float currentHealth = 10f;
    /// <summary>Money per point of damage, returned by <see cref="ReduceHealth"/>.</summary>
    public float incomePerDmg;
    /// <summary>Minutes of estimated income offered when the ball bursts.</summary>
    public int giveMinutesIncome = 2;

    /// <summary>Health back to the maximum.</summary>
    public void OnInitialize() => currentHealth = maxHealth;

    /// <summary>Takes <paramref name="dmg"/> off the health (never below 0); returns the lost health times <see cref="incomePerDmg"/>.</summary>
    public float ReduceHealth(float dmg)
    {
        float before = currentHealth;
        currentHealth = Math.Max(currentHealth - dmg, 0f);
        return (before - currentHealth) * incomePerDmg;
    }

    /// <summary>Health left as a share of the maximum; 0 when the maximum is not positive.</summary>
    public float HealthPercantage() => maxHealth > 0f ? currentHealth / maxHealth : 0f;

    /// <summary>The remote record, or null (logged) when it is missing or does not parse, or its numbers are unusable.</summary>
    public static BallInfo? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        var info = ConfigJson.TryParse<BallInfo>(json, "SpecialBall");
        if (info is null) return null;
        if (!float.IsFinite(info.maxHealth) || info.maxHealth < 1f || !float.IsFinite(info.currentHealth) || info.giveMinutesIncome < 0)
        {
            Platform.CrashReporter.Log("SpecialBall: health " + info.maxHealth + " / " + info.currentHealth + ", minutes " + info.giveMinutesIncome + " are not usable; the defaults stay");
            return null;
        }
        return info;
    }
}
