using System.Text.Json.Serialization;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>The dropper's two saved click counters (record "balldroppernew", no map folder).</summary>
[Serializable]
public class BallDropperNewData
{
    public const string fileName = "balldroppernew";

    public int startCountClickTimes;
    public int frequencyClickTimes;

    [JsonIgnore]
    public int StartCountClickTimes
    {
        get => startCountClickTimes;
        set { startCountClickTimes = value; Save(); }
    }

    [JsonIgnore]
    public int FrequencyClickTimes
    {
        get => frequencyClickTimes;
        set { frequencyClickTimes = value; Save(); }
    }

    public void Save() => SaveSystem.SaveData(this, fileName);

    /// <summary>A fresh record with the stored counters copied in, or both 0 when none is stored.</summary>
    public static BallDropperNewData Load()
    {
        var data = new BallDropperNewData();
        var saved = SaveSystem.LoadData<BallDropperNewData>(fileName);
        if (saved is not null)
        {
            data.startCountClickTimes = saved.startCountClickTimes;
            data.frequencyClickTimes = saved.frequencyClickTimes;
        }
        return data;
    }
}
