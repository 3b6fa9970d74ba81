using MergeTurrets.Engine.Core;

namespace MergeTurrets.Board;

/// <summary>
/// One level's model of a turret: its turning head (the turret's rotator while this model is
/// shown), the muzzle at the barrel's tip, and its firing animation.
/// </summary>
public sealed class TurretModel : Behaviour
{
    public Transform? head;
    public Transform? muzzle;
    public ITurretAnimation? animation;
}
