using MergeTurrets.Engine.Core;

namespace MergeTurrets.UI;

/// <summary>Turns its object steadily on real time (a loading marker keeps turning while the game is paused).</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = -300f;

    protected override void Update()
    {
        var t = Transform;
        t.LocalRotation = (t.LocalRotation + degreesPerSecond * World.Time.UnscaledDeltaTime) % 360f;
    }
}
