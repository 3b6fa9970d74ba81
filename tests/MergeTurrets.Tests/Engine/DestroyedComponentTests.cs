using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Tests.Engine;

/// <summary>What the world keeps of objects once they are destroyed: nothing.</summary>
public class DestroyedComponentTests
{
    [Fact]
    public void Engine_components_of_destroyed_objects_leave_the_worlds_bookkeeping()
    {
        var world = new GameWorld();
        world.Tick(1f / 60f);
        int before = world.AwokenEngineComponentCount;
        var weak = new List<WeakReference>();
        // an effect made and removed many times a second, as the lightning arcs are
        for (int frame = 0; frame < 50; frame++)
        {
            for (int i = 0; i < 20; i++)
            {
                var go = world.CreateObject("arc");
                var child = go.CreateChild("part");
                child.AddComponent<UIRect>();
                go.AddComponent<UIRect>();
                if (frame == 0) weak.Add(new WeakReference(go));
                world.Destroy(go);
            }
            world.Tick(1f / 60f);
        }
        Assert.Equal(before, world.AwokenEngineComponentCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.KeepAlive(world);
        Assert.All(weak, w => Assert.False(w.IsAlive, "a destroyed object is still referenced"));
    }
}
