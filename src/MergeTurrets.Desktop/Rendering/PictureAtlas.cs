using System.Numerics;
using System.Runtime.InteropServices;
using MergeTurrets.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MergeTurrets.Desktop.Rendering;

/// <summary>
/// Painted <see cref="Picture"/>s in the columns kept free beside the shape sprites, on the same
/// texture as shapes and text, so a pile of identical objects is one quad each inside the same
/// draw call. A picture is painted at the scale it is shown at and painted again when that scale
/// moves (the window was resized); when the area is full it is cleared and refilled.
/// </summary>
internal sealed unsafe class PictureAtlas : IDisposable
{
    private const int Gap = 1;
    /// <summary>How far the shown scale may drift from the painted one before it is painted again.</summary>
    private const float ScaleTolerance = 0.02f;

    private readonly ShapeSprites sprites;
    private readonly int left, top, right, bottom;
    private readonly Dictionary<int, Entry> entries = new();
    private int cursorX, cursorY, rowHeight;
    private uint* scratch;
    private int scratchLength;

    private readonly record struct Entry(float PixelsPerUnit, float U0, float V0, float U1, float V1, float ScaleX, float ScaleY);

    public PictureAtlas(ShapeSprites sprites)
    {
        this.sprites = sprites;
        left = ShapeSprites.StripWidth + Gap;
        right = Math.Min(ShapeSprites.StripWidth + ShapeSprites.PictureAreaWidth, sprites.TextureWidth);
        top = Gap;
        bottom = ShapeSprites.ReservedRows - Gap;
        Reset();
    }

    public bool Draw(Picture picture, Vector2 center, Vector2 halfX, Vector2 halfY, RlColor tint)
    {
        float ppu = 2f * halfX.Length() / picture.Size.X;
        if (!(ppu > 0f) || !float.IsFinite(ppu) || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return true;
        if (!entries.TryGetValue(picture.Id, out var e) || MathF.Abs(ppu - e.PixelsPerUnit) > ScaleTolerance * e.PixelsPerUnit)
        {
            if (!TryPaint(picture, ppu, out e)) return false;
        }
        // The image reaches a border past the picture's box on every side.
        var hx = halfX * e.ScaleX;
        var hy = halfY * e.ScaleY;
        QuadBatch.BeginTextured(1, sprites.TextureId, tint);
        QuadBatch.TexturedQuad(center - hx + hy, center - hx - hy, center + hx - hy, center + hx + hy, e.U0, e.V0, e.U1, e.V1);
        QuadBatch.End();
        return true;
    }

    private bool TryPaint(Picture picture, float ppu, out Entry entry)
    {
        entry = default;
        var (width, height) = PicturePainter.ImageSize(picture, ppu);
        if (!TryPlace(width, height, out int x, out int y))
        {
            Reset();
            if (!TryPlace(width, height, out x, out y)) return false;
        }
        int length = width * height;
        if (length > scratchLength)
        {
            NativeMemory.Free(scratch);
            scratch = (uint*)NativeMemory.Alloc((nuint)length * 4);
            scratchLength = length;
        }
        PicturePainter.Paint(picture, ppu, new Span<uint>(scratch, length), width, height);
        // Queued quads may sample the old image in this spot: draw them first.
        QuadBatch.Flush();
        Raylib.UpdateTextureRec(sprites.Texture, new Rectangle(x, y, width, height), scratch);
        float inverseW = 1f / sprites.TextureWidth, inverseH = 1f / sprites.TextureHeight;
        entry = new Entry(ppu, x * inverseW, y * inverseH, (x + width) * inverseW, (y + height) * inverseH,
            width / (picture.Size.X * ppu), height / (picture.Size.Y * ppu));
        entries[picture.Id] = entry;
        return true;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (cursorX + width > right)
        {
            cursorX = left;
            cursorY += rowHeight + Gap;
            rowHeight = 0;
        }
        if (cursorX + width > right || cursorY + height > bottom) return false;
        x = cursorX;
        y = cursorY;
        cursorX += width + Gap;
        rowHeight = Math.Max(rowHeight, height);
        return true;
    }

    private void Reset()
    {
        entries.Clear();
        cursorX = left;
        cursorY = top;
        rowHeight = 0;
    }

    public void Dispose()
    {
        NativeMemory.Free(scratch);
        scratch = null;
        scratchLength = 0;
    }
}
