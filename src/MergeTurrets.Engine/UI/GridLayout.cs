using System.Numerics;
using MergeTurrets.Engine.Core;

namespace MergeTurrets.Engine.UI;

public enum GridAlignment { UpperLeft, UpperCenter, MiddleCenter }

/// <summary>
/// Places the active child elements of its element in cells of a fixed size, row by row from the
/// top-left, in sibling order. The canvas applies it at the start of each frame and before
/// drawing, so it owns its children's anchors, size and anchored position.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 or less fits as many as the width allows.</summary>
    public int Columns { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public GridAlignment Alignment { get; set; } = GridAlignment.UpperLeft;

    /// <summary>Positions the children now.</summary>
    public void Apply()
    {
        var own = GetComponent<UIRect>();
        if (own is null) return;
        var rect = own.Rect;
        int count = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<UIRect>() is not null) count++;
        }
        if (count == 0) return;

        float availW = rect.Width - PaddingLeft - PaddingRight;
        float availH = rect.Height - PaddingTop - PaddingBottom;
        int cols = Columns > 0 ? Columns : Math.Max(1, (int)MathF.Floor((availW + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        cols = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        float gridW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float gridH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float alignX = Alignment == GridAlignment.UpperLeft ? 0f : 0.5f;
        float alignY = Alignment == GridAlignment.MiddleCenter ? 0.5f : 0f;
        float startX = PaddingLeft + (availW - gridW) * alignX;
        float startY = PaddingTop + (availH - gridH) * alignY;

        int k = 0;
        var topLeft = new Vector2(0f, 1f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var r = child.GetComponent<UIRect>();
            if (r is null) continue;
            int col = k % cols, row = k / cols;
            float x = startX + col * (CellSize.X + Spacing.X);
            float y = startY + row * (CellSize.Y + Spacing.Y);
            r.AnchorMin = topLeft;
            r.AnchorMax = topLeft;
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(x + r.Pivot.X * CellSize.X, -(y + (1f - r.Pivot.Y) * CellSize.Y));
            k++;
        }
    }

    internal override void InternalEnable() => World.Canvas.Register(this);
    internal override void InternalDisable() => World.Canvas.Unregister(this);
}
