namespace MergeTurrets.Engine.Graphics;

/// <summary>Something painted in one overall colour that colour and fade tweens can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
