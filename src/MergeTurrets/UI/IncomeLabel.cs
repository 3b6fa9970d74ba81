using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The income per second under the coin counter ("12/秒"), asked of the turret manager once a
/// second of real time; the text changes only when the figure's text does.
/// </summary>
public sealed class IncomeLabel : Behaviour
{
    public const string Suffix = "/秒";
    public const float RefreshSeconds = 1f;

    /// <summary>The turret manager's income per second; empty until it exists (the label then shows 0).</summary>
    public static Func<double>? IncomePerSecond;

    public Label? text;

    private BigNumberText formatted;
    private string? lastNumber;
    private float untilRefresh;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        untilRefresh -= World.Time.UnscaledDeltaTime;
        if (untilRefresh > 0f) return;
        Refresh();
    }

    /// <summary>Reads the figure now and restarts the refresh interval.</summary>
    public void Refresh()
    {
        untilRefresh = RefreshSeconds;
        double ips = IncomePerSecond?.Invoke() ?? 0;
        if (!double.IsFinite(ips) || ips < 0) ips = 0;
        string number = formatted.Format(ips);
        if (ReferenceEquals(number, lastNumber) || text is null) return;
        lastNumber = number;
        text.Text = number + Suffix;
    }
}
