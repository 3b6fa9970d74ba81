/*
 * Simulates a whole playthrough without graphics to measure the pace of the built-in tables. Run
 * advances one second at a time: it pays income, merges, takes a level-up, then buys a map or else
 * a cell and a turret, and stores the times in the public fields. Prices, config steps and
 * upgrades come from the game's own classes, while BoardIncome and ExpectedDraw replace the
 * physics and the luck. An instance is good for one Run, because upgrade levels and results stay
 * in its fields.
 */
using System.Text.Json.Nodes;
using MergeTurrets.Board;
using MergeTurrets.Progression;

namespace MergeTurrets.Tests.Economy;

/// <summary>
/// An attentive player on the built-in tables, in one-second steps: merges any two equal turrets
/// at once, unlocks a cell when a turret waits for one, buys a turret whenever it is affordable
/// and there is room, buys the next map as soon as it can, picks damage and drop speed first.
/// Income comes from a board model (hit chance from ball flow and range, damage over shot time);
/// the autoplay measures the real thing. tools/balance.py runs the same model for the doc tables.
/// </summary>
internal sealed class PacingModel
{
    public const double TransitSeconds = 4.0, BoardArea = 40.0;
    public const int MergePlaces = 4, StartMoney = 30, Inflation = 100;
    private static readonly IncrementType[] PickOrder =
    {
        IncrementType.IncreaseDmg, IncrementType.DropSpeed, IncrementType.Clone, IncrementType.Ricochet,
        IncrementType.Lightning, IncrementType.StunBullet, IncrementType.OfflineIncome,
    };

    private readonly TurretDataInfoWrapper turrets = TurretDataInfoWrapper.Parse(BuiltInResourceTests.Resource("TurretData"));
    private readonly GunEconomyConfigs econ = GunEconomyConfigs.Parse(BuiltInResourceTests.Resource("NewGunEconomyConfig"));
    private readonly AddGunLevelCalculations adds = AddGunLevelCalculations.InitializeFromConfig(BuiltInResourceTests.Resource("AddGunLevelCalculation"));
    private readonly PriceData prices = PriceData.Parse(BuiltInResourceTests.Resource("PriceDataAddGun"), "PriceDataAddGun");
    private readonly PriceData cellPrices = PriceData.Parse(BuiltInResourceTests.Resource("CellPrices"), "CellPrices");
    private readonly PopupIncrementsArray popup = PopupIncrementsArray.Parse(BuiltInResourceTests.Resource("IncrementsPopup"));
    /// <summary>
    /// The fixed seed makes the offers, and with them the whole run, repeatable.
    /// </summary>
    private readonly LevelUpRules rules = new(Increment.ParseList(BuiltInResourceTests.Resource("Increments")), new Random(1));
    private readonly JsonArray maps = JsonNode.Parse(BuiltInResourceTests.Resource("Levels"))!["levels"]!.AsArray();
    private readonly ProgressTargetSecond progressSeconds = ProgressTargetSecond.Parse(BuiltInResourceTests.Resource("ProgressSeconds"));

    /// <summary>
    /// Times are in game seconds, and null means the event never came.
    /// </summary>
    public int? FirstMerge, FirstLevelUp;
    public int LongestGap, End;
    public double LargestBallPayout;
    public readonly List<(int map, int level, int onMap)> LevelTimes = new();
    public readonly List<(int map, int onMap, int total)> MapTimes = new();

    /// <summary>
    /// 100 to the power of the map index. Run casts this to int, which holds up to map 4 (1e8); a
    /// sixth map would give 1e10 and overflow.
    /// </summary>
    private static double Pow(int map) => Math.Pow(Inflation, map);

