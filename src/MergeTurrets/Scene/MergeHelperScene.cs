using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>
/// Builds a <see cref="MergeHelper"/>: an object with three anchors set on a triangle round it,
/// playing the merge show with the fake ball template. It is not part of the Dev scene: turret
/// merges on the board swap the turrets directly and never call it; build it where a ball-merge
/// show is wanted.
/// </summary>
public static class MergeHelperScene
{
    /// <summary>Distance from the helper's centre to each anchor, in world units.</summary>
    public const float AnchorRadius = 0.75f;

    public static MergeHelper Build(GameWorld world, Vector3 position, Transform? parent = null, ObjectTemplate? fakeBallTemplate = null)
    {
        var go = world.CreateObject("MergeHelper", parent);
        go.Transform.Position = position;
        var anchors = new Transform[3];
        for (int i = 0; i < anchors.Length; i++)
        {
            // One anchor straight up, the others a third of a turn apart.
            float angle = MathF.PI * 0.5f + i * (MathF.Tau / anchors.Length);
            var local = new Vector3(MathF.Cos(angle) * AnchorRadius, MathF.Sin(angle) * AnchorRadius, 0f);
            anchors[i] = go.CreateChild("BallPosition" + (i + 1), local).Transform;
        }
        var helper = go.AddComponent<MergeHelper>();
        helper.fakeBallTemplate = fakeBallTemplate ?? BallTemplates.FakeBall();
        helper.ballPositions = anchors;
        return helper;
    }
}
