using MergeTurrets.Core;

namespace MergeTurrets.Board;

/// <summary>Base prices by index, before inflation ("PriceDataAddGun", "CellPrices").</summary>
[Serializable]
public class PriceData
{
    public int[] prices = Array.Empty<int>();

    /// <summary>prices[index clamped] × inflation, multiplied in single precision; 0 for an empty table.</summary>
    public double GetPrice(int index, float inflation)
    {
        if (prices is null || prices.Length == 0) return 0;
        float p = prices[Math.Clamp(index, 0, prices.Length - 1)] * inflation;
        return p;
    }

    /// <summary>Takes the prices of <paramref name="json"/> when it reads as a record; keeps the current ones otherwise.</summary>
    public void GetRemoteData(string? json, string key)
    {
        var parsed = ConfigJson.TryParse<PriceData>(json, key);
        if (parsed?.prices is not null) prices = parsed.prices;
    }

    public static PriceData Parse(string? json, string key)
    {
        var result = new PriceData();
        result.GetRemoteData(json, key);
        return result;
    }
}
