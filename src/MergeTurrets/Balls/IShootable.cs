using System.Numerics;
using MergeTurrets.Progression;

namespace MergeTurrets.Balls;

/// <summary>What a bullet or a lightning strike hits: balls and the special ball.</summary>
public interface IShootable
{
    /// <summary>A hit coming from <paramref name="position"/> (world units) with a bullet's values.</summary>
    void OnShot(Vector3 position, float dmg, float multiplier, BulletType bulletType);
}
