namespace PelkoGames;

/// <summary>JSON wrapper of a list: the text is an object with the single key "data".</summary>
[Serializable]
public class DataArray<T>
{
    public T[] data = Array.Empty<T>();

    /// <summary>The element at <paramref name="index"/> clamped into the array; needs a non-empty array.</summary>
    public T Get(int index) => data[Math.Clamp(index, 0, data.Length - 1)];
}

/// <summary>A list of floats in the "data" shape (durations of the timed power-ups).</summary>
[Serializable]
public class FloatArray
{
    public float[] data = Array.Empty<float>();

    public float GetData(int index) => data[Math.Clamp(index, 0, data.Length - 1)];
}

/// <summary>A list of doubles in the "data" shape (weights of turret levels).</summary>
[Serializable]
public class DoubleWrapper
{
    public double[] data = Array.Empty<double>();
}

/// <summary>Bounds of the play field a dropped turret is kept inside.</summary>
[Serializable]
public class MinMaxValues
{
    public float horizontalMin;
    public float horizontalMax;
    public float verticalMin;
    public float verticalMax;

    public float HorizontalClamp(float value) => Math.Clamp(value, horizontalMin, horizontalMax);
    public float VerticalClamp(float value) => Math.Clamp(value, verticalMin, verticalMax);
}