    public double BoardIncome(List<int> board, int cells)
    {
        // The DropSpeed value is the time between two balls, so its inverse is balls per second.
        double balls = 1.0 / rules.GetIncrementValue(IncrementType.DropSpeed);
        double dmgMult = rules.GetIncrementValue(IncrementType.IncreaseDmg);
        double clone = rules.GetIncrementValue(IncrementType.Clone);
        // Each ball earns 1 by itself, which keeps income above zero on an empty board.
        double income = balls;
        // Only as many turrets as there are open cells can earn, and the best ones get the places.
        var top = board.OrderByDescending(l => l).Take(cells);
        foreach (int level in top)
        {
            var t = turrets.GetData(level);
            double r = t.range;
            // Chance that at least one ball is in range, from the mean number of balls inside the
            // circle. One ball per second and r = 1 give 4 * pi / 40 = 0.314, so about 0.27.
            double use = 1 - Math.Exp(-balls * TransitSeconds * Math.PI * r * r / BoardArea);
            // The product is cut to a whole number, so damage 1 at a multiplier of 1.5 still hits
            // for 1.
            int hit = (int)(float)(t.dmg * (float)dmgMult);
            income += use * hit / t.shootTime;
        }
        // The clone bonus levels off: a value of 1 gives a factor of 1.5, and larger values
        // approach 2.
        return income * (1 + clone / (1 + clone));
    }

