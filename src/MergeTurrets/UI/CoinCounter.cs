using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Tweening;
using MergeTurrets.Engine.UI;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The coin counter: the coins in the money format, refreshed on every money change (never per
/// frame), with a small punch of its plate when the amount moves.
/// </summary>
public sealed class CoinCounter : Behaviour
{
    public Label? amountText;
    /// <summary>What the punch shakes (the counter's plate); none when null.</summary>
    public Transform? punchTarget;

    private BigNumberText formatted;
    private EventManager? subscribedHub;
    private EventManager.MoneyChangeEvent? handler;
    private double shownCoins = double.NaN;

    protected override void Awake() => handler = Refresh;

    protected override void Start()
    {
        var hub = EventManager.Instance;
        if (hub is not null)
        {
            hub.OnMoneyChange += handler;
            subscribedHub = hub;
        }
        Show(GameManager.Instance?.coins ?? 0, punch: false);
    }

    protected override void OnDestroy()
    {
        if (subscribedHub is null) return;
        subscribedHub.OnMoneyChange -= handler;
        subscribedHub = null;
    }

    /// <summary>The money-changed handler.</summary>
    public void Refresh() => Show(GameManager.Instance?.coins ?? 0, punch: true);

    private void Show(double coins, bool punch)
    {
        if (coins.Equals(shownCoins)) return;
        shownCoins = coins;
        if (amountText is not null) amountText.Text = formatted.Format(coins);
        if (!punch || punchTarget is null) return;
        punchTarget.DoKill(true);
        punchTarget.DoPunchScale(new Vector3(0.08f, 0.08f, 0f), 0.22f, 4, 0.5f);
    }
}
