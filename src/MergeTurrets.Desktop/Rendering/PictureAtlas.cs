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
    /// <summary>How far the shown scale may drift from the painted one before it is painted again.</summary>
    private const float ScaleTolerance = 0.02f;

    private readonly ShapeSprites sprites;
    private readonly ShelfPacker packer;
    private readonly Dictionary<int, Entry> entries = new();
    private uint* scratch;
    private int scratchLength;

    private readonly record struct Entry(float PixelsPerUnit, float U0, float V0, float U1, float V1, float ScaleX, float ScaleY);

    public PictureAtlas(ShapeSprites sprites)
    {
        this.sprites = sprites;
        packer = new ShelfPacker(ShapeSprites.StripWidth, 0,
            Math.Min(ShapeSprites.StripWidth + ShapeSprites.PictureAreaWidth, sprites.TextureWidth), ShapeSprites.ReservedRows);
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
        return true;
    }

    private bool TryPaint(Picture picture, float ppu, out Entry entry)
    {
        entry = default;
        var (width, height) = PicturePainter.ImageSize(picture, ppu);
        if (!packer.TryPack(width, height, out int x, out int y))
        {
            Reset();
            if (!packer.TryPack(width, height, out x, out y)) return false;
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

    private void Reset()
    {
        entries.Clear();
        packer.Clear();
    }

    public void Dispose()
    {
        NativeMemory.Free(scratch);
        scratch = null;
        scratchLength = 0;
    }
}
