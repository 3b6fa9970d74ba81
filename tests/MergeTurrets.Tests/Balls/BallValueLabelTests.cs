/*
 * Checks the text a ball's value label builds, and that changing and drawing it allocates no
 * memory once it is warm. The label works alone for the text; for the allocation check it sits in
 * a small world drawn by a backend that discards everything.
 */
using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Tests.Engine;

namespace MergeTurrets.Tests.Balls;

public class BallValueLabelTests
{
    [Theory]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1500, "1.5" + BallValueLabel.SmallTag + "K")]
    [InlineData(2.5e9, "2.5" + BallValueLabel.SmallTag + "B")]
    public void The_unit_letter_is_tagged_small_in_the_text(double amount, string expected)
    {
        var label = new BallValueLabel();
        label.SetAmount(12345); // a longer text before: nothing of it is left over
        label.SetAmount(amount);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_new_amount_costs_nothing_once_the_label_has_shown_one_as_long()
    {
        var (world, host) = UITestKit.NewWorld();
        world.MainCamera.OrthographicSize = 8f;
        var label = world.CreateObject("Value").AddComponent(new BallValueLabel { Radius = 0.5f });
        label.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var graphics = new NullGraphicsBackend();
        // A six-digit amount and one render warm the label up before measuring, since its text is
        // as long as any the loop will set.
        label.SetAmount(123456);
        host.RunFrame();
        world.Render(graphics);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            label.SetAmount(1000 + i * 1234.5); // 1K to 370K: a new text nearly every time
            world.Render(graphics);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("370.1" + BallValueLabel.SmallTag + "K", label.Text); // 370115.5

        var g = new RecordingGraphics();
        world.Render(g);
        // Number and unit reach the graphics as separate pieces without the tag; Distinct drops
        // repeats of the same piece.
        Assert.Equal(["370.1", "K"], g.Texts.Select(t => t.text).Distinct());
    }
}
