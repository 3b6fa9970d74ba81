using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Balls;

/// <summary>The decorative ball of the merge effect, coloured by turret level; it pops in when set up.</summary>
public sealed class FakeBall : Behaviour
{
    public BallRenderer? meshRenderer;
    /// <summary>One colour set per turret level.</summary>
    public BallMaterial[] materials = Array.Empty<BallMaterial>();

    public void Initialize(int level)
    {
        if (meshRenderer is not null && materials.Length > 0)
            meshRenderer.material = materials[Math.Clamp(level, 0, materials.Length - 1)];
        var t = Transform;
        t.DoKill();
        t.LocalScale = Vector3.Zero;
        t.DoScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }
}
