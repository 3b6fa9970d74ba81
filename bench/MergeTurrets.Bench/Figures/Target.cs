using System.Globalization;

namespace MergeTurrets.Bench.Figures;

/// <summary>How a figure is judged: at least, below, at most a bound, or not at all (an informative figure).</summary>
public enum TargetKind
{
    None,
    AtLeast,
    Below,
    AtMost,
}

/// <summary>A figure's target: a bound and how to compare against it.</summary>
public readonly record struct Target(TargetKind Kind, double Bound)
{
    public static Target None => new(TargetKind.None, 0);
    public static Target AtLeast(double bound) => new(TargetKind.AtLeast, bound);
    public static Target Below(double bound) => new(TargetKind.Below, bound);
    public static Target AtMost(double bound) => new(TargetKind.AtMost, bound);

    public bool Met(double value) => Kind switch
    {
        TargetKind.AtLeast => value >= Bound,
        TargetKind.Below => value < Bound,
        TargetKind.AtMost => value <= Bound,
        _ => true,
    };

    public string Symbol => Kind switch
    {
        TargetKind.AtLeast => ">=",
        TargetKind.Below => "<",
        TargetKind.AtMost => "<=",
        _ => "",
    };

    public string Describe(string unit) =>
        Kind == TargetKind.None ? "no target" : Symbol + " " + Bound.ToString("0.###", CultureInfo.InvariantCulture) + " " + unit;
}
