using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Monetization;
using PelkoGames;

namespace MergeTurrets.Balls;

// The burst: the count that toughens later balls, the offer of minutes of income, the effect.
public sealed partial class SpecialBall
{
    public const string OfferDecline = "不用了";
    public const string OfferTake = "拿";

    /// <summary>Content of the reward offer (set in the scene); its amount line is set at the burst.</summary>
    public PopUpInfo popUpInfo = new();

    /// <summary>The reward of the last burst (its offer's amount).</summary>
    public double reward;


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
        popUpInfo.extraInfo = OfferTake + Utility.FormatBigNumbers(reward, true);
        SetLook(0, false);
        SetLook(1, false);
        SetLook(2, false);
        if (vfx is not null)
        {
            vfx.Transform.SetParent(null, true);
            vfx.SetActive(true);
        }
        Log.Info("Special ball burst after " + ballInfo.maxHealth + " hits: " + popUpInfo.extraInfo);
        OpenOffer();
        Retire();
    }

    private void OpenOffer()
    {
        double amount = reward;
        // The decline gives nothing; a popup or level-up screen already open declines at once.
        UIManager.Instance?.OpenPopup(popUpInfo,
            () => AdManager.Instance?.ShowRewardedVideo(new Reward(reward_id, () => GrantReward(amount))),
            null, reward_id, 1f, -1, OfferDecline);
    }

    /// <summary>Adds the reward to the coins and reports it (the video was watched).</summary>
    public static void GrantReward(double amount)
    {
        var game = GameManager.Instance;
        if (game is null || !(amount > 0)) return;
        game.Coins += amount;
        Analytics.Quorvex_Manager.Instance?.CustomTransaction(reward_id, amount, game.Coins);
        Log.Info("Special ball reward of " + Utility.FormatBigNumbers(amount) + " granted");
    }
}
