using MergeTurrets.Board;
using PelkoGames;

namespace MergeTurrets.Progression;

/// <summary>
/// The money offered for minutes away: <see cref="Reward"/> for a finished video,
/// <see cref="NoThanksReward"/> (a third) for declining, with the popup's two texts.
/// </summary>
public readonly record struct OfflineOffer(double Reward, double NoThanksReward)
{
    /// <summary>Smallest reward that is offered.</summary>
    public const double MinimumReward = 100;

    /// <summary>The claim text: "拿" and the amount, small numbers up to 9999 in full.</summary>
    public string ClaimText => "拿" + Utility.FormatBigNumbers(Reward, showUpTo10k: true);

    /// <summary>The decline text: "只拿" and a third, small numbers up to 999 in full.</summary>
    public string NoThanksText => "只拿" + Utility.FormatBigNumbers(NoThanksReward);

    /// <summary>
    /// The offer for <paramref name="minutesAway"/>, or null when there is none: fewer minutes than
    /// the minimum, a record whose minimum and maximum are equal, or a reward under 100 (or not a
    /// finite number). The minutes count up to the maximum; the board's income per second earns one
    /// minute per <see cref="OfflineData.minuteIncomePerMinutesSpentOff"/> minutes, rounded as prices
    /// are, times the offline increment, times a rate falling linearly from 1 at the minimum to 0.5
    /// at the maximum (in single precision).
    /// </summary>
    public static OfflineOffer? For(OfflineData data, int minutesAway, double incomePerSecond, double incrementValue)
    {
        int min = data.minimumMinutesSpent, max = data.maximumMinutesSpent;
        int d = max - min;
        if (d <= 0 || minutesAway < min || max < 1 || data.minuteIncomePerMinutesSpentOff <= 0) return null;
        int m = Math.Clamp(minutesAway, 1, max);
        double baseReward = TurretManager.RoundPrice(incomePerSecond * 60d * m / data.minuteIncomePerMinutesSpentOff);
        double reward = baseReward * incrementValue;
        float t = Math.Clamp((float)(m - min) / d, 0f, 1f);
        float rate = 1f + (0.5f - 1f) * t;
        reward *= rate;
        if (!double.IsFinite(reward) || reward < MinimumReward) return null;
        return new OfflineOffer(reward, reward / 3);
    }
}
