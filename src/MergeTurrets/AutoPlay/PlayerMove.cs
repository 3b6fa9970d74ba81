using System.Numerics;
using MergeTurrets.Board;

namespace MergeTurrets.AutoPlay;

/// <summary>What the scripted player can do with one gesture.</summary>
public enum MoveKind
{
    None = 0,
    /// <summary>Tap a level-up card for the free pick.</summary>
    TakeLevelUp,
    /// <summary>Tap another level-up card after the free pick, for a video.</summary>
    ExtraLevelUp,
    /// <summary>Tap the level-up screen's continue button.</summary>
    ContinueLevelUp,
    /// <summary>Tap a cell that unlocks for a video.</summary>
    UnlockVideoCell,
    /// <summary>Tap a permanent offer button (a timed power-up for a video).</summary>
    TakePowerUp,
    /// <summary>Tap the close button of an ad.</summary>
    CloseAd,
    OpenMysteryBox,
    BuyNextMap,
    GoToNextMap,
    BuySecondPipe,
    Merge,
    UnlockCell,
    PlaceTurret,
    BuyTurret,
    /// <summary>Claim the offline-income offer in the reward popup (a video for the full amount).</summary>
    ClaimOfflineOffer,
    /// <summary>Claim or decline the reward popup that is open.</summary>
    AnswerOffer,
    /// <summary>Take the random-turret button's offer (a video).</summary>
    TakeRandomTurret,
    /// <summary>Tap the one-more-gun permanent button (a video).</summary>
    TakeOneMoreGun,
    /// <summary>Tap the cloner turret's permanent button (a video).</summary>
    TakeCloner,
}

/// <summary>
/// One chosen move: the gesture (a tap, or a drag from one window point to another) and what
/// should be true once it is done, so the player can tell a move that worked from one that did
/// nothing and not repeat the latter at once.
/// </summary>
public struct PlayerMove
{
    public MoveKind Kind;
    public bool IsDrag;
    public Vector2 From;
    public Vector2 To;

    /// <summary>The merge place the move acts on or fills (a box, a merge target, the place a bought turret lands in).</summary>
    public MergePlace? Place;
    /// <summary>The cell the move acts on (a merge target, a placement, an unlock).</summary>
    public Cell? Cell;
    /// <summary>The level the target should hold afterwards (merges).</summary>
    public int ExpectedLevel;
    /// <summary>The button tapped, when the move is blocked by it (a permanent offer).</summary>
    public MergeTurrets.Engine.Core.GameObject? Button;
    /// <summary>The level-up card tapped.</summary>
    public MergeTurrets.Progression.IncrementPopup? Card;

    /// <summary>What the move is blocked by after it failed: its target, or its kind for a button.</summary>
    public readonly object? Target => (object?)Cell ?? (object?)Place ?? Button;

    public static PlayerMove Tap(MoveKind kind, Vector2 at) => new() { Kind = kind, From = at, To = at };

    public static PlayerMove Drag(MoveKind kind, Vector2 from, Vector2 to) => new() { Kind = kind, IsDrag = true, From = from, To = to };
}
