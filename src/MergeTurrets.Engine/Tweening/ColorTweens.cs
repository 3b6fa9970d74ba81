using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;

namespace MergeTurrets.Engine.Tweening;

/// <summary>Colour and fade tweens for anything painted in one overall colour (shape renderers, UI images and labels).</summary>
public static class ColorTweens
{
    public static Tween DoColor<T>(this T target, Color end, float duration) where T : Component, IColorTarget =>
        Tween.Make(target.World, ValueKind.Color, Accessor.Color, target, null, null, TweenCore.Pack(end), duration);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tween DoFade<T>(this T target, float alpha, float duration) where T : Component, IColorTarget =>
        Tween.Make(target.World, ValueKind.Float, Accessor.Alpha, target, null, null, TweenCore.Pack(alpha), duration);

    /// <summary>Kills the tweens that target this component; returns how many.</summary>
    public static int DoKill(this Component target, bool complete = false) => target.World.Tweens.KillTarget(target, complete);
}
