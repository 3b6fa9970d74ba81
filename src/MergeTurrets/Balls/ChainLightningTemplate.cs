using MergeTurrets.Engine.Core;

namespace MergeTurrets.Balls;

/// <summary>
/// Where the chain-lightning object is registered for the balls. A Lightning hit creates a new
/// object from this template at the world origin; the object strikes every live ball and removes
/// itself. The code that defines the chain lightning sets it once at start; a ball's own
/// <c>ChainLightning</c> field, when set, wins.
/// </summary>
public static class ChainLightningTemplate
{
    public static ObjectTemplate? Current { get; set; }
}
