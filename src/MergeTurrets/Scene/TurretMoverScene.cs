using MergeTurrets.Board;
using PelkoGames;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Scene;

/// <summary>
/// The drag of turrets in the game scene: picks on the cells' and turrets' layers, the play field
/// a turret may be put down in on a map without cells (the cell area), the merge label and the
/// turret manager of the merge area.
/// </summary>
public static class TurretMoverScene
{
    public static TurretMover Build(GameWorld world, MergeAreaScene.Parts mergeArea)
    {
        var go = world.CreateObject("TurretMover");
        return go.AddComponent(new TurretMover
        {
            turretLayer = PhysicsSetup.TurretMask,
            cellLayer = PhysicsSetup.CellMask,
            minMaxValues = new MinMaxValues
            {
                horizontalMin = BoardLayout.CellAreaMin.X,
                horizontalMax = BoardLayout.CellAreaMax.X,
                verticalMin = BoardLayout.CellAreaMin.Y,
                verticalMax = BoardLayout.CellAreaMax.Y,
            },
            mergeTextController = mergeArea.MergeText,
            turretManager = mergeArea.Manager,
        });
    }
}
