using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.Scene;

/// <summary>
/// The tutorial's scene objects on the canvas, over the board and the merge strip: the pointing
/// hand, the two rings of the gesture's ends, the buy button's ring with its tapping finger and
/// the step's line on a plate above the merge strip. Nothing here takes touches.
/// </summary>
public static class TutorialScene
{
    public const int SortingOrder = 60;
    /// <summary>The hand's side in canvas units before the narrow-screen rule shrinks it.</summary>
    public const float HandSize = 240f;
    public const float ButtonHandSize = 120f;

    private static readonly Color PlateColor = new(0.07f, 0.09f, 0.15f, 0.88f);
    private static readonly Color PlateEdge = Color.FromHex("FFD54A");

    /// <summary>Builds the manager first: the grid hands it its second cell while the map builds.</summary>
    public static TutorialManager Create(GameWorld world) =>
        world.CreateObject("TutorialManager").AddComponent(new TutorialManager { cellSize = CellTemplate.Tile });

    /// <summary>The views, once the merge area exists.</summary>
    public static void Build(GameWorld world, TutorialManager tutorial, MergeAreaScene.Parts mergeArea)
    {
        var layer = UiParts.Layer(world, "Tutorial", SortingOrder);

        tutorial.fromHighlight = Frame(layer.GameObject, "From");
        tutorial.toHighlight = Frame(layer.GameObject, "To");

        // The step's line, just above the merge strip.
        var plate = UiParts.Rect(layer.GameObject, "Line", new Vector2(0.5f, 0f), new Vector2(520f, 64f),
            new Vector2(0f, BoardLayout.MergeAreaCanvasHeight + 46f));
        UiParts.Plate(plate, PlateColor, 32f, 3f, PlateEdge).RaycastTarget = false;
        var text = UiParts.Text(UiParts.Fill(plate.GameObject, "Text", 8f), "", 30f);
        text.RaycastTarget = false;
        tutorial.stepText = text;
        tutorial.stepPlate = plate.GameObject;

        // The buy step: a ring on the button and a finger tapping it.
        var buy = layer.GameObject.CreateChild("ShowGunBuy").AddComponent<UIRect>();
        buy.AnchorMin = buy.AnchorMax = Vector2.Zero;
        UiParts.Icon(buy, HighlightFrame.Gold);
        // From above, pointing down onto the button: below it the window ends.
        var buyHand = UiParts.Rect(buy.GameObject, "Hand", new Vector2(0.86f, 0.4f), new Vector2(ButtonHandSize, ButtonHandSize), Vector2.Zero,
            pivot: new Vector2(TutorialHand.TipX, 0f));
        UiParts.Icon(buyHand, TutorialHand.Down);
        buy.GameObject.SetActive(false);
        tutorial.showGunBuy = buy.GameObject;
        tutorial.buyHand = buyHand;

        // The hand last, over everything else of the tutorial; its fingertip is the point it shows.
        var hand = layer.GameObject.CreateChild("Hand").AddComponent<UIRect>();
        hand.AnchorMin = hand.AnchorMax = Vector2.Zero;
        hand.Pivot = new Vector2(TutorialHand.TipX, 1f);
        hand.SizeDelta = new Vector2(HandSize, HandSize);
        hand.GameObject.AddComponent<CanvasGroup>();
        UiParts.Icon(hand, TutorialHand.Up);
        tutorial.handRect = hand;

        var places = mergeArea.Places;
        if (places.Length >= 2)
        {
            tutorial.mergePlace1 = places[0];
            tutorial.mergePlace2 = places[1];
        }
    }

    private static UIRect Frame(GameObject parent, string name)
    {
        var rect = parent.CreateChild(name).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        UiParts.Icon(rect, HighlightFrame.Gold);
        return rect;
    }
}
