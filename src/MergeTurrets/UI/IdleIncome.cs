using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The small "+ amount" under the coin counter that shows money paid by the maps the player is not
/// on (the turret manager pays it every 30 s). Each payment sets the text and plays "Receive": the
/// label pops in, rises a little and fades out on real time, so it also plays under an open popup.
/// </summary>
public sealed class IdleIncome : Behaviour
{
    public const string Prefix = "+ ";
    public const float ShowSeconds = 1.6f;
    public const float FadeSeconds = 0.5f;
    public const float RiseUnits = 14f;

    public static IdleIncome? Instance { get; private set; }

    public Label? idleIncomeText;

    private Vector3 restPosition;

    protected override void Awake()
    {
        Instance = this;
        restPosition = Transform.LocalPosition;
        if (idleIncomeText is not null) idleIncomeText.Color = WithAlpha(idleIncomeText.Color, 0f);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows "+ " and the amount (small numbers up to 999 in full) and plays "Receive"; an income of 0 shows nothing.</summary>
    public void OnIncomeReceive(double income)
    {
        if (income == 0 || double.IsNaN(income)) return;
        if (idleIncomeText is null) return;
        var text = new SpanText(stackalloc char[Prefix.Length + Utility.BigNumberMaxLength]);
        text.Append(Prefix);
        text.AppendMoney(income);
        idleIncomeText.SetText(text.Written);
        Receive(idleIncomeText);
    }

    private void Receive(Label label)
    {
        label.DoKill();
        Transform.DoKill();
        Transform.LocalPosition = restPosition;
        Transform.LocalScale = Vector3.One;
        label.Color = WithAlpha(label.Color, 1f);
        Transform.DoPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.3f, 5, 0.6f).SetUpdate(true);
        Transform.DoLocalMoveY(restPosition.Y + RiseUnits, ShowSeconds + FadeSeconds).SetUpdate(true);
        label.DoFade(0f, FadeSeconds).SetDelay(ShowSeconds).SetUpdate(true);
    }

    /// <summary>Whether the label is showing (not yet faded out).</summary>
    public bool IsShowing => idleIncomeText is { } l && l.Color.A > 0.01f;

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    internal static void ResetForTests() => Instance = null;
}
