using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Maps;

/// <summary>
/// A shared colour pair that drawings of the board read: the albedo (the fill) and the emission
/// (edges, glows, icons). The map loader repaints the materials for each map; a drawing that
/// caches colours compares <see cref="Version"/> to know when to take them again.
/// </summary>
public sealed class MapMaterial
{
    public MapMaterial(string name, Color albedo, Color emission)
    {
        Name = name;
        this.albedo = albedo;
        this.emission = emission;
    }

    private Color albedo;
    private Color emission;

    public string Name { get; }
    public int Version { get; private set; }

    public Color Albedo
    {
        get => albedo;
        set { if (albedo != value) { albedo = value; Version++; } }
    }

    public Color Emission
    {
        get => emission;
        set { if (emission != value) { emission = value; Version++; } }
    }
}

/// <summary>The colours of one map: per material of the loader, an emission and an albedo colour.</summary>
public sealed class EmissionColors
{
    public Color[] colorsEmmision = Array.Empty<Color>();
    public Color[] colors = Array.Empty<Color>();
}

/// <summary>The colours of every map, one <see cref="EmissionColors"/> per map index.</summary>
public sealed class MapColors
{
    public EmissionColors[] maps = Array.Empty<EmissionColors>();
}
