/*
 * Runs colour and fade tweens on an image and a label through the host's frames, checking the
 * values halfway, at the end, and after the element is destroyed.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIColorTweenTests
{
    [Fact]
    public void Images_and_labels_take_colour_and_fade_tweens_and_they_end_with_the_element()
    {
        var (world, host) = NewWorld();
        var panel = Element(world, "panel", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var image = panel.WithImage();
        var label = panel.GameObject.AddComponent<Label>();
        label.Color = new Color(1f, 1f, 1f, 1f);

        image.DoColor(new Color(1f, 0f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        label.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        // Half of the 0.5 seconds with linear easing: green falls from 1 to about 0.5, with a
        // tolerance for whole frames.
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, image.Color.G, 0.05f);
        Assert.Equal(0.5f, label.Color.A, 0.05f);
        Assert.Equal(1f, label.Color.R); // a fade leaves the colour alone
        host.RunSeconds(0.3f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
        Assert.Equal(0f, label.Color.A);

        // A tween on a destroyed element is dropped, not run against a dead object.
        image.DoFade(0f, 1f);
        // The count of one also shows that the two finished tweens have been removed.
        Assert.Equal(1, world.Tweens.ActiveCount);
        world.Destroy(panel.GameObject);
        host.RunFrames(2);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
