namespace MergeTurrets.Monetization;

/// <summary>
/// What a rewarded offer hands the ad manager: its id (sent with the video's analytics events),
/// what it grants, what runs after the grant, and what runs when no video could be shown or the
/// video ended unfinished.
/// </summary>
public sealed class Reward
{
    public string rewardId;
    public int rewardQuantity;
    public Action? UniqueRewardAction;
    public Action? AfterRewardGivenAction;
    public Action? RewardedFailAction;

    public Reward(string id, Action? uniqueRewardAction, Action? afterSucessAction = null, Action? rewardedFailAction = null)
    {
        rewardId = id;
        UniqueRewardAction = uniqueRewardAction;
        AfterRewardGivenAction = afterSucessAction;
        RewardedFailAction = rewardedFailAction;
    }

    public Reward(int quantity, string id)
    {
        rewardQuantity = quantity;
        rewardId = id;
    }

    public void ApplyReward()
    {
        UniqueRewardAction?.Invoke();
        AfterRewardGivenAction?.Invoke();
    }
}
