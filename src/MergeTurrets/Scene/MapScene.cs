using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// Puts the maps into the game scene: the grid helper with the cell template, the map loader with
/// the backgrounds, the palettes and the map buttons, and the level-up bar. Until the turret
/// manager is in the scene, a cell that loads occupied gets its turret straight from the turret
/// template (the manager takes the slot over when it is created).
/// </summary>
public static class MapScene
{
    public sealed class Maps
    {
        public GridHelper Grid = null!;
        public LevelLoader Loader = null!;
        public MapButtons.Set Buttons = null!;
        public UIRect Bar = null!;
    }

    public static Maps Build(GameWorld world)
    {
        PhysicsSetup.Apply(world.Physics);
        var result = new Maps();

        var gridObject = world.CreateObject("Grid");
        result.Grid = gridObject.AddComponent(new GridHelper { cellTemplate = CellTemplate.Template, gridParent = gridObject.Transform });

        var loaderObject = world.CreateObject("LevelLoader");
        result.Loader = loaderObject.AddComponent(new LevelLoader
        {
            gridHelper = result.Grid,
            skyboxes = MapLooks.Skies(),
            emmisionMaterials = MapLooks.Materials(),
            mapColors = MapLooks.Colors(),
            MultiplyObstacle = MultiplierTemplate.Template,
        });
        result.Buttons = MapButtons.Create(world, result.Loader);
        result.Bar = ProgressBarView.Create(world);

        Connect(world);
        return result;
    }

    /// <summary>The slots through which the cells, the map loader and the turret manager reach each other.</summary>
    private static void Connect(GameWorld world)
    {
        CellHooks.CreateTurretForStart = (level, position) => TurretManager.Instance is { } manager
            ? manager.CreateTurretForStart(level, position)
            : TurretTemplates.Create(world, level, new Vector2(position.X, position.Y)).GameObject;
        CellHooks.HighestTurretLevel = HighestCatalogueLevel;
        MapHooks.ResetTurretsForNewMap = () => TurretManager.Instance?.ResetForNewMap();
        MapHooks.ResetMergeArea = () => TurretManager.Instance?.mergeArea?.ResetArea();
    }

    private static int HighestCatalogueLevel()
    {
        var catalogue = TurretDataInfoWrapper.Parse(Core.RemoteConfigManager.GetJsonString(Core.RemoteConfigKeys.TURRET_DATA));
        return Math.Max(0, catalogue.Count - 1);
    }
}
