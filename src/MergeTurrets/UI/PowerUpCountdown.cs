using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// The badge that stands in for a permanent offer button while its power-up runs: the icon and
/// the time left as "0:59". The prompts manager sets it once a second; the text changes only
/// when the shown second does.
/// </summary>
public sealed class PowerUpCountdown : Behaviour
{
    public Label? timeText;
    private int shownSeconds = -1;

    /// <summary>Shows the badge with <paramref name="secondsLeft"/>, or hides it at 0.</summary>
    public void Show(float secondsLeft)
    {
        bool running = secondsLeft > 0f;
        if (GameObject.ActiveSelf != running) GameObject.SetActive(running);
        if (!running) return;
        int seconds = (int)MathF.Ceiling(secondsLeft);
        if (seconds == shownSeconds || timeText is null) return;
        shownSeconds = seconds;
        timeText.Text = Format(seconds);
    }

    /// <summary>"m:ss".</summary>
    public static string Format(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
