using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The options drawer at the top right, under the HUD strip: a gear handle 45 units tall that
/// eases open to 160 to show the sound and vibration switches, over a dark backdrop that closes
/// it when tapped. Beside it, while open, a settings card lists rows in the order they were
/// added: switches (<see cref="AddToggle"/>) and buttons (<see cref="AddButton"/>). The card
/// keeps a dozen rows legible; with more, the rows shrink to fit the screen.
/// </summary>
public sealed class OptionsDrawer
{
    public const float ClosedHeight = 45f;
    public const float OpenHeight = 160f;
    public const float StripWidth = 64f;
    public const float CardWidth = 440f;
    public const float RowHeight = 62f;
    public const float RowGap = 8f;
    public const float CardPadding = 14f;

    public static readonly Color StripColor = Color.FromHex("2E3A55");
    public static readonly Color RowColor = Color.FromHex("2E3A55");
    public static readonly Color SwitchOn = Color.FromHex("3FB950");
    public static readonly Color SwitchOff = Color.FromHex("59637A");

    private readonly GameWorld world;
    private readonly UIRect strip;
    private readonly UIRect card;
    private readonly GameObject backdrop;
    private readonly List<Row> rows = new();

    public bool IsOpen { get; private set; }
    public UIRect Strip => strip;
    public UIRect Card => card;
    public GameObject Backdrop => backdrop;
    public Image SoundFace { get; }
    public Image VibrationFace { get; }
    public Button Handle { get; }
    public int RowCount => rows.Count;

    private sealed class Row
    {
        public UIRect Rect = null!;
        public Func<bool>? Get;
        public Image? Track;
        public UIRect? Knob;
        public Label Label = null!;
    }

