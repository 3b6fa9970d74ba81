using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A timed offer's button between two uses: greyed, its video sign hidden, the wait left as
/// "09:59" in place of its caption; a tap is refused with a shake and a toast that says how long
/// is left. The prompts manager sets it once a second; the text changes only when the shown
/// second does.
/// </summary>
public sealed class PowerUpWait : Behaviour
{
    /// <summary>The toast of a refused tap, followed by the time left.</summary>
    public const string WaitText = "还需等待 ";

    public static readonly Color WaitingFill = Color.FromHex("5B6478");
    public static readonly Color WaitingEdge = Color.FromHex("3A4152");

    public Button? button;
    public Image? plate;
    public Label? caption;
    /// <summary>The video and loading signs, hidden while the button waits.</summary>
    public GameObject? adSigns;

    public string captionText = "";
    public Color fill, edge;

    private int shownSeconds = -1;

    /// <summary>Seconds left of the wait; 0 when the button can be taken.</summary>
    public float SecondsLeft { get; private set; }

    public bool Waiting => SecondsLeft > 0f;

    /// <summary>Shows the wait of <paramref name="secondsLeft"/>, or the ordinary button at 0.</summary>
    public void Show(float secondsLeft)
    {
        bool wasWaiting = Waiting;
        SecondsLeft = MathF.Max(0f, secondsLeft);
        bool waiting = Waiting;
        if (waiting != wasWaiting || shownSeconds < 0)
        {
            if (button is not null) button.Interactable = !waiting;
            if (plate is not null)
            {
                plate.Color = waiting ? WaitingFill : fill;
                plate.OutlineColor = waiting ? WaitingEdge : edge;
            }
            if (adSigns is not null && adSigns.ActiveSelf == waiting) adSigns.SetActive(!waiting);
            if (!waiting && caption is not null) caption.Text = captionText;
        }
        if (!waiting)
        {
            shownSeconds = 0;
            return;
        }
        int seconds = (int)MathF.Ceiling(SecondsLeft);
        if (seconds == shownSeconds || caption is null) return;
        shownSeconds = seconds;
        caption.Text = Format(seconds);
    }

    /// <summary>A tap while the button waits: it shakes and the toast says how long is left.</summary>
    public void Refuse()
    {
        if (!Waiting) return;
        Refusal.Show(GameObject.GetComponent<UIRect>(), WaitText + Format((int)MathF.Ceiling(SecondsLeft)));
    }

    /// <summary>"mm:ss"; a wait of an hour or more reads "h:mm:ss".</summary>
    public static string Format(int seconds)
    {
        if (seconds < 0) seconds = 0;
        var c = CultureInfo.InvariantCulture;
        int h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return h > 0
            ? h.ToString(c) + ":" + m.ToString("00", c) + ":" + s.ToString("00", c)
            : m.ToString("00", c) + ":" + s.ToString("00", c);
    }
}
