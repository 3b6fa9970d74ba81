using MergeTurrets.Balls;
using MergeTurrets.Board;

namespace MergeTurrets.Maps;

/// <summary>One map's definition in the map list "Levels": its cells, the next map's price, its obstacles.</summary>
[Serializable]
public class Level
{
    /// <summary>The map's cells in creation order; empty for a map played without a grid.</summary>
    public CellData[] cells = Array.Empty<CellData>();
    /// <summary>Coins that unlock the next map; absolute, no inflation applies. 0 or less: no purchase.</summary>
    public double nextMapPrice;
    public Multiplier[] multipliers = Array.Empty<Multiplier>();
}
