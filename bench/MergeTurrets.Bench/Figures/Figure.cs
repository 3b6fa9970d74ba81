using System.Globalization;

namespace MergeTurrets.Bench.Figures;

/// <summary>
/// One measured number with its unit and target, or a slot that cannot be measured yet
/// (<see cref="Pending"/> says why). <see cref="Details"/> holds extra numbers for the JSON
/// (samples, the pieces of a split, a table's rows).
/// </summary>
public sealed class Figure
{
    private Figure(string name, double? value, string unit, Target target, string? pending)
    {
        Name = name;
        Value = value;
        Unit = unit;
        Target = target;
        Pending = pending;
    }

    public string Name { get; }
    public double? Value { get; }
    public string Unit { get; }
    public Target Target { get; }
    public string? Pending { get; }
    public Dictionary<string, object> Details { get; } = new(StringComparer.Ordinal);

    public static Figure Measured(string name, double value, string unit, Target target) => new(name, value, unit, target, null);

    public static Figure NotYet(string name, string unit, Target target, string why) => new(name, null, unit, target, why);

    public Figure With(string key, object value)
    {
        Details[key] = value;
        return this;
    }

    /// <summary>OK, MISS, INFO (no target) or PENDING.</summary>
    public string Verdict =>
        Value is not { } v ? "PENDING"
        : Target.Kind == TargetKind.None ? "INFO"
        : Target.Met(v) ? "OK" : "MISS";

    /// <summary>"name: value unit (target ...)  OK|MISS".</summary>
    public string Line()
    {
        string value = Value is { } v ? Format(v) + " " + Unit : "pending (" + Pending + ")";
        string target = Target.Kind == TargetKind.None ? "no target" : "target " + Target.Describe(Unit);
        return Name + ": " + value + " (" + target + ")  " + Verdict;
    }

    public static string Format(double v)
    {
        double a = Math.Abs(v);
        string format = a == 0 ? "0" : a >= 1000 ? "0" : a >= 10 ? "0.0" : a >= 0.1 ? "0.000" : "0.00000";
        return v.ToString(format, CultureInfo.InvariantCulture);
    }
}
