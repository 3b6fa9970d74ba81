using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// Puts the maps into the game scene: the grid helper with the cell template, the map loader with
/// the backgrounds, the palettes and the map buttons, and the level-up bar. A cell that loads
/// occupied asks the turret manager (built with the merge area) for its turret.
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

        return result;
    }
}
