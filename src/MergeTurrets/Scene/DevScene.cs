using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Monetization;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The game scene "Dev": the board with its walls, pipes, balls and bullets drawn in the world;
/// the maps with their cells and buttons; the coin counter, the level-up bar, the merge area
/// with the add-turret button, the timed offers' buttons and the level-up choice screen on the
/// canvas; one pointer drags and merges the turrets; a first run is guided by the tutorial. With the
/// demo board, every cell holds a turret; the stress board adds a fast drop on top.
/// </summary>
public static class DevScene
{
    public static void Build(GameWorld world, GameOptions options)
    {
        ChainLightningTemplate.Current = BulletTemplates.ChainLightning;
        if (options.AnyDemoBoard) DemoBoard.OpenBothPipes();
        var board = BoardScene.Build(world, pools =>
        {
            BulletTemplates.AddPools(pools, world);
            MoneyTemplates.AddPools(pools);
        });
        HudLayout.CreateStrip(world);
        if (options.SkipTutorial || options.AnyDemoBoard) TutorialManager.SkipForThisRun();
        var tutorial = TutorialScene.Create(world);
        var maps = MapScene.Build(world);
        CoinHud.Create(world);
        var mergeArea = MergeAreaScene.Build(world);
        var offerButtons = OffersScene.Build(world, maps.Grid, mergeArea.Manager);
        var mover = TurretMoverScene.Build(world, mergeArea);
        TutorialScene.Build(world, tutorial, mergeArea);
        MergeHighlight.Create(world, mover);
        Toast.Create(world);
        TurretTooltip.Create(world, PhysicsSetup.TurretMask);
        var prompts = world.CreateObject("PromptsManager").AddComponent<PromptsManager>();
        PowerUpButtons.Create(prompts, offerButtons);
        // The UI manager lives for the whole run; each build of the scene hands it a new level-up screen.
        if (UIManager.Instance is { } ui) LevelUpScreen.Create(world, ui);
        if (options.AnyDemoBoard) DemoBoard.Add(world, options.StressBoard);
        if (options.StressBoard) board.Dropper.dropIntervalOverride = DemoBoard.StressDropInterval;
        // A burst special ball's offer pauses the game until it is answered, and nobody answers on
        // these boards: a run would measure a paused game from the first burst on.
        if (options.AnyDemoBoard) board.Dropper.dropsSpecialBalls = false;
    }
}
