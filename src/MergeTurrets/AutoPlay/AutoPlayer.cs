using System.Numerics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using MergeTurrets.Engine.UI;
using MergeTurrets.Maps;
using MergeTurrets.Progression;
using MergeTurrets.Scene;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.AutoPlay;

/// <summary>
/// A scripted player who plays through the pointer, as a person at the window does. Each frame
/// the host asks it for the pointer; when its finger is free it looks at what the screen shows
/// (the merge places, the cells with their prices, the buttons and whether they can be pressed,
/// the coins and the income) and picks one move. A screen over the game comes first: an ad (left
/// to its end, or closed as soon as it can be, see <see cref="AutoPlayAds"/>), the level-up
/// cards (the preferred card for free, with ads watched one more for a video, then continue), a
/// reward popup (claimed for its video with ads watched, declined otherwise; the offline-income
/// offer among them). During the first-run tutorial it then makes only the move the tutorial's
/// hand shows. Otherwise, in this order: open a mystery box, take a timed power-up, unlock a
/// video cell (these three with ads watched), buy the next map, buy the second pipe, merge two
/// equal turrets, unlock a cell that costs less than a few minutes of income, put a waiting
/// turret on a free cell, buy a turret. The move becomes taps and drags of the pointer; nothing
/// in the game is changed directly. A move that turns out to have done nothing is not tried on
/// the same target again for a few seconds.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>A cell is worth its price when it costs less than this many seconds of income.</summary>
    public const double CellIncomeSeconds = 180;

    /// <summary>Seconds a move that did nothing is left alone.</summary>
    public const float RetrySeconds = 5f;

    private readonly GameWorld world;
    private readonly PointerScript finger = new();
    private readonly List<Holder> holders = new(32);
    private readonly Blocked[] blocked = new Blocked[32];
    private BallDropperNew? dropper;

    private PlayerMove current;
    private bool checkPending;
    private float thinkLeft;
    private double waitStarted = -1;
    private bool screenCovers;

    public AutoPlayer(GameWorld world, AutoPlayPace? pace = null, AutoPlayAds ads = AutoPlayAds.Watch)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        Pace = pace ?? AutoPlayPace.Fast;
        Ads = ads;
    }

    public AutoPlayPace Pace { get; }
    public AutoPlayAds Ads { get; }

    /// <summary>Game seconds the player has been at it (the sum of the frame times it was given).</summary>
    public double Seconds { get; private set; }

    // ---- what it achieved (each counted once the screen shows the move worked) ----
    public int TurretsBought { get; private set; }
    public int Merges { get; private set; }
    public int TurretsPlaced { get; private set; }
    public int CellsUnlocked { get; private set; }
    public int BoxesOpened { get; private set; }
    /// <summary>Offline-income offers claimed for their video.</summary>
    public int OfflineOffersClaimed { get; private set; }
    public int MovesThatDidNothing { get; private set; }
    public int LevelUpsTaken { get; private set; }

    /// <summary>Game seconds to the first merge that worked; null before it.</summary>
    public double? FirstMergeSeconds { get; private set; }

    /// <summary>Game seconds to the first level-up taken; null before it.</summary>
    public double? FirstLevelUpSeconds { get; private set; }

    /// <summary>The longest stretch, in game seconds, with nothing affordable and nothing to merge.</summary>
    public double LongestWaitSeconds => Math.Max(longestWait, waitStarted >= 0 ? Seconds - waitStarted : 0);
    private double longestWait;

    /// <summary>The move under way (None between moves).</summary>
    public MoveKind CurrentMove => finger.IsEmpty && !checkPending ? MoveKind.None : current.Kind;

    /// <summary>Feeds a headless host's scripted pointer before each of its frames.</summary>
    public void Attach(Engine.Hosting.HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.BeforeFrame += h =>
        {
            var p = Step(h.FrameSeconds);
            h.MovePointer(p.WindowPosition);
            if (p.Held) h.PressPointer();
            else h.ReleasePointer();
        };
    }

    /// <summary>Ends the player's part (nothing is held in the game; kept for the hosts' clean-up).</summary>
    public void Detach() => finger.Clear();

    /// <summary>The pointer for the coming frame; <paramref name="deltaSeconds"/> is the game time since the last call.</summary>
    public PointerState Step(float deltaSeconds)
    {
        Seconds += deltaSeconds;
        if (!finger.IsEmpty) return finger.Next();
        if (checkPending)
        {
            checkPending = false;
            Check(current);
            thinkLeft = Pace.ThinkSeconds;
        }
        if (thinkLeft > 0f)
        {
            thinkLeft -= deltaSeconds;
            return finger.Next();
        }

        var move = Decide();
        if (move.Kind == MoveKind.None)
        {
            // Time spent in front of an ad or a screen is not a wait for something to afford.
            if (waitStarted < 0 && !screenCovers) waitStarted = Seconds;
            return finger.Next();
        }
        EndWait();
        current = move;
        checkPending = true;
        if (Pace.ApproachFrames > 0) finger.MoveTo(move.From, Pace.ApproachFrames);
        if (move.IsDrag) finger.Drag(move.From, move.To, Pace.DragFrames);
        else finger.Tap(move.From, Pace.TapHoldFrames);
        return finger.Next();
    }

    private void EndWait()
    {
        if (waitStarted < 0) return;
        longestWait = Math.Max(longestWait, Seconds - waitStarted);
        waitStarted = -1;
    }

    // ---- looking at the screen ----

    /// <summary>The move the player makes now, or None when there is nothing to do but wait.</summary>
    public PlayerMove Decide()
    {
        screenCovers = TryScreens(out var screenMove);
        if (screenCovers) return screenMove;
        var game = GameManager.Instance;
        var manager = TurretManager.Instance;
        var loader = LevelLoader.Instance;
        if (game is null || manager is null || manager.IsDestroyed || manager.mergeArea is not { } area) return default;
        if (loader is not null && loader.IsChangingMap) return default;
        if (world.Time.TimeScale <= 0f) return default;
        var places = area.mergePlaces;
        if (places.Length == 0 || !places[0].data.loaded) return default;

        PlayerMove move;
        if (FollowsTutorial(out move)) return move;
        if (TryOpenBox(places, out move)) return move;
        if (TryPowerUp(out move)) return move;
        if (TryVideoCell(out move)) return move;
        if (TryMapButtons(loader, out move)) return move;
        if (TryBuySecondPipe(out move)) return move;
        if (TryMerge(places, out move)) return move;
        if (TryUnlockCell(game, out move)) return move;
        if (TryPlace(places, out move)) return move;
        if (TryBuyTurret(manager, area, out move)) return move;
        if (TryExtras(manager, out move)) return move;
        return default;
    }

    /// <summary>A mystery box opens for a video: only with ads watched, and while one is there.</summary>
    private bool TryOpenBox(MergePlace[] places, out PlayerMove move)
    {
        move = default;
        if (!VideoToWatch) return false;
        for (int i = 0; i < places.Length; i++)
        {
            if (!places[i].isMysteryBox || IsBlocked(MoveKind.OpenMysteryBox, places[i])) continue;
            move = PlayerMove.Tap(MoveKind.OpenMysteryBox, PlacePoint(places[i]));
            move.Place = places[i];
            return true;
        }
        move = default;
        return false;
    }

    private bool TryMapButtons(LevelLoader? loader, out PlayerMove move)
    {
        move = default;
        if (loader is null) return false;
        if (ButtonReady(loader.nextLevelCanBeOpened) && !IsBlocked(MoveKind.BuyNextMap, null))
        {
            move = PlayerMove.Tap(MoveKind.BuyNextMap, Center(loader.nextLevelCanBeOpened!));
            return true;
        }
        if (ButtonReady(loader.nextMapButton) && !IsBlocked(MoveKind.GoToNextMap, null))
        {
            move = PlayerMove.Tap(MoveKind.GoToNextMap, Center(loader.nextMapButton!));
            return true;
        }
        return false;
    }

    private bool TryBuySecondPipe(out PlayerMove move)
    {
        move = default;
        if (dropper is null || dropper.IsDestroyed) dropper = world.FindObjectOfType<BallDropperNew>();
        if (dropper is null) return false;
        // The padlock turns gold when the coins reach the price.
        if (!ButtonReady(dropper.unlockButton) || dropper.padlock_CanUnlock is not { ActiveInHierarchy: true }) return false;
        if (IsBlocked(MoveKind.BuySecondPipe, null)) return false;
        move = PlayerMove.Tap(MoveKind.BuySecondPipe, Center(dropper.unlockButton!));
        return true;
    }

    private bool TryMerge(MergePlace[] places, out PlayerMove move)
    {
        move = default;
        CollectHolders(places);
        int maxLevel = TurretManager.LevelCount - 1;
        // The highest pair first; among equals the first found, board before places.
        int bestA = -1, bestB = -1, bestLevel = -1;
        for (int a = 0; a < holders.Count; a++)
        {
            int level = holders[a].Level;
            if (level >= maxLevel || level <= bestLevel) continue;
            for (int b = a + 1; b < holders.Count; b++)
            {
                if (holders[b].Level != level) continue;
                Order(a, b, out int dragged, out int target);
                if (IsBlocked(MoveKind.Merge, holders[target].Target)) continue;
                bestA = dragged; bestB = target; bestLevel = level;
                break;
            }
        }
        if (bestA < 0) return false;
        var from = holders[bestA];
        var to = holders[bestB];
        move = PlayerMove.Drag(MoveKind.Merge, from.Point, to.Point);
        move.Cell = to.Cell;
        move.Place = to.Place;
        move.ExpectedLevel = to.Level + 1;
        return true;
    }

    /// <summary>Which of two equal turrets is dragged onto the other: the result stays on the board, on the earlier cell or place.</summary>
    private void Order(int a, int b, out int dragged, out int target)
    {
        bool aOnBoard = holders[a].Cell is not null, bOnBoard = holders[b].Cell is not null;
        if (aOnBoard != bOnBoard) { target = aOnBoard ? a : b; dragged = aOnBoard ? b : a; return; }
        // holders are in screen order within each group: the earlier one keeps the turret
        target = holders[a].Index <= holders[b].Index ? a : b;
        dragged = target == a ? b : a;
    }

    private bool TryUnlockCell(GameManager game, out PlayerMove move)
    {
        move = default;
        var grid = GridHelper.Instance;
        if (grid is null) return false;
        double income = TurretManager.Instance?.GetCurrentIncomePerSecond() ?? 0;
        if (!(income > 0)) return false;
        var cells = grid.cells;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var d = cell.data;
            if (d.isUnlocked || d.isFree || cell.IsDestroyed) continue;
            double price = cell.price;
            if (!double.IsFinite(price) || price > game.Coins || price > CellIncomeSeconds * income) return false;
            if (IsBlocked(MoveKind.UnlockCell, cell)) continue;
            move = PlayerMove.Tap(MoveKind.UnlockCell, CellPoint(cell));
            move.Cell = cell;
            return true;
        }
        return false;
    }

    private bool TryPlace(MergePlace[] places, out PlayerMove move)
    {
        move = default;
        var grid = GridHelper.Instance;
        if (grid is null) return false;
        Cell? free = null;
        var cells = grid.cells;
        for (int i = 0; i < cells.Count && free is null; i++)
            if (!cells[i].IsDestroyed && cells[i].CanBeOccupied() && !IsBlocked(MoveKind.PlaceTurret, cells[i])) free = cells[i];
        if (free is null) return false;
        MergePlace? best = null;
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            if (!p.HoldsPlayableTurret) continue;
            if (best is null || p.data.level > best.data.level) best = p;
        }
        if (best is null) return false;
        move = PlayerMove.Drag(MoveKind.PlaceTurret, PlacePoint(best), CellPoint(free));
        move.Cell = free;
        return true;
    }

    private bool TryBuyTurret(TurretManager manager, MergeArea area, out PlayerMove move)
    {
        move = default;
        var button = manager.upgradeButton?.button;
        if (button is null || !button.IsInteractableNow || IsBlocked(MoveKind.BuyTurret, null)) return false;
        var place = area.GetMergePlace();
        if (place is null) return false; // the button says it can, the row says it is full: wait
        move = PlayerMove.Tap(MoveKind.BuyTurret, Center(button.GameObject));
        move.Place = place;
        return true;
    }

    // ---- did it work ----

    private void Check(in PlayerMove move)
    {
        bool worked = CheckScreenMove(move, out bool known);
        if (!known) worked = move.Kind switch
        {
            MoveKind.OpenMysteryBox => AdStarted || move.Place is { } box && !box.isMysteryBox,
            MoveKind.Merge => move.Cell is { } c ? c.data.isOccupied && c.data.occupiedTurretLevel == move.ExpectedLevel
                : move.Place is { } p && p.data.level == move.ExpectedLevel,
            MoveKind.UnlockCell => move.Cell is { } u && u.data.isUnlocked,
            MoveKind.UnlockVideoCell => AdStarted || move.Cell is { } v && v.data.isUnlocked,
            MoveKind.PlaceTurret => move.Cell is { } o && o.data.isOccupied,
            MoveKind.BuyTurret => move.Place is { } b && b.data.level >= 0,
            MoveKind.BuySecondPipe => dropper?.unlockButton is not { ActiveInHierarchy: true },
            MoveKind.BuyNextMap or MoveKind.GoToNextMap => LevelLoader.Instance is { IsChangingMap: true } || !ButtonReady(
                move.Kind == MoveKind.BuyNextMap ? LevelLoader.Instance?.nextLevelCanBeOpened : LevelLoader.Instance?.nextMapButton),
            _ => true,
        };
        if (!worked)
        {
            MovesThatDidNothing++;
            Block(move.Kind, move.Target);
            return;
        }
        switch (move.Kind)
        {
            case MoveKind.Merge: Merges++; FirstMergeSeconds ??= Seconds; break;
            case MoveKind.UnlockCell: CellsUnlocked++; break;
            case MoveKind.PlaceTurret: TurretsPlaced++; break;
            case MoveKind.BuyTurret: TurretsBought++; break;
            case MoveKind.OpenMysteryBox: BoxesOpened++; break;
        }
    }

    private bool IsBlocked(MoveKind kind, object? target)
    {
        for (int i = 0; i < blocked.Length; i++)
            if (blocked[i].Kind == kind && ReferenceEquals(blocked[i].Target, target) && blocked[i].Until > Seconds) return true;
        return false;
    }

    private void Block(MoveKind kind, object? target)
    {
        int slot = 0;
        for (int i = 0; i < blocked.Length; i++)
        {
            if (blocked[i].Until <= Seconds || (blocked[i].Kind == kind && ReferenceEquals(blocked[i].Target, target))) { slot = i; break; }
            if (blocked[i].Until < blocked[slot].Until) slot = i;
        }
        blocked[slot] = new Blocked { Kind = kind, Target = target, Until = Seconds + RetrySeconds };
    }

    // ---- where things are on the screen ----

    private void CollectHolders(MergePlace[] places)
    {
        holders.Clear();
        if (GridHelper.Instance is { } grid)
        {
            var cells = grid.cells;
            for (int i = 0; i < cells.Count; i++)
            {
                var c = cells[i];
                if (c.IsDestroyed || !c.data.isOccupied || c.occupyingTurret is null || c.HoldsTurretPastCatalogue) continue;
                holders.Add(new Holder { Cell = c, Level = c.data.occupiedTurretLevel, Point = CellPoint(c), Index = i });
            }
        }
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            if (!p.HoldsPlayableTurret) continue;
            holders.Add(new Holder { Place = p, Level = p.data.level, Point = PlacePoint(p), Index = i });
        }
    }

    private Vector2 CellPoint(Cell cell)
    {
        var p = cell.Position;
        return world.MainCamera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    private static Vector2 PlacePoint(MergePlace place) => new(place.GetScreePoint().X, place.GetScreePoint().Y);

    /// <summary>
    /// Where a player presses a button: its centre, or when something covers the centre (the
    /// banner over the bottom of the screen), the nearest point of it that is on top.
    /// </summary>
    private Vector2 Center(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect is null) return Vector2.Zero;
        var center = rect.WindowCenter;
        if (OnTop(go, center)) return center;
        var r = rect.WindowRect;
        for (int step = 1; step <= 4; step++)
        {
            var up = new Vector2(center.X, center.Y - r.Height * 0.11f * step);
            if (OnTop(go, up)) return up;
            var down = new Vector2(center.X, center.Y + r.Height * 0.11f * step);
            if (OnTop(go, down)) return down;
        }
        return center;
    }

    private readonly List<UIRect> hits = new(8);

    private bool OnTop(GameObject go, Vector2 point)
    {
        world.Canvas.RaycastAll(point, hits);
        if (hits.Count == 0) return true; // nothing that takes presses there: leave it to the game
        for (var t = hits[0].Transform; t is not null; t = t.Parent)
            if (t.GameObject == go) return true;
        return false;
    }

    /// <summary>Shown, and a button that takes presses.</summary>
    private static bool ButtonReady(GameObject? go) =>
        go is { ActiveInHierarchy: true } && go.GetComponent<Button>() is { IsInteractableNow: true };

    private struct Holder
    {
        public MergePlace? Place;
        public Cell? Cell;
        public int Level;
        public Vector2 Point;
        public int Index;
        public readonly object? Target => (object?)Cell ?? Place;
    }

    private struct Blocked
    {
        public MoveKind Kind;
        public object? Target;
        public double Until;
    }
}
