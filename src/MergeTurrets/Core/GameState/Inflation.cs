namespace MergeTurrets.Core;

/// <summary>
/// The inflation of a map: the integer factor raised to the map index. The power is computed in
/// whole numbers and saturates at the largest 32-bit integer, so a sixth map or a larger factor
/// gives a very large payout, never a wrapped or negative one.
/// </summary>
public static class Inflation
{
    public static int Power(int factor, int mapIndex)
    {
        if (mapIndex <= 0) return 1;
        if (factor <= 1) return factor == 1 ? 1 : 0;
        long result = 1;
        for (int i = 0; i < mapIndex; i++)
        {
            result *= factor;
            if (result >= int.MaxValue) return int.MaxValue;
        }
        return (int)result;
    }
}
