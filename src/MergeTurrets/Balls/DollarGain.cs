using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;
using PelkoGames;

namespace MergeTurrets.Balls;

/// <summary>
/// The floating amount over the collector after a payment: it grows with the amount, rises and
/// fades in, then rises a little more while it fades out, and goes back to the pool
/// <c>DollarGain</c>. The text is the amount in the money format after a space.
/// </summary>
public sealed class DollarGain : Behaviour
{
    public static readonly Color Green = new(0.36f, 0.95f, 0.42f, 1f);

    /// <summary>The amount to show.</summary>
    public double income;
    public Sequence sequence;
    public WorldText? tmp;
    public Transform tr = null!;

    private Action? returnToPool;

    protected override void Awake()
    {
        tr = Transform;
        returnToPool = ReturnToPool;
    }

    /// <summary>Shows the label for <see cref="income"/>; any run left from an earlier use is stopped first.</summary>
    public void Initialize()
    {
        tr = Transform;
        ApplyScale();

        tmp ??= FindText();
        if (sequence.IsActive) sequence.Kill();
        if (tmp is null) { ReturnToPool(); return; }
        tmp.DoKill();
        tr.DoKill();

        ShowIncome();
        tmp.Color = Green.WithAlpha(0f);

        sequence = Tween.NewSequence(World)
            .Append(tr.DoLocalMoveY(0.5f, 0.5f).SetRelative().SetEase(Ease.OutBack))
            .Join(tmp.DoColor(Green, 0.5f).SetEase(Ease.Linear))
            .Append(tmp.DoColor(Green.WithAlpha(0f), 0.5f).SetEase(Ease.InBack))
            .Join(tr.DoLocalMoveY(0.25f, 0.5f).SetRelative().SetEase(Ease.InBack))
            .OnComplete(returnToPool);
    }

    /// <summary>A later payment joins this label while it is on show: the sum is shown, the rise goes on.</summary>
    public void AddIncome(double amount)
    {
        income += amount;
        ApplyScale();
        if (tmp is not null) ShowIncome();
    }

    private void ApplyScale()
    {
        float grow = (float)(Math.Min(income, 300) / 300);
        if (!(grow >= 0f)) grow = 0f; // NaN or negative amounts show at the smallest size
        float scale = 1f + 2f * grow;
        tr.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>" " and the amount, written into the text's own characters: a new amount costs no string.</summary>
    private void ShowIncome()
    {
        var text = new SpanText(stackalloc char[Utility.BigNumberMaxLength + 1]);
        text.Append(" ");
        text.AppendMoney(income);
        tmp!.SetText(text.Written);
    }

    private WorldText? FindText()
    {
        var own = GetComponent<WorldText>();
        if (own is not null) return own;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = tr.GetChild(i).GameObject.GetComponent<WorldText>();
            if (found is not null) return found;
        }
        return null;
    }

    private void ReturnToPool()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler is not null) pooler.DeSpawnObject(PooleableObject.DollarGain, GameObject);
        else if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
