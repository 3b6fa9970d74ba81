/*
 * Loads a PNG through Raylib into a managed RGBA array and lets tests read or count its pixels.
 * The native image lives only inside Load; afterwards the object holds its own copy and needs no
 * disposal.
 */
using Raylib_cs;

namespace MergeTurrets.Tests.Desktop;

/// <summary>The pixels of a PNG file as 8-bit RGBA, read with Raylib's image loader (no window needed).</summary>
public sealed class PngPixels
{
    private readonly byte[] rgba;

    private PngPixels(int width, int height, byte[] rgba) { Width = width; Height = height; this.rgba = rgba; }

    public int Width { get; }
    public int Height { get; }

    public static PngPixels Load(string path)
    {
        Assert.True(File.Exists(path), "no PNG at " + path);
        var image = Raylib.LoadImage(path);
        // The finally frees the native image even when the size assertion fails.
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "not a readable PNG: " + path);
            var bytes = new byte[image.Width * image.Height * 4];
            for (int y = 0, i = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++, i += 4)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    bytes[i] = c.R; bytes[i + 1] = c.G; bytes[i + 2] = c.B; bytes[i + 3] = c.A;
                }
            }
            return new PngPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows lie one after another, four bytes a pixel: in an image 720 wide, (2, 1) starts
            // at (720 + 2) * 4 = 2888. Alpha is stored but not returned.
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>How many pixels of the rectangle pass the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        // The right and bottom edges are exclusive and the rectangle is cut to the image: from
        // (-5, 0) to (3, 2) visits x 0 to 2 and y 0 to 1, six pixels.
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }
}
