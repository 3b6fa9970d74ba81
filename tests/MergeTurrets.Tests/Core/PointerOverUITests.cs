/*
 * Checks Utility.IsPointerOverUIObject by laying out a button, a label and a hidden image on the
 * canvas, moving a headless pointer to one spot and running a frame before asking.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

public class PointerOverUITests
{
    public enum Spot { OnButton, OffEverything, OnLabelOnly, OnHiddenButton }

    [Theory]
    [InlineData(Spot.OnButton, true)]
    [InlineData(Spot.OffEverything, false)]
    [InlineData(Spot.OnLabelOnly, false)]    // labels are not hit-testable
    [InlineData(Spot.OnHiddenButton, false)] // inactive elements are skipped
    public void The_pointer_is_over_the_UI_only_where_a_hit_testable_element_lies(Spot spot, bool expected)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var button = Element(world, "button", new Vector2(100f, 100f));
        button.GameObject.AddComponent<Image>();
        var caption = Element(world, "caption", new Vector2(400f, 100f));
        caption.GameObject.AddComponent<Label>().Text = "升级";
        var hidden = Element(world, "hidden", new Vector2(100f, 600f));
        hidden.GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);

        // The named spots are the centres of their elements. The fallback, (300, 400), lies clear
        // of all three.
        var canvasPoint = spot switch
        {
            Spot.OnButton => new Vector2(100f, 100f),
            Spot.OnLabelOnly => new Vector2(400f, 100f),
            Spot.OnHiddenButton => new Vector2(100f, 600f),
            _ => new Vector2(300f, 400f),
        };
        // Elements are placed in canvas units but the pointer moves in window coordinates, so the
        // point is converted first.
        host.MovePointer(world.Canvas.CanvasToWindow(canvasPoint));
        // The move is put through a frame before the question is asked.
        host.RunFrame();
        Assert.Equal(expected, Utility.IsPointerOverUIObject(world));
    }

    /// <summary>
    /// Makes a 120 by 80 element centred on the given point: the button at (100, 100) covers x 40
    /// to 160 and y 60 to 140.
    /// </summary>
    private static UIRect Element(GameWorld world, string name, Vector2 canvasCenter)
    {
        var r = world.CreateObject(name).AddComponent<UIRect>();
        r.SetAnchored(Vector2.Zero, new Vector2(120f, 80f), canvasCenter);
        return r;
    }
}
