using System.Numerics;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIRaycastTests
{
    [Fact]
    public void Hits_come_topmost_first_and_tags_are_found_under_covers()
    {
        var (world, host) = NewWorld();
        var canvas = world.Canvas;
        // A merge place on the left, a settings backdrop over the right part of it, an icon inside the place.
        var place = Element(world, "place", new Vector2(0, 0), new Vector2(200, 200), new Vector2(100, 300), pivot: Vector2.Zero);
        place.WithImage();
        place.GameObject.Tag = "MergePlace";
        var icon = Element(world, "icon", new Vector2(0.5f, 0.5f), new Vector2(50, 50), parent: place);
        icon.WithImage();
        var text = Element(world, "level", new Vector2(0.5f, 0), new Vector2(200, 30), parent: place);
        text.GameObject.AddComponent<Label>().Text = "等级1";   // labels are no target
        var backdrop = Element(world, "bg", new Vector2(0, 0), new Vector2(300, 300), new Vector2(250, 250), pivot: Vector2.Zero);
        backdrop.WithImage();
        backdrop.GameObject.Tag = "BlackBg";

        var hits = new List<UIRect>();
        var overlap = world.Window(275, 400);
        canvas.RaycastAll(overlap, hits);
        Assert.Equal(new[] { backdrop, place }, hits);
        Assert.Same(place, canvas.FindHitWithTag(overlap, "MergePlace"));
        Assert.Same(backdrop, canvas.FindHitWithTag(overlap, "BlackBg"));

        var center = place.WindowCenter;
        canvas.RaycastAll(center, hits);
        Assert.Equal(new[] { icon, place }, hits);   // a child is drawn after its parent
        Assert.Null(canvas.FindHitWithTag(center, "BlackBg"));

        canvas.RaycastAll(world.Window(150, 310), hits);
        Assert.Equal(new[] { place }, hits);         // over the label only the place is hit

        // A root drawn later by sorting order comes first.
        place.SortingOrder = 5;
        canvas.RaycastAll(overlap, hits);
        Assert.Equal(new[] { place, backdrop }, hits);
        place.SortingOrder = 0;

        // Hidden, or in a group that lets the pointer through: not hit.
        var group = backdrop.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        canvas.RaycastAll(overlap, hits);
        Assert.Equal(new[] { place }, hits);
        group.BlocksRaycasts = true;
        backdrop.GameObject.SetActive(false);
        canvas.RaycastAll(overlap, hits);
        Assert.Equal(new[] { place }, hits);

        // Outside every element, and in the letterbox outside the view.
        canvas.RaycastAll(world.Window(600, 1000), hits);
        Assert.Empty(hits);
        host.MovePointer(center);
        host.RunFrame();
        Assert.True(canvas.IsPointerOverUI);
        Assert.True(canvas.IsPointerOverTag("MergePlace"));
        host.MovePointer(world.Window(600, 1000));
        host.RunFrame();
        Assert.False(canvas.IsPointerOverUI);
    }

    [Fact]
    public void Nothing_is_hit_in_the_letterbox_of_a_wide_window()
    {
        var (world, _) = NewWorld(1600, 900);
        var full = world.CreateObject("full").AddComponent<UIRect>();
        full.Stretch();
        full.WithImage();
        var hits = new List<UIRect>();
        world.Canvas.RaycastAll(new Vector2(100, 450), hits);
        Assert.Empty(hits);
        world.Canvas.RaycastAll(new Vector2(800, 450), hits);
        Assert.Equal(new[] { full }, hits);
    }
}
