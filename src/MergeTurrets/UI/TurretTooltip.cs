using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The card beside a turret the mouse rests on: its level, damage, fire rate and what its hits
/// earned per second over the last minute. It shows after <see cref="Delay"/> seconds of hovering
/// with the button up, follows the turret, stays inside the canvas, and goes while a turret is
/// dragged or the pointer moves off.
/// </summary>
public sealed class TurretTooltip : Behaviour
{
    public const float Delay = 0.3f;
    public const int SortingOrder = 800;
    public static readonly Vector2 Size = new(250f, 136f);

    public static TurretTooltip? Instance { get; private set; }

    public UIRect? card;
    public Label? title;
    public Label? body;
    public int turretMask;

    private Turret? hovered;
    private float hoverTime;
    private Vector2 lastPointer;
    private float refillIn;

    /// <summary>The turret whose card is shown, or null.</summary>
    public Turret? Shown { get; private set; }

    protected override void Awake() { Instance = this; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        var input = World.Input;
        // The turret under the pointer first (one point query): the canvas hit test, which walks
        // every element, is only needed when there is one.
        var turret = input.PointerHeld || TurretMover.isMoving ? null : TurretUnder(input.PointerWorldPosition);
        if (turret is not null && OverCanvas(input.PointerPosition)) turret = null;
        if (!ReferenceEquals(turret, hovered) || Vector2.DistanceSquared(lastPointer, input.PointerPosition) > 64f && turret is null)
        {
            hovered = turret;
            hoverTime = 0f;
        }
        lastPointer = input.PointerPosition;
        if (hovered is not null) hoverTime += Time.UnscaledDeltaTime;
        var show = hovered is not null && hoverTime >= Delay ? hovered : null;
        if (show is null)
        {
            if (Shown is not null) Hide();
            return;
        }
        // The card's text is built anew four times a second, not every frame.
        refillIn -= Time.UnscaledDeltaTime;
        if (!ReferenceEquals(show, Shown) || refillIn <= 0f)
        {
            Fill(show);
            refillIn = 0.25f;
        }
        Place(show);
        if (card is not null && !card.GameObject.ActiveSelf) card.GameObject.SetActive(true);
        Shown = show;
    }

    private readonly List<UIRect> canvasHits = new();

    /// <summary>A panel, the drawer or a button is under the pointer: the turret behind it is not what the player points at.</summary>
    private bool OverCanvas(Vector2 windowPoint)
    {
        if (InfoPanel.Open is not null) return true;
        World.Canvas.RaycastAll(windowPoint, canvasHits);
        bool any = canvasHits.Count > 0;
        canvasHits.Clear();
        return any;
    }

    private Turret? TurretUnder(Vector2 worldPoint)
    {
        var hit = World.Physics.OverlapPoint(worldPoint, turretMask);
        var turret = hit?.GameObject.GetComponent<Turret>();
        return turret is { IsActiveAndEnabled: true } ? turret : null;
    }

    private void Fill(Turret turret)
    {
        if (title is not null) title.Text = LevelTitle(turret.Level);
        if (body is not null)
        {
            double now = Time.Time;
            var text = new SpanText(stackalloc char[2 * Utility.BigNumberMaxLength + 64]);
            text.Append("伤害 ");
            text.AppendMoney(turret.Damage);
            text.Append("\n射速 ");
            text.Append(turret.ShotsPerSecond, "0.0");
            text.Append(" 发/秒\n收益 ");
            text.AppendMoney(turret.Earnings.PerSecond(now));
            text.Append("/秒（近一分钟）");
            body.SetText(text.Written);
        }
    }

    private static readonly string[] Titles = MakeTitles(64);

    private static string LevelTitle(int level) => level >= 0 && level < Titles.Length ? Titles[level] : "等级" + (level + 1);

    private static string[] MakeTitles(int n)
    {
        var t = new string[n];
        for (int i = 0; i < n; i++) t[i] = "等级" + (i + 1);
        return t;
    }

    /// <summary>Right of the turret when there is room, else left; held inside the canvas.</summary>
    private void Place(Turret turret)
    {
        if (card is null) return;
        var canvas = World.Canvas;
        var p = turret.Transform.Position;
        var at = canvas.WindowToCanvas(World.MainCamera.WorldToScreen(new Vector2(p.X, p.Y)));
        float gap = 70f;
        var bounds = canvas.Bounds;
        float x = at.X + gap + Size.X <= bounds.XMax ? at.X + gap : at.X - gap - Size.X;
        float y = Math.Clamp(at.Y - Size.Y * 0.5f, 0f, bounds.YMax - Size.Y);
        card.AnchoredPosition = new Vector2(Math.Max(0f, x), y);
    }

    private void Hide()
    {
        Shown = null;
        card?.GameObject.SetActive(false);
    }

    public static TurretTooltip Create(GameWorld world, int turretMask)
    {
        var go = world.CreateObject("TurretTooltip");
        var cardGo = go.CreateChild("Card");
        var rect = cardGo.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = Size;
        rect.SortingOrder = SortingOrder;
        var plate = UiParts.Plate(rect, new Color(0.08f, 0.1f, 0.15f, 0.94f), 16f, 2f, Color.FromHex("56668C"));
        plate.RaycastTarget = false;

        var titleGo = cardGo.CreateChild("Title");
        var titleRect = titleGo.AddComponent<UIRect>();
        titleRect.SetAnchored(new Vector2(0.5f, 1f), new Vector2(Size.X - 24f, 40f), new Vector2(0f, -24f));
        var title = titleGo.AddComponent<Label>();
        title.FontSize = 30f;
        title.Color = Color.FromHex("F2C14E");
        title.RichText = false;
        title.HorizontalAlignment = HorizontalAlignment.Left;
        title.VerticalAlignment = VerticalAlignment.Middle;

        var bodyGo = cardGo.CreateChild("Body");
        var bodyRect = bodyGo.AddComponent<UIRect>();
        bodyRect.SetAnchored(new Vector2(0.5f, 0f), new Vector2(Size.X - 24f, 84f), new Vector2(0f, 52f));
        var body = bodyGo.AddComponent<Label>();
        body.FontSize = 24f;
        body.MinFontSize = 16f;
        body.Color = Color.White;
        body.Wrap = false;
        body.HorizontalAlignment = HorizontalAlignment.Left;
        body.VerticalAlignment = VerticalAlignment.Top;

        cardGo.SetActive(false);
        return go.AddComponent(new TurretTooltip { card = rect, title = title, body = body, turretMask = turretMask });
    }
}
