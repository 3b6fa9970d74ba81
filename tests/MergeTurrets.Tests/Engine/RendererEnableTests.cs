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
