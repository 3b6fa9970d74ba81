/*
 * Checks that turret levels can be told apart by colour and by shape. Level colours go through a
 * matrix for normal sight or for one of three colour-vision deficiencies, then to CIE Lab, where
 * plain distance roughly follows perceived difference. Shapes are compared as pairs of barrel
 * count and base corners.
 */
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Scene;

namespace MergeTurrets.Tests.Turrets;

/// <summary>The 16 levels must be told apart by shape and by colour, also with a colour-vision deficiency.</summary>
public class TurretLooksTests
{
    // Full-severity simulations in linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly (string name, float[,] m)[] Sights =
    {
        ("normal", new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    };

    [Fact]
    public void Every_two_level_colours_stay_apart_for_every_sight()
    {
        foreach (var (name, m) in Sights)
        {
            // Converted once per sight, so the pair loop below only measures distances. With 16
            // levels that is 120 pairs for one sight.
            var lab = new (double l, double a, double b)[TurretLooks.LevelCount];
            for (int i = 0; i < lab.Length; i++) lab[i] = Lab(TurretLooks.ColorOf(i), m);
            for (int i = 0; i < lab.Length; i++)
                for (int j = i + 1; j < lab.Length; j++)
                {
                    double d = Math.Sqrt(Math.Pow(lab[i].l - lab[j].l, 2) + Math.Pow(lab[i].a - lab[j].a, 2) + Math.Pow(lab[i].b - lab[j].b, 2));
                    Assert.True(d >= 15, $"levels {i + 1} and {j + 1} are only {d:0.0} apart with {name}");
                }
        }
    }

    [Fact]
    public void No_two_levels_share_both_barrel_count_and_base_corners()
    {
        // Two levels may share one of the two features; only the pair has to be unique.
        var shapes = Enumerable.Range(0, TurretLooks.LevelCount).Select(l => (TurretLooks.BarrelCount(l), TurretLooks.BaseCorners(l)));
        Assert.Equal(TurretLooks.LevelCount, shapes.Distinct().Count());
    }

    private static (double, double, double) Lab(Color c, float[,] m)
    {
        double[] rgb = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var s = new double[3];
        // The matrices can leave the valid range: for pure blue, the protanopia row for red gives
        // -0.204868, which becomes 0.
        for (int i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * rgb[0] + m[i, 1] * rgb[1] + m[i, 2] * rgb[2], 0, 1);
        double x = 0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2];
        double y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        double z = 0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2];
        // X and Z are divided by the D65 white point, whose Y is 1. White therefore gives about 1
        // three times: lightness 100 and no colour.
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>
    /// Undoes the sRGB curve, because the matrices expect linear light: 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    /// <summary>
    /// The straight part avoids the steep cube root near zero and meets it at about 0.207. F(0) is
    /// 16/116, so black gets lightness 0.
    /// </summary>
    private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
}
