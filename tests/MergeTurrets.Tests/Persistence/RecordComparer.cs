/*
 * Walks two object graphs in step and fails at the first difference, naming the way to it, such as
 * record.pos.x. Nulls are settled first, then simple values and lists by kind; anything else must
 * have the same exact type and is compared by recursion into its public instance fields. A graph
 * that refers back to itself would recurse without end.
 */
using System.Collections;
using System.Reflection;

namespace MergeTurrets.Tests.Persistence;

/// <summary>Deep equality of two records by their public fields; floating values must match bit for bit (any NaN equals any NaN).</summary>
public static class RecordComparer
{
    public static void AssertSame(object? expected, object? actual, string path = "record")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, path + ": expected " + (expected ?? "null") + ", got " + (actual ?? "null"));
            return;
        }
        switch (expected)
        {
            // Comparing bits makes 0.0 and -0.0 differ. The cast throws if actual is not a boxed
            // double.
            case double d:
                double a = (double)actual;
                Assert.True(double.IsNaN(d) ? double.IsNaN(a) : BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits(a), $"{path}: {d:R} != {a:R}");
                return;
            case float f:
                float b = (float)actual;
                Assert.True(float.IsNaN(f) ? float.IsNaN(b) : BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(b), $"{path}: {f:R} != {b:R}");
                return;
            case string or int or long or bool or Enum:
                Assert.True(expected.Equals(actual), $"{path}: {expected} != {actual}");
                return;
            // Arrays and List both land here, and the container types themselves are not compared.
            case IList list:
                var other = (IList)actual;
                Assert.True(list.Count == other.Count, $"{path}: count {list.Count} != {other.Count}");
                for (int i = 0; i < list.Count; i++) AssertSame(list[i], other[i], $"{path}[{i}]");
                return;
        }
        Assert.Equal(expected.GetType(), actual.GetType());
        foreach (FieldInfo field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSame(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name);
    }
}
