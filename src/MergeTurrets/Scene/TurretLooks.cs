using System.Numerics;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Scene;

/// <summary>
/// How each turret level looks, drawn in code (model units; a model is shown at scale 0.7).
/// Three things step with the level so that equal turrets match at a glance and higher ones read
/// as stronger: the colour walks through a palette (one per level), the barrel count cycles
/// 1-2-3, and every third level the base gains a corner (square, pentagon … nonagon) and the
/// barrels grow longer, so no two levels share both barrels and corners. The level + 1 sits on a
/// badge at the base's corner, and with "色盲友好" on the head too.
/// </summary>
public static class TurretLooks
{
    public const int LevelCount = 16;

    /// <summary>
    /// Main colour per level. Chosen so that any two stay apart, by at least 18 in CIELAB, both for
    /// normal sight and as seen with full protanopia, deuteranopia and tritanopia (simulated), and
    /// each stands out from the board: hue and lightness both change between any two levels.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.FromHex("A3AEBB"), // 1 steel
        Color.FromHex("66FF99"), // 2 mint
        Color.FromHex("266EFF"), // 3 blue
        Color.FromHex("732600"), // 4 bronze
        Color.FromHex("BF1DA4"), // 5 magenta
        Color.FromHex("FF8000"), // 6 orange
        Color.FromHex("A6FFFF"), // 7 ice
        Color.FromHex("5500FF"), // 8 indigo
        Color.FromHex("A1E65C"), // 9 lime
        Color.FromHex("BF4000"), // 10 rust
        Color.FromHex("E1A6FF"), // 11 lilac
        Color.FromHex("996C63"), // 12 clay
        Color.FromHex("8000BF"), // 13 purple
        Color.FromHex("E6A395"), // 14 rose
        Color.FromHex("BF734D"), // 15 copper
        Color.FromHex("FFFF26"), // 16 gold
    };

    /// <summary>Colour of a level (clamped into the palette).</summary>
    public static Color ColorOf(int level) => Palette[Math.Clamp(level, 0, Palette.Length - 1)];

    /// <summary>Colour of the bullets, flashes and hits of a bullet family (1..16).</summary>
    public static Color FamilyColor(int family) => ColorOf(family - 1);

    /// <summary>The cloner turret's colour and its bullets'.</summary>
    public static readonly Color ClonerColor = Color.FromHex("6CF5C8");

    public static int BarrelCount(int level) => 1 + Math.Max(0, level) % 3;

    /// <summary>0 for levels 1-3, 1 for 4-6, … 5 for 16.</summary>
    public static int Tier(int level) => Math.Clamp(level, 0, LevelCount - 1) / 3;

    public static int BaseCorners(int level) => 4 + Tier(level);

    public const float BaseRadius = 0.86f;
    public static float HeadRadius(int level) => 0.38f + 0.012f * Math.Clamp(level, 0, LevelCount - 1);
    public static float BarrelLength(int level) => 0.74f + 0.07f * Tier(level);

    public static float BarrelWidth(int level) => BarrelCount(level) switch
    {
        1 => 0.26f + 0.018f * Tier(level),
        2 => 0.19f + 0.012f * Tier(level),
        _ => 0.15f + 0.01f * Tier(level),
    };

    /// <summary>Sideways position of barrel <paramref name="index"/> of a level.</summary>
    public static float BarrelOffset(int level, int index)
    {
        int n = BarrelCount(level);
        float spacing = BarrelWidth(level) * 1.15f;
        return (index - (n - 1) * 0.5f) * spacing;
    }

    /// <summary>Where bullets leave, in head units: a little past the barrels' tips.</summary>
    public static Vector2 MuzzleOffset(int level) => new(0f, BarrelLength(level) + 0.12f);

    public static Color Darker(Color c, float amount) => Color.Lerp(c, Color.Black, amount).WithAlpha(c.A);
    public static Color Lighter(Color c, float amount) => Color.Lerp(c, Color.White, amount).WithAlpha(c.A);

    /// <summary>Corners of a regular polygon, the first pointing straight down-left for even counts so squares sit flat.</summary>
    public static Vector2[] RegularPolygon(int corners, float radius)
    {
        var points = new Vector2[corners];
        float start = corners % 2 == 0 ? MathF.PI / corners : MathF.PI / 2f;
        for (int i = 0; i < corners; i++)
        {
            float a = start + i * MathF.Tau / corners;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
