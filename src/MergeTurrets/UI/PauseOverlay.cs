using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The player's pause: the game stands still (time scale 0, sounds paused) under a dim veil that
/// reads "暂停"; the next key or click anywhere ends it, the sound comes back as it was and the
/// time scale follows the UI manager's rule again (the pause is part of that rule). The veil takes the click that ends the pause, so nothing under it is pressed.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public const int SortingOrder = 950;
    public const string Text = "暂停";

    public static PauseOverlay? Instance { get; private set; }

    public GameObject? veil;

    private bool audioPausedBefore;
    private long startedOnFrame = -1;

    public bool IsPaused { get; private set; }

    protected override void Awake() { Instance = this; }

    protected override void OnDestroy()
    {
        if (IsPaused) Resume();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        startedOnFrame = Time.FrameCount;
        audioPausedBefore = World.Audio.Paused;
        UIManager.ApplyTimeScale(World);
        World.Audio.Paused = true;
        veil?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        // The one time-scale rule: a popup or an ad that is still up keeps the game stopped.
        UIManager.ApplyTimeScale(World);
        World.Audio.Paused = audioPausedBefore;
        veil?.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsPaused || Time.FrameCount == startedOnFrame) return;
        var input = World.Input;
        // The screenshot key takes a picture of the pause rather than ending it.
        bool key = input.AnyKeyDown && !(input.GetKeyDown(Key.F12) && OnlyScreenshotKey(input));
        if (key || input.PointerDown) Resume();
    }

    private static bool OnlyScreenshotKey(InputState keys)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.F12 && keys.GetKeyDown(k)) return false;
        return true;
    }

    /// <summary>The pause with its veil on the canvas, surviving scene loads.</summary>
    public static PauseOverlay Create(GameWorld world)
    {
        var root = world.CreateObject("Pause");
        var veil = root.CreateChild("Veil");
        var rect = veil.AddComponent<UIRect>();
        rect.Stretch();
        rect.SortingOrder = SortingOrder;
        var dim = veil.AddComponent<Image>();
        dim.Color = new Color(0.04f, 0.05f, 0.08f, 0.62f);
        dim.RaycastTarget = true;

        var textGo = veil.CreateChild("Text");
        var textRect = textGo.AddComponent<UIRect>();
        textRect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(560f, 120f), new Vector2(0f, 40f));
        var label = textGo.AddComponent<Label>();
        label.Text = Text;
        label.FontSize = 96f;
        label.Color = Color.White;
        label.Effect = TextEffect.Shadow;
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;

        var hintGo = veil.CreateChild("Hint");
        var hintRect = hintGo.AddComponent<UIRect>();
        hintRect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(560f, 50f), new Vector2(0f, -50f));
        var hint = hintGo.AddComponent<Label>();
        hint.Text = "按任意键或点击继续";
        hint.FontSize = 30f;
        hint.Color = Color.FromHex("C8D0E0");
        hint.HorizontalAlignment = HorizontalAlignment.Center;
        hint.VerticalAlignment = VerticalAlignment.Middle;

        veil.SetActive(false);
        world.DontDestroyOnLoad(root);
        return root.AddComponent(new PauseOverlay { veil = veil });
    }
}
