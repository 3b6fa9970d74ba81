using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The income per second under the coin counter ("12/秒"), asked of the turret manager once a
/// second of real time (0 while there is none); the label is laid out again only when the figure's
/// text changes, and a new figure costs no string.
/// </summary>
public sealed class IncomeLabel : Behaviour
{
    public const string Suffix = "/秒";
    public const float RefreshSeconds = 1f;

    public Label? text;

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
        double ips = TurretManager.Instance?.GetCurrentIncomePerSecond() ?? 0;
        if (!double.IsFinite(ips) || ips < 0) ips = 0;
        if (text is null) return;
        var shown = new SpanText(stackalloc char[Utility.BigNumberMaxLength + Suffix.Length]);
        shown.AppendMoney(ips);
        // The money format writes nothing for an amount that rounds to 0 from 0.1 up (0.3 gives
        // ""): the label then says 0, never a bare "/秒".
        if (shown.Written.IsEmpty) shown.Append("0");
        shown.Append(Suffix);
        text.SetText(shown.Written);
    }
}
