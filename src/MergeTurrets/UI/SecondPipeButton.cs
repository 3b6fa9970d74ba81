using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Rendering;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;

namespace MergeTurrets.UI;

/// <summary>
/// The button that buys the second pipe, on the canvas where that pipe comes down: a plate with
/// a padlock (gold when the coins suffice, grey when not) and the price. The dropper shows,
/// hides and labels it.
/// </summary>
public sealed class SecondPipeButton
{
    private static readonly Color Plate = Color.FromHex("2E3A55");
    private static readonly Color PlateEdge = Color.FromHex("F2C14E");
    private static readonly Color Ink = Color.FromHex("FFFFFF");
    private static readonly Color MutedInk = Color.FromHex("AAB4C8");

    public GameObject Root = null!;
    public Button Button = null!;
    public Label PriceCanAfford = null!;
    public Label PriceCannotAfford = null!;
    public GameObject PadlockCanUnlock = null!;
    public GameObject PadlockCant = null!;

    /// <summary>Builds the button over the world point <paramref name="pipeMouth"/>.</summary>
    public static SecondPipeButton Create(GameWorld world, Vector2 pipeMouth)
    {
        var b = new SecondPipeButton();
        var root = world.CreateObject("SecondPipeUnlockButton");
        b.Root = root;
        var rect = root.AddComponent<UIRect>();
        const float UnitsPerWorld = Canvas.ReferenceWidth / (2f * 4.5f);
        var canvasOffset = new Vector2(pipeMouth.X * UnitsPerWorld, -(BoardLayout.CameraSize - pipeMouth.Y + 0.15f) * UnitsPerWorld);
        rect.SetAnchored(new Vector2(0.5f, 1f), new Vector2(190f, 84f), canvasOffset);
        var plate = root.AddComponent<Image>();
        plate.Style = ImageStyle.RoundedRect;
        plate.CornerRadius = 24f;
        plate.Color = Plate;
        plate.OutlineWidth = 4f;
        plate.OutlineColor = PlateEdge;
        b.Button = root.AddComponent<Button>();

        b.PadlockCanUnlock = Padlock(root, "Padlock_CanUnlock", new PadlockIcon(Color.FromHex("F2C14E"), Color.FromHex("FFE08A")));
        b.PadlockCant = Padlock(root, "Padlock_Cant", new PadlockIcon(Color.FromHex("6B7690"), Color.FromHex("8E98B0")));
        b.PriceCanAfford = Price(b.PadlockCanUnlock, Ink);
        b.PriceCannotAfford = Price(b.PadlockCant, MutedInk);
        return b;
    }

    /// <summary>Hands the button's parts to the dropper and binds the click.</summary>
    public void Bind(BallDropperNew dropper)
    {
        dropper.unlockButton = Root;
        dropper.priceText1 = PriceCanAfford;
        dropper.priceText2 = PriceCannotAfford;
        dropper.padlock_CanUnlock = PadlockCanUnlock;
        dropper.padlock_Cant = PadlockCant;
        Button.onClick += () =>
        {
            if (!dropper.IsSecondPipeUnlockable() && !BallDropperNew.IsSecondPipeBought) Refusal.Show(Root.GetComponent<UIRect>(), Refusal.NotEnoughCoins);
            else dropper.UnlockSecondPipe();
        };
    }

    /// <summary>A padlock state: the icon on the left; its price label hangs under it so each state carries its own colour.</summary>
    private static GameObject Padlock(GameObject root, string name, PadlockIcon icon)
    {
        var go = root.CreateChild(name);
        var rect = go.AddComponent<UIRect>();
        rect.Stretch();
        var iconObject = go.CreateChild("Icon");
        var iconRect = iconObject.AddComponent<UIRect>();
        iconRect.SetAnchored(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(40f, 0f));
        var image = iconObject.AddComponent<Image>();
        image.Drawable = icon;
        image.RaycastTarget = false;
        return go;
    }

    private static Label Price(GameObject padlock, Color ink)
    {
        var go = padlock.CreateChild("Price");
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(-84f, -12f);
        rect.AnchoredPosition = new Vector2(36f, 0f);
        var label = go.AddComponent<Label>();
        label.FontSize = 34f;
        label.MinFontSize = 18f;
        label.Color = ink;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }
}
