using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Tests.Engine;

public class PicturePainterTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>A 2 x 1 picture at 10 pixels per unit: a red box over all of it, a blue disc high on its right.</summary>
    private static (uint[] pixels, int width, int height) PaintFixture()
    {
        var picture = new Picture("fixture", new Vector2(2f, 1f),
            [Shape.Box(new Vector2(2f, 1f), Red), Shape.Disc(0.2f, Blue, offset: new Vector2(0.5f, 0.25f))]);
        var (w, h) = PicturePainter.ImageSize(picture, 10f);
        var pixels = new uint[w * h];
        PicturePainter.Paint(picture, 10f, pixels, w, h);
        return (pixels, w, h);
    }

    private static (int R, int G, int B, int A) At(uint[] pixels, int width, int x, int y)
    {
        uint p = pixels[y * width + x];
        return ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF), (int)(p >> 24));
    }

    [Fact]
    public void Shapes_are_laid_in_order_with_y_up_and_a_clear_border_in_the_first_shapes_colour()
    {
        var (pixels, w, h) = PaintFixture();
        Assert.Equal((22, 12), (w, h)); // 20 x 10 and a pixel all round

        Assert.Equal((255, 0, 0, 255), At(pixels, w, 5, 6));  // inside the box only
        // The disc's middle: x = 11 + 5, y = 6 - 2.5, the upper half of the image.
        Assert.Equal((0, 0, 255, 255), At(pixels, w, 15, 3));
        Assert.Equal((0, 0, 255, 255), At(pixels, w, 16, 3));
        Assert.Equal((255, 0, 0, 255), At(pixels, w, 15, 8));  // mirrored below: still the box
        // The border: clear, yet red, so filtering towards it fades the edge without darkening it.
        Assert.Equal((255, 0, 0, 0), At(pixels, w, 0, 0));
        Assert.Equal((255, 0, 0, 0), At(pixels, w, w - 1, h / 2));
    }

    public static IEnumerable<object[]> DistanceCases => new[]
    {
        new object[] { Shape.Disc(1f, Red), new Vector2(2f, 0f), 1f },
        new object[] { Shape.Disc(1f, Red), Vector2.Zero, -1f },
        new object[] { Shape.Box(new Vector2(2f, 1f), Red, rotation: 90f), new Vector2(0f, 1.5f), 0.5f }, // turned: 1 wide, 2 tall
        new object[] { Shape.Box(new Vector2(2f, 1f), Red, rotation: 90f), new Vector2(0.75f, 0f), 0.25f },
        new object[] { Shape.Box(new Vector2(2f, 2f), Red, 0.5f), new Vector2(1f, 1f), MathF.Sqrt(0.5f) - 0.5f }, // past a rounded corner
        new object[] { Shape.Line(Vector2.Zero, new Vector2(2f, 0f), 0.2f, Red), new Vector2(1f, 0.5f), 0.4f },
        new object[] { Shape.Line(Vector2.Zero, new Vector2(2f, 0f), 0.2f, Red), new Vector2(3f, 0f), 1f }, // flat ends
        new object[] { Shape.Polygon([new(0f, 0f), new(2f, 0f), new(0f, 2f)], Red), new Vector2(0.5f, 0.5f), -0.5f },
        new object[] { Shape.Polygon([new(0f, 0f), new(0f, 2f), new(2f, 0f)], Red), new Vector2(0.5f, 0.5f), -0.5f }, // either winding
        new object[] { Shape.Polygon([new(0f, 0f), new(2f, 0f), new(0f, 2f)], Red, offset: new Vector2(10f, 0f)), new Vector2(10.5f, -1f), 1f },
        new object[] { Shape.Ring(1f, 2f, Red), new Vector2(1.5f, 0f), -0.5f },
        new object[] { Shape.Ring(1f, 2f, Red), Vector2.Zero, 1f },
        new object[] { Shape.Ring(1f, 2f, Red), new Vector2(0f, -3f), 1f },
    };

    [Theory]
    [MemberData(nameof(DistanceCases))]
    public void Distance_to_each_kind_of_shape_is_signed_negative_inside(Shape shape, Vector2 point, float expected)
    {
        Assert.Equal(expected, PicturePainter.Distance(shape, point), 4);
    }

    [Fact]
    public void A_part_ring_cannot_be_a_picture()
    {
        Assert.Throws<ArgumentException>(() => new Picture("timer", Vector2.One, [Shape.Ring(0.2f, 0.4f, Red, arcAngle: 90f)]));
    }
}
