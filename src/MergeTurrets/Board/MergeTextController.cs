using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.Tweening;

namespace MergeTurrets.Board;

/// <summary>
/// The floating label the drag shows over a turret that would merge where it is let go:
/// "融合" in green, or "MAX" in red when the dragged turret is already at the highest level.
/// It pops in where it first appears and stays there until hidden.
/// </summary>
public sealed class MergeTextController : Behaviour
{
    public const string MergeWord = "融合";
    public const string MaxWord = "MAX";
    public const float PopTime = 0.5f;
    public static readonly Color MergeColor = Color.FromHex("5CE26C");
    public static readonly Color MaxColor = Color.FromHex("F0545C");

    public WorldLabel? indicatorText;
    public bool mergeIndicatorActive;
    public Transform? tr;
    public Tween tween;

    protected override void Start()
    {
        tr = Transform;
        tr.LocalScale = Vector3.Zero;
    }

    public void ActivateIndicator(Vector3 point, bool isMaxLevel)
    {
        if (indicatorText is not null)
        {
            indicatorText.Text = isMaxLevel ? MaxWord : MergeWord;
            indicatorText.Color = isMaxLevel ? MaxColor : MergeColor;
        }
        if (mergeIndicatorActive) return;
        var t = tr ??= Transform;
        tween.Kill();
        mergeIndicatorActive = true;
        t.Position = point;
        tween = t.DoScale(Vector3.One, PopTime).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void DeactivateIndicator()
    {
        if (!mergeIndicatorActive) return;
        var t = tr ??= Transform;
        tween.Kill();
        mergeIndicatorActive = false;
        tween = t.DoScale(Vector3.Zero, PopTime).SetEase(Ease.InBack).SetUpdate(true);
    }
}
