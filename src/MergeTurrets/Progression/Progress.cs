using System.Text.Json.Serialization;
using PelkoGames;
using MergeTurrets.Platform;

namespace MergeTurrets.Progression;

/// <summary>The level-up bar: money gathered since the last level-up, the target, and the levels taken.</summary>
[Serializable]
public class Progress
{
    public const string fileName = "Progress";

    public double amount;
    public double targetAmount;
    public int level;

    [JsonIgnore]
    public double Amount
    {
        get => amount;
        set { amount = value; Save(); }
    }

    /// <summary>
    /// The money that triggers the next level-up. Computed once from the turret manager's income
    /// estimate and then held until the level changes; 0 while there is no turret manager.
    /// </summary>
    [JsonIgnore]
    public double TargetAmount
    {
        get
        {
            if (targetAmount != 0) return targetAmount;
            var turrets = MergeTurrets.Board.TurretManager.Instance;
            if (turrets is null) return 0;
            targetAmount = LevelUpRules.TargetFor(turrets.GetEstimatedIncomePerSecond(), level);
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
            var turrets = MergeTurrets.Board.TurretManager.Instance;
            targetAmount = turrets is null ? 0 : LevelUpRules.TargetFor(turrets.GetEstimatedIncomePerSecond(), level);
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

    public void Save() => SaveSystem.SaveDataLater(this, fileName);

    /// <summary>A fresh record with the saved amount and level; the target is recomputed on first read.</summary>
    public static Progress Load()
    {
        var progress = new Progress();
        progress.CopyFromSaved(SaveSystem.LoadData<Progress>(fileName));
        return progress;
    }

    /// <summary>Takes amount and level from a saved record; the target is recomputed. Damaged numbers fall back to 0.</summary>
    public void CopyFromSaved(Progress? saved)
    {
        if (saved is null) return;
        amount = saved.amount;
        level = saved.level;
        if (!double.IsFinite(amount) || amount < 0)
        {
            CrashReporter.Log("Saved progress amount " + amount + " is not usable, starting the bar at 0");
            amount = 0;
        }
        if (level < 0)
        {
            CrashReporter.Log("Saved progress level " + level + " is below 0, using 0");
            level = 0;
        }
    }
}
