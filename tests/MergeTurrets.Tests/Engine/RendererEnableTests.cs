using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;

namespace MergeTurrets.Tests.Engine;

public class RendererEnableTests
{
    private sealed class Counting : Renderer
    {
        public int Draws;
        public override void Draw(RenderContext context) => Draws++;
    }

    [Theory]
    [InlineData(false, new[] { true }, 1)]          // disabled when it woke, enabled later: drawn
    [InlineData(true, new[] { false }, 0)]          // switched off: not drawn
    [InlineData(true, new[] { false, true }, 1)]    // off and on again: drawn once per frame, not twice
    [InlineData(false, new bool[0], 0)]             // never enabled
    public void The_enabled_flag_decides_whether_a_renderer_is_drawn(bool enabledAtWake, bool[] changes, int drawsPerFrame)
    {
        var world = new GameWorld();
        var r = world.CreateObject("r").AddComponent(new Counting { Enabled = enabledAtWake });
        foreach (bool on in changes) r.Enabled = on;
        world.Tick(1f / 60f);
        world.Render(new NullGraphicsBackend());
        Assert.Equal(drawsPerFrame, r.Draws);
    }
}

public class RendererOrderTests
{
    private sealed class Logging : Renderer
    {
        public List<int>? Log;
        public int Tag;
        public override void Draw(RenderContext context) => Log!.Add(Tag);
    }

    [Theory]
    [InlineData(10, false)]   // a few switched off: slots emptied, closed up at the draw
    [InlineData(300, false)]  // many: the list closes up while nothing is drawn
    [InlineData(300, true)]   // and a frame drawn between the switches
    public void Renderers_switched_off_and_on_keep_the_drawing_order_and_count(int count, bool drawBetween)
    {
        var world = new GameWorld();
        var log = new List<int>();
        var objects = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            objects[i] = world.CreateObject("r" + i);
            // Sorting orders in a few bands, not in creation order.
            objects[i].AddComponent(new Logging { Log = log, Tag = i, SortingOrder = (i * 7) % 3 });
        }
        world.Tick(1f / 60f);
        var graphics = new NullGraphicsBackend();

        // Every other object off, then a third of those on again (pooled objects coming back).
        for (int i = 0; i < count; i += 2) objects[i].SetActive(false);
        if (drawBetween) { world.Render(graphics); log.Clear(); }
        for (int i = 0; i < count; i += 6) objects[i].SetActive(true);

        var expected = new List<int>();
        for (int i = 0; i < count; i++)
            if (objects[i].ActiveSelf) expected.Add(i);
        expected.Sort((a, b) => (a * 7 % 3) != (b * 7 % 3) ? (a * 7 % 3).CompareTo(b * 7 % 3) : a.CompareTo(b));

        Assert.Equal(expected.Count, world.Rendering.Count);
        world.Render(graphics);
        Assert.Equal(expected, log);
    }

    private sealed class SwitchingOff : Renderer
    {
        public GameObject? Target;
        public override void Draw(RenderContext context) => Target?.SetActive(false);
    }

    [Fact]
    public void A_renderer_the_sort_moved_and_a_draw_switched_off_is_drawn_once_when_back()
    {
        var world = new GameWorld();
        var log = new List<int>();
        // Added first but drawn last: this frame's sort moves it behind the switch.
        var late = world.CreateObject("late");
        late.AddComponent(new Logging { Log = log, Tag = 1, SortingOrder = 5 });
        var switcher = world.CreateObject("switch").AddComponent(new SwitchingOff { Target = late, SortingOrder = 0 });
        world.Tick(1f / 60f);
        var graphics = new NullGraphicsBackend();
        world.Render(graphics);          // the switch turns "late" off before its turn

        switcher.Target = null;
        late.SetActive(true);
        log.Clear();
        world.Render(graphics);
        Assert.Equal(new[] { 1 }, log);
        Assert.Equal(2, world.Rendering.Count);
    }
}
