using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A short sideways shake of a canvas element, on unscaled time: the "no" of a button that cannot
/// do what was asked. A shake started during another continues from the element's rest place.
/// </summary>
public sealed class Shake : Behaviour
{
    public const float Seconds = 0.36f;
    public const float Amplitude = 12f;
    public const float Swings = 4f;

    private UIRect? rect;
    private Vector2 rest;
    private float elapsed = float.PositiveInfinity;

    public bool IsShaking => elapsed < Seconds;

    /// <summary>Shakes <paramref name="target"/> (adds the behaviour on first use).</summary>
    public static void Start(UIRect target)
    {
        var shake = target.GetComponent<Shake>() ?? target.GameObject.AddComponent<Shake>();
        shake.Begin(target);
    }

    private void Begin(UIRect target)
    {
        if (!IsShaking) rest = target.AnchoredPosition;
        rect = target;
        elapsed = 0f;
    }

    protected override void Update()
    {
        if (rect is null || !IsShaking) return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= Seconds)
        {
            rect.AnchoredPosition = rest;
            return;
        }
        float t = elapsed / Seconds;
        float x = MathF.Sin(t * Swings * MathF.Tau) * Amplitude * (1f - t);
        rect.AnchoredPosition = rest + new Vector2(x, 0f);
    }

    protected override void OnDisable()
    {
        if (rect is not null && IsShaking) rect.AnchoredPosition = rest;
        elapsed = float.PositiveInfinity;
    }
}
