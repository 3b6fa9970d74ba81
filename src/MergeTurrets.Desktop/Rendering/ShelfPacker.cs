namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Packs rectangles into a region of a page row by row ("shelves"): good enough for glyphs, which
/// at one size share a height, and for the few painted pictures beside the shape sprites. Keeps
/// <see cref="Padding"/> empty pixels around each rectangle so bilinear sampling never bleeds a
/// neighbour in.
/// </summary>
internal sealed class ShelfPacker
{
    public const int Padding = 1;
    private const int MaxShelves = 256;

    private readonly int left, top, right, bottom;
    private readonly int[] shelfY = new int[MaxShelves];
    private readonly int[] shelfHeight = new int[MaxShelves];
    private readonly int[] shelfX = new int[MaxShelves];
    private int shelfCount;
    private int nextShelfY;

    /// <summary>A page of <paramref name="size"/> squared; the top <paramref name="reservedTop"/> rows are never handed out.</summary>
    public ShelfPacker(int size, int reservedTop = 0) : this(0, Math.Clamp(reservedTop, 0, size), size, size) { }

    /// <summary>The region from (<paramref name="left"/>, <paramref name="top"/>) up to, not including, (<paramref name="right"/>, <paramref name="bottom"/>).</summary>
    public ShelfPacker(int left, int top, int right, int bottom)
    {
        this.left = left;
        this.top = top;
        this.right = Math.Max(left, right);
        this.bottom = Math.Max(top, bottom);
        nextShelfY = top;
    }

    public void Clear() { shelfCount = 0; nextShelfY = top; }

    /// <summary>Finds room for a width x height rectangle; false when the page is full.</summary>
    public bool TryPack(int width, int height, out int x, out int y)
    {
        int w = width + 2 * Padding, h = height + 2 * Padding;
        x = y = 0;
        if (w > right - left || h > bottom - top) return false;
        int best = -1;
        for (int i = 0; i < shelfCount; i++)
        {
            // A shelf fits a glyph no taller than it and not much shorter (keeps rows tight).
            if (h <= shelfHeight[i] && h * 4 >= shelfHeight[i] * 3 && shelfX[i] + w <= right
                && (best < 0 || shelfHeight[i] < shelfHeight[best])) best = i;
        }
        if (best < 0)
        {
            if (shelfCount == MaxShelves || nextShelfY + h > bottom) return false;
            best = shelfCount++;
            shelfY[best] = nextShelfY;
            shelfHeight[best] = h;
            shelfX[best] = left;
            nextShelfY += h;
        }
        x = shelfX[best] + Padding;
        y = shelfY[best] + Padding;
        shelfX[best] += w;
        return true;
    }
}
