namespace MergeTurrets.Engine.UI;

/// <summary>The shape an <see cref="Image"/> paints in its rect.</summary>
public enum ImageStyle
{
    /// <summary>The whole rect.</summary>
    Rect,
    /// <summary>The rect with rounded corners (<see cref="Image.CornerRadius"/>).</summary>
    RoundedRect,
    /// <summary>A disc as large as the rect's shorter side.</summary>
    Circle,
    /// <summary>A ring as large as the rect's shorter side, <see cref="Image.RingThickness"/> wide.</summary>
    Ring,
}

/// <summary>How much of an <see cref="Image"/> <see cref="Image.FillAmount"/> shows.</summary>
public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,
    /// <summary>From the left edge (a progress bar).</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>A sector from the top, clockwise unless told otherwise (a countdown ring).</summary>
    Radial360,
}
