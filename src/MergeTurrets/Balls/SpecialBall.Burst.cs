using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using PelkoGames;

namespace MergeTurrets.Balls;

// The burst: the count that toughens later balls, the offer of minutes of income, the effect.
public sealed partial class SpecialBall
{
    /// <summary>Texts of the offer; the amount line ("拿" and the reward) is set at the burst.</summary>
    public const string OfferTitle = "特殊球";
    public const string OfferDecline = "不用了";
    public const string OfferTake = "拿";

    /// <summary>The reward of the last burst (its offer's amount).</summary>
    public double reward;

    /// <summary>The amount line of the offer: "拿" and the reward, four-digit amounts in full.</summary>
    public string extraInfo = "";

    /// <summary>The reward of a burst now: the rounded estimated income of <see cref="BallInfo.giveMinutesIncome"/> minutes.</summary>
    public double RewardNow()
    {
        var manager = TurretManager.Instance;
        double perSecond = manager?.GetEstimatedIncomePerSecond() ?? 0;
        double amount = TurretManager.RoundPrice(perSecond * 60 * ballInfo.giveMinutesIncome);
        return double.IsFinite(amount) && amount > 0 ? amount : 0;
    }

    private void Burst()
    {
        ended = true;
        GameObject.Tag = Tag.BALL_INITIAL;
        SpecialBallKilled += KilledStep;
        SpecialBallsInPlay.Ended(this);
        reward = RewardNow();
        extraInfo = OfferTake + Utility.FormatBigNumbers(reward, true);
        SetLook(0, false);
        SetLook(1, false);
        SetLook(2, false);
        if (vfx is not null)
        {
            vfx.Transform.SetParent(null, true);
            vfx.SetActive(true);
        }
        OpenOffer();
        Destroy(GameObject);
    }

    private void OpenOffer()
    {
        Log.Info("Special ball burst: " + extraInfo);
    }

    /// <summary>Adds the reward to the coins and reports it (the video was watched).</summary>
    public static void GrantReward(double amount)
    {
        var game = GameManager.Instance;
        if (game is null || !(amount > 0)) return;
        game.Coins += amount;
        TransactionAnalytics.CustomTransaction(reward_id, amount, game.Coins);
        Log.Info("Special ball reward of " + Utility.FormatBigNumbers(amount) + " granted");
    }
}
