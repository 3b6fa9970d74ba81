namespace MergeTurrets.Core;

/// <summary>The steps of a rewarded offer that analytics hear about.</summary>
public enum RewardState
{
    claimTapped = 0,
    offered = 1,
    noThanks = 2,
    impression = 3,
    skipped = 4,
    successful = 5,
    failed = 6,
}
