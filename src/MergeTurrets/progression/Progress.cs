using System.Text.Json.Serialization;

namespace MergeTurrets.Progression;

/// <summary>The level-up bar: money gathered since the last level-up, the target, and the levels taken.</summary>
[Serializable]
public class Progress
{
    public const string fileName = "Progress";

    public double amount;
    public double targetAmount;
    public int level;

    /// <summary>The turret manager's estimated income per second; null while no turret manager exists.</summary>
    public static Func<double>? EstimatedIncomePerSecond;

    /// <summary>Saves the record; the save system plugs its binary record store in here.</summary>
    public static Action<Progress>? SaveHook;

    [JsonIgnore]
    public double Amount
    {
        get => amount;
        set { amount = value; Save(); }
    }

    [JsonIgnore]
    public double TargetAmount
    {
        get
        {
            if (targetAmount != 0) return targetAmount;
            if (EstimatedIncomePerSecond is null) return 0;
            targetAmount = LevelUpRules.TargetFor(EstimatedIncomePerSecond(), level);
            return targetAmount;
        }
        set { targetAmount = value; Save(); }
    }

    [JsonIgnore]
    public int Level
    {
        get => level;
        set
        {
            level = value;
            targetAmount = EstimatedIncomePerSecond is null ? 0 : LevelUpRules.TargetFor(EstimatedIncomePerSecond(), level);
            Save();
        }
    }

    public void IncreaseLevel()
    {
        Level = level + 1;
        amount = 0;
        Save();
    }

    /// <summary>amount ÷ target, 0 while there is no target; not capped at 1.</summary>
    [JsonIgnore]
    public float progressRatio
    {
        get
        {
            double target = TargetAmount;
            return target == 0 ? 0f : (float)(amount / target);
        }
    }

    public void Save() => SaveHook?.Invoke(this);

    /// <summary>Takes amount and level from a saved record; the target is recomputed.</summary>
    public void CopyFromSaved(Progress? saved)
    {
        if (saved is null) return;
        amount = saved.amount;
        level = saved.level;
    }
}
