/*
 * Marks the places where the dragged turret can merge. Each LateUpdate empties the target list and
 * refills it from the board's turrets and the merge area's places; the nested Drawing, set as the
 * overlay image's drawable in Awake, paints a ring at each entry. The list and the time are the
 * only state the two share, and all positions and radii in it are window pixels.
 */
using System.Numerics;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// While a turret is dragged, a pulsing ring marks every place where dropping it merges: each
/// turret of its level on the board and each merge place holding one. A turret at the top level
/// merges nowhere, so nothing is marked. Drawn over the board and the merge area, under popups.
/// </summary>
public sealed class MergeHighlight : Behaviour
{
    public const int SortingOrder = 600;
    public static readonly Color Ring = Color.FromHex("FFE066");

    public TurretMover? mover;
    public Image? overlay;

    private readonly List<GameObject> scratch = new();
    private readonly Drawing drawing = new();

    /// <summary>Window points marked this frame, with their ring radius in window pixels.</summary>
    public IReadOnlyList<(Vector2 at, float radius)> Targets => drawing.Targets;

    protected override void Awake()
    {
        if (overlay is not null) overlay.Drawable = drawing;
    }

    protected override void LateUpdate()
    {
        // Emptied before any early return, so the rings vanish on the first frame without a valid
        // drag.
        drawing.Targets.Clear();
        // Unscaled time keeps the pulse going while the game's time is slowed or stopped.
        drawing.Time = (float)Time.UnscaledTime;
        var dragged = mover?.turret;
        if (!TurretMover.isMoving || dragged is null || dragged.IsDestroyed || dragged.IsMaxLevel()) return;
        int level = dragged.Level;
        var camera = World.MainCamera;

        World.FindGameObjectsWithTag(Tag.TURRET, scratch);
        // Three quarters of a world unit, in pixels: at 80 pixels per unit the radius is 60.
        float radius = camera.PixelsPerUnit * 0.75f;
        for (int i = 0; i < scratch.Count; i++)
        {
            var other = scratch[i].GetComponent<Turret>();
            if (other is null || ReferenceEquals(other, dragged) || !other.IsActiveAndEnabled || other.Level != level) continue;
            var p = other.Transform.Position;
            drawing.Targets.Add((camera.WorldToScreen(new Vector2(p.X, p.Y)), radius));
        }
        // Drops the references until the next search, so the reused list does not keep removed
        // turrets alive.
        scratch.Clear();

        var places = TurretManager.Instance?.mergeArea?.mergePlaces;
        if (places is null) return;
        foreach (var place in places)
        {
            if (place.isMysteryBox || place.data.level != level) continue;
            var rect = place.GameObject.GetComponent<UIRect>();
            if (rect is null) continue;
            var r = rect.WindowRect;
            // Half the shorter side keeps the ring inside the place: 120 by 90 gives 45.
            drawing.Targets.Add((r.Center, MathF.Min(r.Width, r.Height) * 0.5f));
        }
    }

    private sealed class Drawing : IUIDrawable
    {
        public readonly List<(Vector2 at, float radius)> Targets = new();
        public float Time;

        public void Draw(IGraphicsBackend graphics, RectF windowRect, Color tint)
        {
            if (Targets.Count == 0) return;
            // Runs from 0 to 1 and back 1.6 times a second. The ring's alpha thereby moves between
            // 0.55 and 0.95, the glow's between 0.12 and 0.22.
            float pulse = 0.5f + 0.5f * MathF.Sin(Time * MathF.Tau * 1.6f);
            var ring = Ring.WithAlpha(0.55f + 0.4f * pulse) * tint;
            var glow = Ring.WithAlpha(0.12f + 0.1f * pulse) * tint;
            foreach (var (at, radius) in Targets)
            {
                float r = radius * (1f + 0.05f * pulse);
                graphics.FillCircle(at, r, glow);
                // The ring grows inwards from r, so its outer edge meets the glow's. It is 9
                // percent of r thick, 5.4 at 60, but at least 3 pixels, which applies below about
                // 33.
                graphics.FillRing(at, r - MathF.Max(3f, r * 0.09f), r, 0f, 360f, ring);
            }
        }
    }

    public static MergeHighlight Create(GameWorld world, TurretMover mover)
    {
        var go = world.CreateObject("MergeHighlight");
        var rect = go.AddComponent<UIRect>();
        rect.Stretch();
        rect.SortingOrder = SortingOrder;
        var image = go.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = Color.White;
        // The fields are set before the component is added, so Awake finds the overlay.
        return go.AddComponent(new MergeHighlight { mover = mover, overlay = image });
    }
}
