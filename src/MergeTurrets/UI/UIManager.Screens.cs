using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Monetization;
using MergeTurrets.UI;

namespace PelkoGames;

// The screens the manager owns, built once at creation and kept over scene loads: the options
// drawer, the popup over its backdrop, the curtain, the panels and the privacy page.
public sealed partial class UIManager
{
    /// <summary>Drawing order of the manager's layers over the scene's HUD.</summary>
    public const int OptionsOrder = 99, CurtainOrder = 150, PopupOrder = 200, PrivacyOrder = 250, PanelOrder = 400;
    /// <summary>The curtain is one screen wide; it rests off screen at ±660.</summary>
    public const float CurtainWidth = 660f;
    public const float SweepStepSeconds = 0.75f;

    public UIRect? sceneTransitionRectTransform;
    public Sequence transition;
    public UIRect? optionsContainer;
    public GameObject? bgDarkButton;
    public bool isOptionsOpen;
    private OptionsDrawer? options;
    private PrivacyPage? privacyPage;

    /// <summary>The options drawer: others add their rows here.</summary>
    public OptionsDrawer Options => options ?? throw new InvalidOperationException("the UI manager has not built its screens");

    /// <summary>The privacy page (opened from the drawer).</summary>
    public PrivacyPage? Privacy => privacyPage;

    public void OnOptionsClicked()
    {
        if (options is null) return;
        options.Toggle();
        isOptionsOpen = options.IsOpen;
        if (isOptionsOpen) RefreshToggleFaces();
    }

    private void BuildScreens()
    {
        options = new OptionsDrawer(World, GameObject, OnOptionsClicked, ToggleSound, ToggleVibration);
        optionsContainer = options.Strip;
        bgDarkButton = options.Backdrop;
        Sound = options.SoundFace;
        Vibration = options.VibrationFace;
        options.AddButton(PrivacyPage.Title, OnPrivacyPolicyClicked);

        var popupLayer = UiParts.Layer(World, "PopUpParent", PopupOrder, Transform);
        UiParts.Plate(popupLayer, UiParts.Backdrop, 0f);
        popUpParent = popupLayer.GameObject;
        popUp = PopUp.Create(popUpParent);
        popUpParent.SetActive(false);

        var curtain = World.CreateObject("SceneTransition", Transform).AddComponent<UIRect>();
        curtain.AnchorMin = new Vector2(0f, 0f);
        curtain.AnchorMax = new Vector2(0f, 1f);
        curtain.Pivot = new Vector2(0f, 0.5f);
        curtain.SizeDelta = new Vector2(CurtainWidth, 0f);
        curtain.AnchoredPosition = new Vector2(CurtainWidth, 0f);
        curtain.SortingOrder = CurtainOrder;
        UiParts.Plate(curtain, Color.FromHex("151B2A"), 0f);
        foreach (float edge in new[] { 0f, 1f })
        {
            var stripe = UiParts.Rect(curtain.GameObject, "Edge", new Vector2(edge, 0.5f), new Vector2(10f, 0f), Vector2.Zero, new Vector2(edge, 0.5f));
            stripe.AnchorMin = new Vector2(edge, 0f);
            stripe.AnchorMax = new Vector2(edge, 1f);
            UiParts.Plate(stripe, Color.FromHex("F2C14E"), 0f);
        }
        var mark = UiParts.Rect(curtain.GameObject, "Mark", new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, 40f));
        UiParts.Icon(mark, UiIcons.DoubleCoins);
        UiParts.Text(UiParts.Rect(curtain.GameObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(560f, 80f), new Vector2(0f, -80f)), "合并炮塔", 56f);
        sceneTransitionRectTransform = curtain;

        AddPanel(PanelNames.LoadingScreen, BuildLoadingScreen());
        var mainMenu = BuildMainMenu();
        AddPanel(PanelNames.MainMenu, mainMenu);
        // During the tutorial its own line says what to do: the start hint stays out of its way.
        var hint = mainMenu.Transform.GetChild(0).GameObject;
        UIPanelsDictionary[PanelNames.MainMenu].UIPanelSetup.Add(() =>
            hint.SetActive(TutorialManager.Instance is not { IsDestroyed: false } tutorial || tutorial.IsTutorialOver));

