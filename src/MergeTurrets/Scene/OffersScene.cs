using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Monetization;
using MergeTurrets.UI;

namespace MergeTurrets.Scene;

/// <summary>
/// The rewarded extras around the board: the one-more-gun offer with its manager, and the
/// cloner-turret offer of the grid helper, both with their permanent buttons in the left column.
/// The cloner stands between the two pipes, above the cells.
/// </summary>
public static class OffersScene
{
    public static readonly Vector3 ClonerPosition = new(0f, 5.45f, 0f);

    /// <summary>Builds the offers and returns the column of permanent buttons (the timed offers join it).</summary>
    public static PermaButtonsView.Parts Build(GameWorld world, GridHelper grid, TurretManager manager)
    {
        var icons = new Icons { mapTurretIcons = new[] { TurretIconDrawable.AllLevels() } };
        var buttons = PermaButtonsView.Create(world, new TurretIconDrawable(1, TurretLooks.ClonerColor));

        var offers = world.CreateObject("OneMorePromptsManager").AddComponent(new OneMorePromptsManager
        {
            oneMoreGunInfo = new PopUpInfo
            {
                offerText = "再来一门炮!",
                claimText = "免费领取",
                extraInfo = "看视频再送一门",
                upperSide = Color.FromHex("7B3FC4"),
                upperSideShadow = Color.FromHex("4E2386"),
            },
            oneMoreGunPermaButton = buttons.OneMoreGun,
            icons = icons,
            turretManager = manager,
        });
        buttons.OneMoreGunButton.onClick += () => (OneMorePromptsManager.Instance ?? offers).OneMoreGunPermaButton();

        grid.clonerTurret = TurretTemplates.CloneTurret;
        grid.clonerPermaButton = buttons.Cloner;
        grid.cloneTurretPosition = ClonerPosition;
        buttons.ClonerButton.onClick += grid.CreateCloneBall;
        return buttons;
    }
}
