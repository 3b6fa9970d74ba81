using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Scene;
using PelkoGames;

namespace MergeTurrets.Balls;

// The pile of bills under the collector: shrinking it when coins are spent, and saving it.
public sealed partial class BallKiller
{
    /// <summary>
    /// The money-spent handler: takes away the oldest bills, in proportion to the share of the coins
    /// spent (at least one while bills and saved positions exist, all of them when everything is spent).
    /// </summary>
    public void OnCoinsUsed(double initialAmount, double useAmount)
    {
        if (initialAmount == 0 || useAmount == 0) return;
        int c = createdDollars.Count;
        double share = useAmount / initialAmount;
        float blend = (float)Math.Clamp(double.IsNaN(share) ? 0 : share, 0, 1);
        int k = Math.Min(c, (int)(1f + (c - 1f) * blend));
        int m = Math.Min(dollarPositions.pos.Count, k);
        if (m <= 0) return;

        RemoveOldest(m, pop: true);
    }

    /// <summary>
    /// Keeps the pile at the cap once the bills of a payment are added: the share-of-coins shrink
    /// above takes one bill per payment when the coins are large, which alone would let the pile
    /// grow for as long as the player only collects.
    /// </summary>
    private void TrimForNewBills(int incoming)
    {
        int excess = createdDollars.Count + incoming - maxDollarBillAmount;
        if (excess > 0) RemoveOldest(Math.Min(excess, createdDollars.Count), pop: false);
    }

    /// <summary>Takes the <paramref name="m"/> oldest bills (and as many saved positions) away.</summary>
    private void RemoveOldest(int m, bool pop)
    {
        var pooler = ObjectPooler.Instance;
        removedAt.Clear();
        for (int i = 0; i < m; i++)
        {
            var bill = createdDollars[i];
            if (pooler is null || bill.IsDestroyed) continue;
            var at = bill.Transform.Position;
            removedAt.Add(new Vector2(at.X, at.Y));
            if (pop) pooler.SpawnObject(PooleableObject.PopVfx, at, 0f);
            pooler.DeSpawnObject(PooleableObject.DollarBill, bill);
        }
        createdDollars.RemoveRange(0, m);
        WakeAbove(removedAt);
        var pos = dollarPositions.pos;
        int dropped = Math.Min(m, pos.Count);
        for (int i = 0; i < dropped; i++) spareEntries.Push(pos[i]);
        pos.RemoveRange(0, dropped);
        // A purchase saves at once; a trim while collecting waits for the next periodic save.
        if (pop) dollarPositions.Save();
        else positionsUnsaved = true;
    }

    /// <summary>Half the width of the column over a taken bill whose resting bills are woken (a bill is 0.32 wide).</summary>
    public const float WakeColumnHalfWidth = 0.45f;

    private readonly List<Vector2> removedAt = new(); // sized by PreparePile

    /// <summary>
    /// The pile lost bills: the resting ones in the column over each gap (and a bill's height
    /// below it) go back under the solver and settle into it; the rest of the pile lies as it was.
    /// </summary>
    private void WakeAbove(List<Vector2> gaps)
    {
        if (gaps.Count == 0) return;
        float below = MoneyTemplates.BillSize.X;
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (bill.IsDestroyed) continue;
            var rest = bill.GetComponent<BillRest>();
            if (rest is null || !rest.Resting) continue;
            var p = bill.Transform.Position;
            for (int g = 0; g < gaps.Count; g++)
            {
                if (MathF.Abs(p.X - gaps[g].X) >= WakeColumnHalfWidth || p.Y <= gaps[g].Y - below) continue;
                rest.Wake();
                break;
            }
        }
    }

    private bool positionsUnsaved;

    /// <summary>
    /// Sizes the pile's lists for a full pile (the cap and one payment's bills) and makes the
    /// record's entries for it, so a pile higher than ever before costs nothing in play.
    /// </summary>
    private void PreparePile()
    {
        int most = maxDollarBillAmount + Math.Max(0, maxDollarCreateCount);
        if (createdDollars.Capacity < most) createdDollars.Capacity = most;
        if (removedAt.Capacity < most) removedAt.Capacity = most;
        var pos = dollarPositions.pos;
        if (pos.Capacity < most) pos.Capacity = most;
        spareEntries.EnsureCapacity(most);
        for (int i = pos.Count + spareEntries.Count; i < most; i++) spareEntries.Push(new Vec2D());
    }

    /// <summary>Entries the pile's record dropped when it shrank, handed out again when it grows.</summary>
    private readonly Stack<Vec2D> spareEntries = new(maxDollarBillAmount);

    /// <summary>
    /// Stores where every bill still in the pile lies now; nothing is written when the pile has
    /// not moved. Allocates nothing once the pile has been as high before: the record's list holds
    /// a full pile and the entries of bills taken away are used again.
    /// </summary>
    public void SaveAllPositionData()
    {
        var pos = dollarPositions.pos;
        if (pos.Capacity < maxDollarBillAmount) pos.Capacity = maxDollarBillAmount;
        bool changed = false;
        int n = 0;
        for (int i = 0; i < createdDollars.Count; i++)
        {
            var bill = createdDollars[i];
            if (bill.IsDestroyed || !bill.ActiveInHierarchy) continue;
            var p = bill.Transform.Position;
            if (n < pos.Count)
            {
                var entry = pos[n];
                if (entry.x != p.X || entry.y != p.Y)
                {
                    entry.x = p.X;
                    entry.y = p.Y;
                    changed = true;
                }
            }
            else
            {
                var entry = spareEntries.Count > 0 ? spareEntries.Pop() : new Vec2D();
                entry.x = p.X;
                entry.y = p.Y;
                pos.Add(entry);
                changed = true;
            }
            n++;
        }
        if (n < pos.Count)
        {
            for (int i = n; i < pos.Count; i++) spareEntries.Push(pos[i]);
            pos.RemoveRange(n, pos.Count - n);
            changed = true;
        }
        if (changed || positionsUnsaved) dollarPositions.Save();
        positionsUnsaved = false;
    }
}
