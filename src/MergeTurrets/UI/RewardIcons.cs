using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.UI;

/// <summary>The rewarded offers' small signs: a play badge while a video is ready, a waiting ring while one loads.</summary>
public static class RewardIcons
{
    public static readonly Color Badge = Color.FromHex("F29A2E");
    public static readonly Color BadgeEdge = Color.FromHex("FFFFFF");

    /// <summary>A white play triangle on an orange disc with a white rim.</summary>
    public sealed class VideoBadge : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            var c = r.Center;
            g.FillCircle(c, radius, BadgeEdge * tint);
            g.FillCircle(c, radius * 0.84f, Badge * tint);
            float s = radius * 0.42f;
            g.FillTriangle(new Vector2(c.X - s * 0.6f, c.Y - s), new Vector2(c.X - s * 0.6f, c.Y + s), new Vector2(c.X + s, c.Y), Color.White * tint);
        }
    }

    /// <summary>A grey disc with three quarters of a ring: the video is still loading.</summary>
    public sealed class LoadingBadge : IUIDrawable
    {
        public void Draw(IGraphicsBackend g, RectF r, Color tint)
        {
            float radius = MathF.Min(r.Width, r.Height) * 0.5f;
            var c = r.Center;
            g.FillCircle(c, radius, Color.FromHex("55607A") * tint);
            g.FillRing(c, radius * 0.42f, radius * 0.62f, 0f, 270f, Color.FromHex("D5DBE8") * tint);
        }
    }
}
