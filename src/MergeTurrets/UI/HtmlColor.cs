/*
 * Turns a colour string into a Color without throwing: TryParse trims it and sends hash forms
 * straight to TryHex, while a name is first looked up for its hex digits. Failure gives false and
 * a default colour.
 */
using System.Globalization;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.UI;

/// <summary>
/// Colours written as in a web page: "#RRGGBB", "#RRGGBBAA" (the hash is required, as the
/// configuration writes them) or one of the common colour names.
/// </summary>
public static class HtmlColor
{
    /// <summary>
    /// Values carry no hash, since they go to TryHex directly. Lookup ignores case.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "FF0000", ["cyan"] = "00FFFF", ["aqua"] = "00FFFF", ["blue"] = "0000FF", ["darkblue"] = "0000A0",
        ["lightblue"] = "ADD8E6", ["purple"] = "800080", ["yellow"] = "FFFF00", ["lime"] = "00FF00",
        ["fuchsia"] = "FF00FF", ["magenta"] = "FF00FF", ["white"] = "FFFFFF", ["silver"] = "C0C0C0",
        ["grey"] = "808080", ["gray"] = "808080", ["black"] = "000000", ["orange"] = "FFA500", ["brown"] = "A52A2A",
        ["maroon"] = "800000", ["green"] = "008000", ["olive"] = "808000", ["navy"] = "000080", ["teal"] = "008080",
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] != '#') return Names.TryGetValue(s, out var hex) && TryHex(hex, out color);
        return TryHex(s[1..], out color);
    }

    private static bool TryHex(string hex, out Color color)
    {
        color = default;
        // Eight digits at most also means the value fits a uint.
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, so both forms read as RRGGBBAA: FFD54F becomes
        // FFD54FFF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
