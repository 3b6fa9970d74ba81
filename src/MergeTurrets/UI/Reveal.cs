using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>
/// A short reveal on a canvas element, on unscaled time: it springs up from nothing past its size
/// and settles, while a golden ring spreads from it and fades (with fewer flashes, the ring stays
/// faint). What a mystery box shows as it opens.
/// </summary>
public sealed class Reveal : Behaviour
{
    public const float Seconds = 0.55f;

    private UIRect? target;
    private Image? ring;
    private float elapsed = float.PositiveInfinity;

    public bool IsPlaying => elapsed < Seconds;

    public static Reveal Start(UIRect target)
    {
        var reveal = target.GetComponent<Reveal>() ?? target.GameObject.AddComponent<Reveal>();
        reveal.Begin(target);
        return reveal;
    }

    private void Begin(UIRect rect)
    {
        target = rect;
        if (ring is null)
        {
            var go = rect.GameObject.CreateChild("RevealRing");
            var r = go.AddComponent<UIRect>();
            r.Stretch(-6f);
            ring = go.AddComponent<Image>();
            ring.Style = ImageStyle.Ring;
            ring.RaycastTarget = false;
        }
        ring.GameObject.SetActive(true);
        elapsed = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        elapsed += Time.UnscaledDeltaTime;
        if (elapsed >= Seconds)
        {
            if (target is not null) target.LocalScale = Vector2.One;
            ring?.GameObject.SetActive(false);
            return;
        }
        Apply(elapsed / Seconds);
    }

    private void Apply(float t)
    {
        // Up to 1.25 in the first 40 %, back to 1 by the end.
        float s = t < 0.4f ? 1.25f * Ease(t / 0.4f) : 1.25f - 0.25f * Ease((t - 0.4f) / 0.6f);
        if (target is not null) target.LocalScale = new Vector2(s, s);
        if (ring is not null)
        {
            float strength = Core.PlayerOptions.FlashStrength;
            ring.Color = Color.FromHex("FFE066").WithAlpha((1f - t) * 0.9f * strength);
            var rr = ring.GetComponent<UIRect>();
            if (rr is not null) rr.LocalScale = Vector2.One * (0.8f + 0.9f * t);
        }
    }

    private static float Ease(float x) => 1f - (1f - x) * (1f - x);

    protected override void OnDisable()
    {
        if (target is not null && IsPlaying) target.LocalScale = Vector2.One;
        ring?.GameObject.SetActive(false);
        elapsed = float.PositiveInfinity;
    }
}
