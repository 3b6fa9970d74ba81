using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Monetization;

/// <summary>
/// Puts its object (a store at the bottom of the board) on the bottom edge of the safe area once,
/// on its first frame, keeping its horizontal and depth place, and drags a companion line along at
/// the distance it had at creation. Later changes of the safe area do not move it.
/// </summary>
public sealed class BallStorePlacer : Behaviour
{
    public BannerPlacer? bannerPlacer;
    public Transform? line;
    public Vector3 offset;

    protected override void Awake()
    {
        if (line is not null) offset = Transform.Position - line.Position;
        bannerPlacer ??= World.FindObjectOfType<BannerPlacer>();
    }

    protected override void Start()
    {
        float unsafeStrip = bannerPlacer?.GetY() ?? 0f;
        // The view's point (0, strip) from the bottom, as a window point, then into the world.
        var vp = World.Screen.Viewport;
        var world = World.MainCamera.ScreenToWorld(new Vector2(vp.X, vp.YMax - unsafeStrip));
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, world.Y, p.Z);
        if (line is not null) line.Position = Transform.Position - offset;
    }
}
