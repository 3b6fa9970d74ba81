using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>The best single payment the collector ever made; a write through <see cref="HighScore"/> also saves it.</summary>
[Serializable]
public class BallKillerData
{
    public const string fileName = "BallKillerData";

    public double highScore;

    public double HighScore
    {
        get => highScore;
        set
        {
            highScore = value;
            SaveSystem.SaveDataLater(this, fileName);
        }
    }

    /// <summary>The stored best, or 0 when there is none (or it is not a finite, non-negative amount).</summary>
    public static double LoadHighScore()
    {
        var stored = SaveSystem.LoadData<BallKillerData>(fileName);
        if (stored is null) return 0;
        double h = stored.highScore;
        if (double.IsFinite(h) && h >= 0) return h;
        MergeTurrets.Engine.Services.Log.Warning("Best payment record holds " + h + "; starting from 0");
        return 0;
    }
}
