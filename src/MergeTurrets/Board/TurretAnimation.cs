using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Board;

/// <summary>The firing animation of a turret model.</summary>
public class ITurretAnimation : Behaviour
{
    /// <summary>The part that moves when the turret fires.</summary>
    public Transform? barrel;

    /// <summary>The running animation, if any.</summary>
    public Sequence? sequence;

    /// <summary>Plays the firing animation once.</summary>
    public virtual void Animate() { }
}

/// <summary>The local axis a barrel recoils along.</summary>
public enum LocalMoveType
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A barrel kicks back 0.2 units along one local axis and springs forward again.</summary>
public sealed class TurretAnimationSingle : ITurretAnimation
{
    public const float RecoilDistance = 0.2f;
    public const float RecoilTime = 0.1f;

    public LocalMoveType localMoveType = LocalMoveType.Z;

    public override void Animate()
    {
        if (sequence is { IsActive: true } running) running.Complete();
        var s = Tween.NewSequence(World);
        sequence = s;
        if (barrel is null) return;
        switch (localMoveType)
        {
            case LocalMoveType.X:
                s.Append(barrel.DoLocalMoveX(-RecoilDistance, RecoilTime).SetRelative().SetEase(Ease.Linear));
                s.Append(barrel.DoLocalMoveX(RecoilDistance, RecoilTime).SetRelative().SetEase(Ease.OutBack));
                break;
            case LocalMoveType.Y:
                s.Append(barrel.DoLocalMoveY(-RecoilDistance, RecoilTime).SetRelative().SetEase(Ease.Linear));
                s.Append(barrel.DoLocalMoveY(RecoilDistance, RecoilTime).SetRelative().SetEase(Ease.OutBack));
                break;
            case LocalMoveType.Z:
                s.Append(barrel.DoLocalMove(new System.Numerics.Vector3(0f, 0f, -RecoilDistance), RecoilTime).SetRelative().SetEase(Ease.Linear));
                s.Append(barrel.DoLocalMove(new System.Numerics.Vector3(0f, 0f, RecoilDistance), RecoilTime).SetRelative().SetEase(Ease.OutBack));
                break;
        }
    }
}
