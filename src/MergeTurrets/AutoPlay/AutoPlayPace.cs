namespace MergeTurrets.AutoPlay;

/// <summary>
/// How fast the scripted player's finger moves. Headless runs go as fast as a finger can still
/// be read by the game (a press and a release are separate frames); in the window it moves at a
/// pace one can follow.
/// </summary>
public sealed record AutoPlayPace
{
    /// <summary>Frames to move the released pointer to where a gesture starts (0: it jumps).</summary>
    public int ApproachFrames { get; init; }

    /// <summary>Frames a tap stays pressed.</summary>
    public int TapHoldFrames { get; init; } = 1;

    /// <summary>Frames a drag takes from press to the point of release.</summary>
    public int DragFrames { get; init; } = 6;

    /// <summary>Game seconds the player takes to look again after a gesture.</summary>
    public float ThinkSeconds { get; init; } = 0.2f;

    /// <summary>Headless: quick, still a real press and release on separate frames.</summary>
    public static AutoPlayPace Fast { get; } = new();

    /// <summary>In the window: slow enough to watch every move.</summary>
    public static AutoPlayPace Watchable { get; } = new()
    {
        ApproachFrames = 12,
        TapHoldFrames = 6,
        DragFrames = 24,
        ThinkSeconds = 0.35f,
    };
}