        privacyPage = new PrivacyPage(World, Transform, PrivacyOrder);
    }

    private void AddPanel(PanelNames name, GameObject root)
    {
        root.SetActive(false);
        UIPanelsDictionary[name] = new UIPanelAndSetup(root);
    }

    private GameObject BuildLoadingScreen()
    {
        var layer = UiParts.Layer(World, "LoadingScreen", PanelOrder, Transform);
        UiParts.Plate(layer, Color.FromHex("151B2A"), 0f);
        UiParts.Text(UiParts.Rect(layer.GameObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(560f, 90f), new Vector2(0f, 60f)), "合并炮塔", 64f);
        var spinnerRect = UiParts.Rect(layer.GameObject, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, -40f));
        var icon = new SpinnerIcon();
        UiParts.Icon(spinnerRect, icon);
        spinnerRect.GameObject.AddComponent(new Spinner { icon = icon });
        UiParts.Text(UiParts.Rect(layer.GameObject, "Loading", new Vector2(0.5f, 0.5f), new Vector2(400f, 50f), new Vector2(0f, -110f)), "加载中…", 32f, UiParts.SoftInk);
        return layer.GameObject;
    }

    /// <summary>The start hint over the board, until the first touch.</summary>
    private GameObject BuildMainMenu()
    {
        var layer = World.CreateObject("MainMenu", Transform).AddComponent<UIRect>();
        layer.Stretch();
        layer.SortingOrder = 50;
        var pill = UiParts.Rect(layer.GameObject, "Hint", new Vector2(0.5f, 0.5f), new Vector2(340f, 64f), new Vector2(0f, 120f));
        UiParts.Plate(pill, new Color(0.08f, 0.1f, 0.16f, 0.75f), 32f).RaycastTarget = false;
        UiParts.Text(UiParts.Fill(pill.GameObject, "Text", 6f), "点击屏幕开始", 32f);
        return layer.GameObject;
    }

    // ---- the curtain -----------------------------------------------------------------------------

    /// <summary>The curtain covers the screen (1 s), then the game scene is loaded again.</summary>
    public void CloseScene()
    {
        if (sceneTransitionRectTransform is not { } curtain) { GameManager.Instance?.AsyncLoad(SceneNames.Dev); return; }
        MoveCurtain(curtain, curtain.AnchoredPosition.X - CurtainWidth, 1f)
            .OnComplete(() => GameManager.Instance?.AsyncLoad(SceneNames.Dev));
    }

    /// <summary>The curtain leaves the screen (1 s) and rests at the right again.</summary>
    public void OpenScene()
    {
        if (sceneTransitionRectTransform is not { } curtain) return;
        MoveCurtain(curtain, curtain.AnchoredPosition.X - CurtainWidth, 1f)
            .OnComplete(() => curtain.AnchoredPosition = new Vector2(CurtainWidth, curtain.AnchoredPosition.Y));
    }

    /// <summary>The sweep of a move to the next map: right to left, covering after 0.75 s, gone after 1.5 s.</summary>
    public void ApplyTransition() => Sweep(CurtainWidth, -1f);

    /// <summary>The sweep of a move to the previous map: left to right.</summary>
    public void ApplyReverseTransition() => Sweep(-CurtainWidth, 1f);

    /// <summary>The curtain's rest position or a sweep in progress (for tests and screenshots).</summary>
    public float CurtainX => sceneTransitionRectTransform?.AnchoredPosition.X ?? CurtainWidth;

    private void Sweep(float start, float direction)
    {
        if (sceneTransitionRectTransform is not { } curtain) return;
        if (transition.IsActive && !transition.IsComplete) transition.Complete();
        float y = curtain.AnchoredPosition.Y;
        curtain.AnchoredPosition = new Vector2(start, y);
        var step = direction * CurtainWidth;
        transition = Tween.NewSequence(World)
            .Append(MoveCurtain(curtain, start + step, SweepStepSeconds))
            .Append(MoveCurtain(curtain, start + 2f * step, SweepStepSeconds))
            .OnComplete(() => curtain.AnchoredPosition = new Vector2(start, y));
    }

    private Tween MoveCurtain(UIRect curtain, float x, float seconds) =>
        Tween.To(World, curtain, c => ((UIRect)c).AnchoredPosition.X,
            (c, v) => { var r = (UIRect)c; r.AnchoredPosition = new Vector2(v, r.AnchoredPosition.Y); }, x, seconds).SetTarget(curtain);
}
