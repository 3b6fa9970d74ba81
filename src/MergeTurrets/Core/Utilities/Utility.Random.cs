using System.Numerics;
using MergeTurrets.Platform;

namespace PelkoGames;

public static partial class Utility
{
    /// <summary>Each coordinate drawn uniformly from its own range, through the game's seeded generator.</summary>
    public static Vector3 RandomVector(float minX, float maxX, float minY, float maxY, float minZ, float maxZ)
    {
        var random = GameServices.Random;
        float x = random.Range(minX, maxX);
        float y = random.Range(minY, maxY);
        float z = random.Range(minZ, maxZ);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// The first <paramref name="howManyRandom"/> numbers of a shuffle of 0 … count − 1 made by a
    /// generator of its own seeded with <paramref name="seed"/>: equal seeds give equal lists.
    /// </summary>
    public static List<int> RandomNumbers(int count, int howManyRandom, int seed)
    {
        if (count < 0) count = 0;
        var numbers = new int[count];
        for (int i = 0; i < count; i++) numbers[i] = i;
        var generator = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            int j = generator.Next(0, count);
            (numbers[i], numbers[j]) = (numbers[j], numbers[i]);
        }
        int take = Math.Clamp(howManyRandom, 0, count);
        var result = new List<int>(take);
        for (int i = 0; i < take; i++) result.Add(numbers[i]);
        return result;
    }

    /// <summary><paramref name="i"/> rounded to the nearest multiple of 5.</summary>
    public static int RoundOff(int i)
    {
        long rounded = (long)Math.Round(i / 5d, MidpointRounding.AwayFromZero) * 5;
        return (int)Math.Clamp(rounded, int.MinValue + 3L, int.MaxValue - 2L);
    }
}