    internal OptionsDrawer(GameWorld world, GameObject owner, Action onHandle, Action onSound, Action onVibration)
    {
        this.world = world;
        var backdropRect = UiParts.Layer(world, "OptionsBackdrop", 98, owner.Transform);
        backdrop = backdropRect.GameObject;
        backdrop.Tag = PelkoGames.Tag.BLACK_BG;
        UiParts.Plate(backdropRect, new Color(0f, 0f, 0f, 0.55f), 0f);
        backdrop.AddComponent<Button>().onClick += onHandle;
        backdrop.SetActive(false);

        var layer = UiParts.Layer(world, "Options", 99, owner.Transform);
        var top = -HudLayout.StripHeight - 10f;
        strip = UiParts.Rect(layer.GameObject, "OptionsContainer", new Vector2(1f, 1f), new Vector2(StripWidth, ClosedHeight),
            new Vector2(-HudLayout.SideInset, top), new Vector2(1f, 1f));
        UiParts.Plate(strip, StripColor, 16f, 2f, Color.FromHex("46557A"));

        var handle = UiParts.Rect(strip.GameObject, "Gear", new Vector2(0.5f, 1f), new Vector2(StripWidth, ClosedHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        var hit = handle.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        Handle = handle.GameObject.AddComponent<Button>();
        Handle.onClick += onHandle;
        UiParts.Icon(UiParts.Rect(handle.GameObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(34f, 34f), Vector2.Zero), UiIcons.Gear);

        SoundFace = Switch(strip.GameObject, "Sound", -ClosedHeight - 4f, onSound, UiIcons.SoundOn);
        VibrationFace = Switch(strip.GameObject, "Vibration", -ClosedHeight - 58f, onVibration, UiIcons.VibrationOn);

        card = UiParts.Rect(layer.GameObject, "SettingsCard", new Vector2(1f, 1f), new Vector2(CardWidth, 100f),
            new Vector2(-HudLayout.SideInset - StripWidth - 10f, top), new Vector2(1f, 1f));
        UiParts.Plate(card, Color.FromHex("1B2234"), 20f, 2f, Color.FromHex("46557A"));
        card.GameObject.AddComponent<CanvasGroup>();
        card.GameObject.SetActive(false);
        ApplyHeight(ClosedHeight);
    }

    private static Image Switch(GameObject parent, string name, float y, Action onClick, IUIDrawable face)
    {
        var rect = UiParts.Rect(parent, name, new Vector2(0.5f, 1f), new Vector2(52f, 50f), new Vector2(0f, y), new Vector2(0.5f, 1f));
        var plate = UiParts.Plate(rect, Color.FromHex("3B4A6B"), 12f);
        rect.GameObject.AddComponent<Button>().onClick += onClick;
        var icon = UiParts.Icon(UiParts.Rect(rect.GameObject, "Face", new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), Vector2.Zero), face);
        _ = plate;
        return icon;
    }

    // ---- rows others add -----------------------------------------------------------------------

    /// <summary>Adds a switch row: the label, and a switch showing <paramref name="get"/>; a tap calls <paramref name="set"/> with the negation.</summary>
    public void AddToggle(string label, Func<bool> get, Action<bool> set)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var row = NewRow(label);
        row.Get = get;
        var track = UiParts.Rect(row.Rect.GameObject, "Switch", new Vector2(1f, 0.5f), new Vector2(84f, 42f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
        row.Track = UiParts.Plate(track, SwitchOff, 21f);
        row.Track.RaycastTarget = false;
        row.Knob = UiParts.Rect(track.GameObject, "Knob", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(4f, 0f), new Vector2(0f, 0.5f));
        var knob = row.Knob.GameObject.AddComponent<Image>();
        knob.Style = ImageStyle.Circle;
        knob.RaycastTarget = false;
        row.Rect.GameObject.AddComponent<Button>().onClick += () =>
        {
            set(!get());
            Refresh(row);
            SoundManager.Instance?.PlaySound(SoundTrigger.Switch, false, false);
        };
        Refresh(row);
    }

    /// <summary>Adds a button row: the label with an arrow; a tap runs the action.</summary>
    public void AddButton(string label, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        var row = NewRow(label);
        var arrow = UiParts.Rect(row.Rect.GameObject, "Arrow", new Vector2(1f, 0.5f), new Vector2(40f, 40f), new Vector2(-14f, 0f), new Vector2(1f, 0.5f));
        UiParts.Text(arrow, "→", 40f, UiParts.SoftInk, shadow: false);
        row.Rect.GameObject.AddComponent<Button>().onClick += onClick;
    }

    /// <summary>The labels of the rows, in order (for tests and the autoplay).</summary>
    public IReadOnlyList<string> RowLabels => rows.ConvertAll(r => r.Label.Text);

    /// <summary>Taps the row with the label, as the pointer would; false when there is none.</summary>
    public bool ClickRow(string label)
    {
        var row = rows.Find(r => r.Label.Text == label);
        var button = row?.Rect.GetComponent<Button>();
        if (button is null) return false;
        button.Click();
        return true;
    }

    private Row NewRow(string label)
    {
        var rect = UiParts.Rect(card.GameObject, "Row" + rows.Count, new Vector2(0.5f, 1f), new Vector2(CardWidth - 2f * CardPadding, RowHeight), Vector2.Zero, new Vector2(0.5f, 1f));
        UiParts.Plate(rect, RowColor, 14f);
        var text = UiParts.Rect(rect.GameObject, "Label", new Vector2(0f, 0.5f), new Vector2(CardWidth - 2f * CardPadding - 120f, RowHeight - 8f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
        var row = new Row { Rect = rect, Label = UiParts.Text(text, label, 30f, align: HorizontalAlignment.Left) };
        rows.Add(row);
        Layout();
        return row;
    }

    private static void Refresh(Row row)
    {
        if (row.Get is null || row.Track is null || row.Knob is null) return;
        bool on = row.Get();
        row.Track.Color = on ? SwitchOn : SwitchOff;
        row.Knob.AnchorMin = row.Knob.AnchorMax = new Vector2(on ? 1f : 0f, 0.5f);
        row.Knob.Pivot = new Vector2(on ? 1f : 0f, 0.5f);
        row.Knob.AnchoredPosition = new Vector2(on ? -4f : 4f, 0f);
    }

    /// <summary>Places the rows top-down; when a dozen and more do not fit the screen, they shrink.</summary>
    private void Layout()
    {
        float available = world.Canvas.Height - HudLayout.StripHeight - 40f - 2f * CardPadding;
        float pitch = RowHeight + RowGap;
        if (rows.Count * pitch > available && rows.Count > 0) pitch = MathF.Max(36f, available / rows.Count);
        float height = pitch - RowGap;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Rect.SizeDelta = new Vector2(CardWidth - 2f * CardPadding, height);
            rows[i].Rect.AnchoredPosition = new Vector2(0f, -CardPadding - i * pitch);
        }
        card.SizeDelta = new Vector2(CardWidth, 2f * CardPadding + rows.Count * pitch - RowGap);
    }

    // ---- opening and closing -----------------------------------------------------------------

    /// <summary>Opens a closed drawer, closes an open one (0.4 s, OutBack open, InBack closed).</summary>
    internal void Toggle()
    {
        strip.DoKill();
        float target = IsOpen ? ClosedHeight : OpenHeight;
        var ease = IsOpen ? Ease.InBack : Ease.OutBack;
        IsOpen = !IsOpen;
        Tween.To(world, strip, s => ((UIRect)s).SizeDelta.Y, (s, v) => ApplyHeight(v), target, 0.4f)
            .SetEase(ease).SetUpdate(true).SetTarget(strip);
        backdrop.SetActive(IsOpen);
        card.GameObject.SetActive(IsOpen && rows.Count > 0);
        if (IsOpen)
        {
            Layout();
            foreach (var row in rows) Refresh(row);
            var group = card.GetComponent<CanvasGroup>()!;
            group.Alpha = 0f;
            Tween.Value(world, 0f, 1f, 0.25f, a => group.Alpha = a).SetUpdate(true).SetTarget(strip);
        }
    }

    private void ApplyHeight(float height)
    {
        strip.SizeDelta = new Vector2(strip.SizeDelta.X, height);
        // The switches show only once the drawer has room for them (nothing clips a rect here).
        SoundFace.GameObject.Transform.Parent!.GameObject.SetActive(height >= ClosedHeight + 52f);
        VibrationFace.GameObject.Transform.Parent!.GameObject.SetActive(height >= ClosedHeight + 106f);
    }
}
