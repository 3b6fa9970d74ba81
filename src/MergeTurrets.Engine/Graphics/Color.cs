/*
 * Keeps colours as unclamped float channels, so parsing, blending and tinting work in fractions
 * and the range is enforced only when a channel is read as a byte.
 */
namespace MergeTurrets.Engine.Graphics;

/// <summary>An RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text "RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("colour must be RRGGBB or RRGGBBAA: " + hex);
        uint v = uint.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // Six digits carry no alpha, so they move up one byte and gain full opacity: 80FF00
        // becomes 80FF00FF, and the unpacking below serves both lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// t is not clamped, so a value outside 0..1 extrapolates past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamping first keeps the cast within 0..255; adding 0.5 turns truncation into rounding, so
    /// 0.5 gives 128, not 127.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