    public PacingModel Run(double hours = 20)
    {
        int maxLevel = turrets.Count - 1;
        double coins = StartMoney, otherIps = 0;
        int map = 0, maxMap = 0, t = 0, mapStart = 0, lastPurchase = 0, sinceOther = 0;
        int progressLevel = 0;
        double progressAmount = 0;
        var board = new List<int>();
        int created = 0, sinceMax = 0, highest = 0, cells = 0, nextLevel = 0;
        var last = new LastTurretPrice();
        var drawn = new Dictionary<(int, int), int>();
        int coinCells = 0, startCells = 0;

        // Resets what belongs to one map. Coins, upgrades, progress and income from earlier maps
        // carry over. The caller must raise map and maxMap first, since the opening price is
        // scaled by maxMap.
        void EnterMap(int m, int free)
        {
            board = Enumerable.Repeat(0, free).ToList();
            created = free; sinceMax = free; highest = 0; nextLevel = 0; mapStart = t;
            drawn.Clear();
            var list = maps[Math.Min(m, maps.Count - 1)]!["cells"]!.AsArray();
            coinCells = list.Count(c => !(bool)c!["isFree"]!);
            startCells = list.Count(c => (bool)c!["isUnlocked"]! && !(bool)c!["isFree"]!);
            cells = startCells;
            last = GunEconomy.InitialPrice(created, prices, (int)Pow(maxMap));
        }

        EnterMap(0, 2);
        // Reads last, sinceMax and map as they are at the call, so EnterMap has to have set the
        // first price before the target below is computed.
        double Estimated(GunEconomyConfig c) => GunEconomy.GetEstimatedIncomePerSecond(last.value, GunEconomy.GetSecondsForNextGun(c, sinceMax), (int)Pow(map));
        double target = Estimated(econ.CurrentConfig(0, 0)) * progressSeconds.Interpolate(0);

        while (t < hours * 3600)
        {
            t++;
            var conf = econ.CurrentConfig(map, highest);
            double inflation = Pow(map);
            double paid = BoardIncome(board, cells) * inflation;
            coins += paid;
            progressAmount += paid;
            // Income per second times seconds per ball gives the payout of one ball.
            LargestBallPayout = Math.Max(LargestBallPayout, paid * rules.GetIncrementValue(IncrementType.DropSpeed));
            // Earlier maps pay in lumps every 30 s, and that money doesn't count towards the
            // level-up progress.
            if (++sinceOther >= 30) { sinceOther = 0; coins += 30 * otherIps; }

            // Sorting puts equal levels side by side. Each merge changes the list, so the scan
            // starts over until no pair is left: [1,0,0] becomes [1,1] and then [2]. Turrets of
            // the top level stay as they are.
            for (bool merged = true; merged;)
            {
                merged = false;
                board.Sort((a, b) => b.CompareTo(a));
                for (int i = 0; i + 1 < board.Count; i++)
                {
                    if (board[i] != board[i + 1] || board[i] >= maxLevel) continue;
                    int lv = board[i] + 1;
                    board.RemoveRange(i, 2);
                    board.Insert(i, lv);
                    FirstMerge ??= t;
                    merged = true;
                    break;
                }
            }
            int top = board.Count > 0 ? board.Max() : 0;
            if (top > highest)
            {
                // The first rise, from level 0, keeps the count of turrets since the last best
                // level; later ones restart it and shorten the seconds used for pricing.
                if (highest != 0) sinceMax = 0;
                highest = top;
                LevelTimes.Add((map, top, t - mapStart));
            }

            if (progressAmount > target)
            {
                var offer = rules.GetIncrements(progressLevel, popup);
                // The cut to OfferCards applies only while the popup table has a row for this
                // level; beyond it the offer is used whole.
                var shown = progressLevel < popup.incrementsArray.Length ? offer.Take(LevelUpRules.OfferCards) : offer;
                var pick = shown.Select(i => Enum.Parse<IncrementType>(i.id)).OrderBy(k => Array.IndexOf(PickOrder, k)).First();
                rules.Get(pick).IncreaseLevel();
                progressLevel++;
                progressAmount = 0;
                FirstLevelUp ??= t;
                // Uses the raised progressLevel but the config picked at the start of this second.
                // Any progress above the old target has been dropped.
                target = Estimated(conf) * progressSeconds.Interpolate(progressLevel);
            }

            bool bought = false;
            double mapPrice = (double)maps[Math.Min(map, maps.Count - 1)]!["nextMapPrice"]!;
            if (map < maps.Count - 1 && mapPrice > 0 && coins >= mapPrice)
            {
                coins -= mapPrice;
                // The board being left must be valued before EnterMap replaces it; from now on it
                // earns at this fixed rate.
                otherIps += BoardIncome(board, cells) * inflation;
                MapTimes.Add((map, t - mapStart, t));
                map++;
                maxMap = Math.Max(maxMap, map);
                EnterMap(map, 0);
                bought = true;
            }
            else
            {
                // A cell is bought only when a turret has no place, and its price is looked up by
                // the number of cells already open.
                if (board.Count > cells && cells < coinCells)
                {
                    double cp = cellPrices.GetPrice(cells, (float)inflation);
                    if (coins >= cp) { coins -= cp; cells++; bought = true; }
                }
                if (board.Count < cells + MergePlaces)
                {
                    double ipsNow = BoardIncome(board, cells) * inflation + otherIps;
                    // Asked every second, but the price changes only after created has changed, so
                    // saving up doesn't move the goal.
                    last = GunEconomy.GetPrice(last, created, sinceMax, conf, _ => ipsNow, prices, (int)Pow(maxMap));
                    if (coins >= last.value)
                    {
                        coins -= last.value;
                        // This level was drawn at the previous purchase. The draw below is for the
                        // next turret, so a new best level affects the draw one purchase later.
                        board.Add(nextLevel);
                        created++; sinceMax++;
                        bought = true;
                        nextLevel = ExpectedDraw(adds.data[Math.Min(highest, adds.data.Length - 1)].data, highest, drawn);
                    }
                }
            }
            if (bought)
            {
                LongestGap = Math.Max(LongestGap, t - lastPurchase);
                lastPurchase = t;
            }
            if (map == maps.Count - 1 && highest >= maxLevel) break;
        }
        End = t;
        return this;
    }

    /// <summary>The weighted draw without luck: the level furthest behind its share so far.</summary>
    private static int ExpectedDraw(double[] row, int key, Dictionary<(int, int), int> drawn)
    {
        double total = row.Sum();
        int n = 1;
        for (int i = 0; i < row.Length; i++) n += drawn.GetValueOrDefault((key, i));
        int best = 0; double bestDeficit = double.MinValue;
        for (int i = 0; i < row.Length; i++)
        {
            // Expected draws so far, this one included, minus actual ones. Weights [1,1] give 0,
            // then 1, then 0 again, because a tie goes to the lower level. Counts are kept per
            // key, so each best level has its own sequence.
            double deficit = row[i] / total * n - drawn.GetValueOrDefault((key, i));
            if (deficit > bestDeficit) { bestDeficit = deficit; best = i; }
        }
        drawn[(key, best)] = drawn.GetValueOrDefault((key, best)) + 1;
        return best;
    }
}
