using MergeTurrets.Engine.Graphics;
using MergeTurrets.Maps;

namespace MergeTurrets.Scene;

/// <summary>
/// The colours of the five maps. Each map has a background (the sky around the board) and one
/// albedo and emission pair per shared material: the board's panel and edge, the free cell's tile
/// and socket, the locked cell's tile and padlock, the pad under every cell and the video badge.
/// Map 1 keeps the game's night blue; the others move through forest, dusk, violet and ice.
/// </summary>
public static class MapLooks
{
    public static readonly MapMaterial Board = new("Board", Color.FromHex("222B40"), Color.FromHex("2B3652"));
    public static readonly MapMaterial Cell = new("Cell", Color.FromHex("3A4868"), Color.FromHex("6D7FA8"));
    public static readonly MapMaterial LockedCell = new("LockedCell", Color.FromHex("262F47"), Color.FromHex("8E9BBC"));
    public static readonly MapMaterial CellBase = new("CellBase", Color.FromHex("1A2135"), Color.FromHex("35C17A"));

    /// <summary>The materials in the order of each map's colour lists.</summary>
    public static MapMaterial[] Materials() => new[] { Board, Cell, LockedCell, CellBase };

    /// <summary>The background of each map, in turn.</summary>
    public static Color[] Skies() => new[]
    {
        Color.FromHex("1B2233"), // night blue
        Color.FromHex("13231C"), // forest
        Color.FromHex("2A1B16"), // dusk
        Color.FromHex("1D1530"), // violet
        Color.FromHex("0F2229"), // ice
    };

    public static MapColors Colors() => new()
    {
        maps = new[]
        {
            Map(albedo: new[] { "222B40", "3A4868", "262F47", "1A2135" }, emission: new[] { "2B3652", "6D7FA8", "8E9BBC", "35C17A" }),
            Map(albedo: new[] { "1C3329", "2F5A46", "1E3A2E", "14271F" }, emission: new[] { "27463A", "5FA383", "88B8A0", "F2C14E" }),
            Map(albedo: new[] { "3A2820", "6B4A33", "402C22", "2A1C16" }, emission: new[] { "4A3429", "B0845A", "C8A888", "4FC3F7" }),
            Map(albedo: new[] { "2A1F45", "4A3A78", "2E2450", "1F1736" }, emission: new[] { "372A5A", "8A77C8", "A89AD8", "35C17A" }),
            Map(albedo: new[] { "16333D", "2A6272", "1A3D48", "10262D" }, emission: new[] { "1F4450", "5DB0C4", "94CDD9", "F2C14E" }),
        },
    };

    private static EmissionColors Map(string[] albedo, string[] emission)
    {
        var result = new EmissionColors { colors = new Color[albedo.Length], colorsEmmision = new Color[emission.Length] };
        for (int i = 0; i < albedo.Length; i++) result.colors[i] = Color.FromHex(albedo[i]);
        for (int i = 0; i < emission.Length; i++) result.colorsEmmision[i] = Color.FromHex(emission[i]);
        return result;
    }
}
