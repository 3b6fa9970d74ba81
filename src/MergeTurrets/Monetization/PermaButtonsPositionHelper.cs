/*
 * Counts the listed buttons that are active in the hierarchy after each frame's updates, then
 * writes one of two spacings to the grid layout.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.UI;

namespace MergeTurrets.Monetization;

/// <summary>The column of permanent offer buttons: tighter spacing once three or more are showing.</summary>
public sealed class PermaButtonsPositionHelper : Behaviour
{
    public GridLayout? gridLayoutGroup;
    public GameObject?[] permaButtons = Array.Empty<GameObject?>();
    public Vector2 moreThanThreeSpacing;
    public Vector2 lessThanThreeSpacing;

    protected override void Start()
    {
        // Start overwrites both spacings, so values assigned before it are lost.
        moreThanThreeSpacing = new Vector2(0f, 22f);
        lessThanThreeSpacing = new Vector2(0f, 15f);
    }

    protected override void LateUpdate()
    {
        if (gridLayoutGroup is null) return;
        int shown = 0;
        for (int i = 0; i < permaButtons.Length; i++)
            if (permaButtons[i] is { ActiveInHierarchy: true }) shown++;
        // Exactly three shown buttons already take moreThanThreeSpacing.
        gridLayoutGroup.Spacing = shown >= 3 ? moreThanThreeSpacing : lessThanThreeSpacing;
    }
}
