#!/usr/bin/env python3
"""Default balance of MergeTurrets.

Every built-in economy table in src/MergeTurrets/Resources/*.json comes from the curves below,
and so do the generated tables of docs/balance.md (between the BEGIN/END markers). Change a
curve here, run `python3 tools/balance.py`, commit the JSON and the doc.

    python3 tools/balance.py            regenerate the JSON resources and docs/balance.md
    python3 tools/balance.py --check    exit 1 when a committed file differs from the curves

Standard library only.
"""
import json
import math
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "MergeTurrets", "Resources")
DOC = os.path.join(ROOT, "docs", "balance.md")

# ---------------------------------------------------------------------------------------------
# Design knobs
# ---------------------------------------------------------------------------------------------
MAPS = 5
INFLATION = 100                 # "NextLevelInflation": map m pays base value x 100^m
START_MONEY = 30

LEVELS = 16                     # turret levels 0..15
SHOOT_TIME_0 = 1.0              # seconds between shots at level 0
SHOOT_TIME_FACTOR = 0.96        # each level fires 4 % faster
RANGE_0 = 2.2                   # world units
RANGE_STEP = 0.08
DMG_GROWTH = 1.62               # damage ratio between two neighbouring levels
TURRET_NAMES = ["小炮", "双管炮", "速射炮", "加农炮", "重炮", "火箭炮", "激光炮", "电磁炮",
                "等离子炮", "离子炮", "粒子炮", "量子炮", "星辰炮", "黑洞炮", "神威炮", "终极炮"]

# Seconds of income one turret costs on the income branch, per economy step (by highest level).
# Each map scales them by MAP_SECONDS_GROWTH^map, so later maps take longer.
ECONOMY_STEPS = [
    # useConfigUntilGunLevel, minSeconds, maxSeconds, gunCountUntilMax, maxChangeRatio
    (3, 12, 24, 4, 2.0),
    (7, 20, 40, 6, 1.8),
    (11, 32, 70, 8, 1.6),
    (2147483647, 45, 100, 12, 1.5),
]
MAP_SECONDS_GROWTH = 1.4
MAX_SECONDS = 130
INCOME_INTERVAL = 30            # seconds of recent balls that make the income per second
TABLE_PURCHASES = 8             # the first purchases of a map come from "PriceDataAddGun"

PRICE_TABLE_0 = 10              # first bought turret (index 2 on map 0: two free turrets first)
PRICE_TABLE_GROWTH = 1.45
PRICE_TABLE_LENGTH = 12

# Cells of a map: 16 cells in a layout of its own (below), the first START_CELLS unlocked (and
# forced so), two rewarded cells. Cell centres stay inside the board's cell area less half a tile.
CELLS_PER_MAP = 16
START_CELLS = 4
REWARDED_PER_MAP = 2
CELL_AREA_MIN = (-3.2, -3.4)    # BoardLayout.CellAreaMin / CellAreaMax
CELL_AREA_MAX = (3.2, 4.4)
CELL_TILE = 1.2                 # a cell's tile is this wide and high (scene value)
CELL_PRICE_0 = 40
CELL_PRICE_GROWTH = 2.4


def _rows(rows):
    """Cells row by row: each row is (y, [x, ...])."""
    return [(x, y) for y, xs in rows for x in xs]


# One layout per map, in creation order: the first START_CELLS entries start unlocked, the two
# indices of MAP_REWARDED unlock by video, the rest are bought with coins in any order.
MAP_LAYOUTS = [
    # 1: the plain grid, four columns by four rows
    _rows([(3.0, [-0.8, 0.8, -2.4, 2.4]), (1.2, [-2.4, -0.8, 0.8, 2.4]), (-0.6, [-2.4, -0.8, 0.8, 2.4]), (-2.4, [-2.4, -0.8, 0.8, 2.4])]),
    # 2: a honeycomb, rows of four and three
    _rows([(3.6, [-0.8, 0.8, -2.4, 2.4]), (2.1, [-1.6, 0.0, 1.6]), (0.6, [-2.4, -0.8, 0.8, 2.4]), (-0.9, [-1.6, 0.0, 1.6]), (-2.4, [-0.8, 0.8])]),
    # 3: a diamond
    _rows([(3.6, [-0.8, 0.8]), (2.1, [0.0, -1.6, 1.6]), (0.6, [-2.4, -0.8, 0.8, 2.4]), (-0.9, [-2.4, -0.8, 0.8, 2.4]), (-2.4, [-1.6, 0.0, 1.6])]),
    # 4: four columns, the outer two set half a step lower
    [(-0.8, 3.4), (0.8, 3.4), (-2.4, 2.6), (2.4, 2.6),
     (-0.8, 1.8), (0.8, 1.8), (-2.4, 1.0), (2.4, 1.0),
     (-0.8, 0.2), (0.8, 0.2), (-2.4, -0.6), (2.4, -0.6),
     (-0.8, -1.4), (0.8, -1.4), (-2.4, -2.2), (2.4, -2.2)],
    # 5: an hourglass, wide at the top and the bottom
    _rows([(3.6, [-0.8, 0.8, -2.4, 2.4]), (2.1, [-1.6, 0.0, 1.6]), (0.6, [-0.8, 0.8]), (-0.9, [-1.6, 0.0, 1.6]), (-2.4, [-2.4, -0.8, 0.8, 2.4])]),
]
MAP_REWARDED = [(7, 12), (6, 11), (4, 13), (6, 15), (6, 12)]

MERGE_PLACES = 4                # merge area slots (scene value, used by the pacing model)

# Target minutes on each map before its next-map price is affordable.
MAP_MINUTES = [30, 60, 120, 180]   # design intent, checked by the pacing test (20-40 min for map 1)
# Highest turret level the next-map price is tuned to (the board a player has by then). Map 3's
# is 11, not 12: measured with the autoplay, the price for 12 kept players on map 3 for almost
# four hours, until their best turret showed level 15 (docs/balance.md, measured pacing).
MAP_EXIT_LEVEL = [8, 10, 11, 14]
# The next-map price as a share of what the board above earns in its time: map 1's is cut, since
# measured with videos skipped the first map ran 34 to 49 minutes on seeds 1 to 3 at the full price;
# at 0.4 a player who watches every video left it in 15 to 18 minutes.
NEXT_MAP_PRICE_SHARE = [0.5, 1.0, 1.0, 1.0]

# Level-up bar: seconds of income per level-up, from min at level 0 to max at progressToReachMax.
PROGRESS_MIN_SECONDS = 25
PROGRESS_MAX_SECONDS = 240
PROGRESS_TO_REACH_MAX = 30

# Increments: value by level. Index 0 is the value before any pick.
def drop_speed_values():
    return [round(max(0.35, 1.2 * 0.93 ** k), 3) for k in range(18)]

def linear(start, step, count, digits=3):
    return [round(start + step * k, digits) for k in range(count)]

INCREMENTS = [
    # id, displayName, info, bgColor, values
    ("DropSpeed", "掉落加速", "小球掉落得更快", "#4FC3F7", drop_speed_values()),
    ("OfflineIncome", "离线收益", "离线时获得更多金币", "#81C784", linear(1.0, 0.25, 13)),
    ("StunBullet", "冰冻子弹", "子弹有几率冻住小球", "#90CAF9", linear(0.0, 0.04, 13)),
    ("Ricochet", "弹射子弹", "子弹命中后弹向下一个小球", "#FFB74D", linear(0.0, 0.04, 13)),
    ("IncreaseDmg", "火力增强", "所有炮台的伤害提升", "#E57373", linear(1.0, 0.1, 26)),
    ("Lightning", "闪电子弹", "子弹有几率召唤闪电击中所有小球", "#BA68C8", linear(0.0, 0.015, 13)),
    ("Clone", "分裂子弹", "子弹有几率复制小球", "#FFD54F", linear(0.0, 0.03, 13)),
]
KIND = {name: i for i, (name, *_rest) in enumerate(INCREMENTS)}
# The first level-ups offer a curated choice (three cards each); later ones are random.
POPUP = [
    ["IncreaseDmg", "DropSpeed", "OfflineIncome"],
    ["DropSpeed", "IncreaseDmg", "Clone"],
    ["IncreaseDmg", "Ricochet", "DropSpeed"],
    ["StunBullet", "IncreaseDmg", "DropSpeed"],
    ["DropSpeed", "Lightning", "IncreaseDmg"],
    ["IncreaseDmg", "Clone", "OfflineIncome"],
    ["Ricochet", "DropSpeed", "IncreaseDmg"],
    ["IncreaseDmg", "Lightning", "StunBullet"],
]

# Timed power-ups (double income, double fire rate): seconds of each use, in order; every use
# after the list's end lasts its last value. They start short, so the first taste is a minute.
# After each use the power-up's button waits (greyed, counting down) before it can be taken
# again: seconds of game time per use, in order, the last repeating ("IncomeRateWaits",
# "FireRateWaits"). A video is there again seconds after the last one, so without the wait a
# player who watches every video keeps both running all the time and ends the game in about two
# hours; uses of a few seconds held that player in 8-15 h but made a 15 s video worth 4 s of
# double income (docs/balance.md, "Measured pacing of the whole game").
INCOME_RATE_TIMES = [60, 90, 120, 150, 180]
FIRE_RATE_TIMES = [60, 90, 120, 150, 180]
INCOME_RATE_WAITS = [3600]
FIRE_RATE_WAITS = [3600]

# The special ball, every "SpecialBallDropFrequency" (60th) drop: health is hits, one per hit
# whatever the damage, and every burst one adds 3 to the next (the game's rule). The first is
# sized to the hits a ball takes crossing the starting board (START_CELLS turrets of
# SPECIAL_BALL_BOARD_LEVEL), so it bursts early in map 1 and later ones need a fuller board.
SPECIAL_BALL_BOARD_LEVEL = 2
SPECIAL_BALL_MINUTES = 1        # minutes of estimated income offered for a video (a whole number)

# The random-turret button offers a level below the best turret, drawn with these weights per
# level (level 0 first): each level RANDOM_TURRET_GROWTH times as likely as the one below. Low
# levels are the common offer and one close to the best turret (the button's call for
# attention) the exception, about one offer in eighteen once the best turret is level 10: a free
# turret for a video every 30 s would otherwise carry the game, and at 0.8 (one in nine) it still
# carried a player who watches every video through map 1 (docs/balance.md).
RANDOM_TURRET_GROWTH = 0.7

# A mystery box gives a level below the best turret ("MysteryBoxChanceList", level 0 first), each
# level MYSTERY_BOX_GROWTH times as likely as the one below. A level is worth twice the one
# below, so with a ratio near 0.5 every level adds about the same to what a box is worth: a box
# is a small present (mostly levels 1-3) at every stage. The first table (30, 26, 20 ... 0.2) fell
# so slowly that its rare high levels made a box worth a hundred level-1 turrets late in the
# game; a player who opens every box (one a minute then) was given the last map's levels
# (docs/balance.md, "Measured pacing of the whole game").
MYSTERY_BOX_GROWTH = 0.55

# Offline income ("OfflineData"): one minute of the board's estimated income per
# OFFLINE_MINUTES_PER_INCOME_MINUTE minutes away, from OFFLINE_MIN_MINUTES (full rate) to the cap
# OFFLINE_MAX_MINUTES (half rate and no more minutes counted). A video pays the amount, declining a third.
OFFLINE_MIN_MINUTES = 5
OFFLINE_MAX_MINUTES = 8 * 60
OFFLINE_MINUTES_PER_INCOME_MINUTE = 5
OFFLINE_REWARDED_MULTIPLIER = 3.0   # claim / decline
OFFLINE_MIN_MONEY = 100.0           # the smallest offer the game makes
OFFLINE_MAX_MONEY = 1e12            # carried in the record; the offer does not use it
OFFLINE_AWAY = [("10 minutes", 10), ("1 hour", 60), ("8 hours", 8 * 60), ("a week", 7 * 24 * 60)]
OFFLINE_PLAY_POINTS = [(30 * 60, "30 min"), (3 * 3600, "3 h")]   # players of the model at these play times

# Pacing model: how a board turns into income (calibrated later against the autoplay).
TRANSIT_SECONDS = 4.0           # time a ball spends in the board
BOARD_AREA = 40.0               # square world units a ball can be in
PICK_ORDER = ["IncreaseDmg", "DropSpeed", "Clone", "Ricochet", "Lightning", "StunBullet", "OfflineIncome"]

# ---------------------------------------------------------------------------------------------
# Curves
# ---------------------------------------------------------------------------------------------
def nice(x):
    """Round to two significant figures on a 1-2-2.5-5 feel: 1234 -> 1200, 0.7 -> 1."""
    if x < 10:
        return max(1, int(round(x)))
    e = 10 ** (int(math.floor(math.log10(x))) - 1)
    return int(round(x / e) * e)


def shoot_time(level):
    return round(SHOOT_TIME_0 * SHOOT_TIME_FACTOR ** level, 3)


def turret_range(level):
    return round(RANGE_0 + RANGE_STEP * level, 2)


def damage(level):
    return nice(DMG_GROWTH ** level)


def economy_seconds(map_index, seconds):
    # never more than MAX_SECONDS of income for one turret: that would be a wall
    return int(round(min(MAX_SECONDS, seconds * MAP_SECONDS_GROWTH ** map_index)))


def economy_steps(map_index):
    steps = []
    for until, lo, hi, count, ratio in ECONOMY_STEPS:
        steps.append({
            "incomeInterval": INCOME_INTERVAL,
            "minChangeRatio": 1.0,
            "maxChangeRatio": ratio,
            "minSecondsToEarnNextGun": economy_seconds(map_index, lo),
            "maxSecondsToEarnNextGun": economy_seconds(map_index, hi),
            "gunCountUntilMaxSecondsToEarn": count,
            "useOldEconomyBeforeGunLevel": TABLE_PURCHASES,
            "useConfigUntilGunLevel": until,
        })
    return steps


def add_gun_row(highest):
    """Weights of the bought turret's level while the highest level is `highest`.

    The purchase peaks one level below the best turret early on, two below from level 6, three
    below from level 12 and four below from level 15, with a tail of lower levels, so every new
    level takes a handful of purchases and merges, and more of them late in a map. The last step
    (four below) makes the last two levels of the game take more purchases each: the whole game
    then lasts 8 to 15 hours on every seed measured, not under 8 on the lucky ones.
    """
    if highest <= 1:
        return [1.0]
    peak = (highest - 1 if highest <= 4 else highest - 2 if highest <= 10
            else highest - 3 if highest <= 13 else highest - 4)
    row = []
    for level in range(peak + 1):
        row.append(round(0.45 ** (peak - level), 4))
    return row


def price_table():
    # index 0 and 1 are the two free turrets of a new player on map 0; later maps start at 0
    return [nice(PRICE_TABLE_0 * PRICE_TABLE_GROWTH ** max(0, n - 2)) for n in range(PRICE_TABLE_LENGTH)]


def cell_prices():
    # index k = number of coin cells already unlocked; the first START_CELLS start unlocked
    coin_cells = CELLS_PER_MAP - REWARDED_PER_MAP
    return [0 if k < START_CELLS else nice(CELL_PRICE_0 * CELL_PRICE_GROWTH ** (k - START_CELLS))
            for k in range(coin_cells + 1)]


def progress_seconds(level):
    t = min(1.0, max(0.0, level / PROGRESS_TO_REACH_MAX))
    return PROGRESS_MIN_SECONDS + (PROGRESS_MAX_SECONDS - PROGRESS_MIN_SECONDS) * t


# ---------------------------------------------------------------------------------------------
# Income model (base coins per second of a board)
# ---------------------------------------------------------------------------------------------
def increment_value(kind, level):
    values = INCREMENTS[KIND[kind]][4]
    return values[min(level, len(values) - 1)]


def board_income(levels, inc_levels, cells):
    """Expected base coins per second of the turrets standing on `cells` cells."""
    drop = increment_value("DropSpeed", inc_levels["DropSpeed"])
    balls_per_second = 1.0 / drop
    dmg_mult = increment_value("IncreaseDmg", inc_levels["IncreaseDmg"])
    clone = increment_value("Clone", inc_levels["Clone"])
    income = balls_per_second
    for level in sorted(levels, reverse=True)[:cells]:
        r = turret_range(level)
        use = 1.0 - math.exp(-balls_per_second * TRANSIT_SECONDS * math.pi * r * r / BOARD_AREA)
        hit = int(damage(level) * dmg_mult)
        income += use * hit / shoot_time(level)
    # a clone bullet doubles the ball it hits: roughly its share of shots more income
    return income * (1.0 + clone / (1.0 + clone))


def hits_per_ball(levels):
    """Hits a ball takes crossing a board of turrets at `levels`, at the starting drop speed."""
    balls_per_second = 1.0 / increment_value("DropSpeed", 0)
    hits = 0.0
    for level in levels:
        r = turret_range(level)
        use = 1.0 - math.exp(-balls_per_second * TRANSIT_SECONDS * math.pi * r * r / BOARD_AREA)
        hits += use / shoot_time(level) / balls_per_second
    return hits


def special_ball():
    health = float(max(3, round(hits_per_ball([SPECIAL_BALL_BOARD_LEVEL] * START_CELLS))))
    return {"maxHealth": health, "currentHealth": health, "incomePerDmg": 0.0,
            "giveMinutesIncome": SPECIAL_BALL_MINUTES}


def random_turret_chances():
    return {"data": [round(RANDOM_TURRET_GROWTH ** l, 3) for l in range(LEVELS)]}


def mystery_box_chances():
    return {"data": [round(100 * MYSTERY_BOX_GROWTH ** l, 3) for l in range(LEVELS)]}


def reference_income(level, cells):
    """A full board at `level`: half the cells at the level, the rest one and two below."""
    lv = [level] * (cells // 2) + [max(0, level - 1)] * (cells // 4)
    lv += [max(0, level - 2)] * (cells - len(lv))
    incs = {k: 0 for k in KIND}
    incs["IncreaseDmg"] = 6
    incs["DropSpeed"] = 5
    return board_income(lv, incs, cells)


def next_map_prices():
    coin_cells = CELLS_PER_MAP - REWARDED_PER_MAP
    out = []
    for m in range(MAPS):
        if m == MAPS - 1:
            out.append(0)
            continue
        seconds = economy_seconds(m, ECONOMY_STEPS[2][2])
        ips = reference_income(MAP_EXIT_LEVEL[m], coin_cells) * INFLATION ** m
        out.append(nice(ips * seconds * NEXT_MAP_PRICE_SHARE[m]))
    return out


# ---------------------------------------------------------------------------------------------
# Economy rules (the game's own price rules, mirrored for the model)
# ---------------------------------------------------------------------------------------------
def round_price(num):
    r = float(round(num))  # Python rounds halves to even, as the game does
    for above, step, half in ((99999, 1000, 500), (9999, 100, 50), (999, 50, 25), (500, 10, 5), (100, 5, 2)):
        if r > above:
            m = math.fmod(r, step)
            return r - m + step if m > half else r - m
    return r


def min_increment(num):
    if num > 99999:
        return num * 1.01
    return num + (100 if num > 9999 else 50 if num > 999 else 10 if num > 500 else 5 if num > 100 else 2)


def current_config(steps, highest):
    for s in steps:
        if s["useConfigUntilGunLevel"] >= highest:
            return s
    return steps[-1]


def seconds_for_next_gun(conf, since_max):
    count = conf["gunCountUntilMaxSecondsToEarn"]
    t = 0.0 if count == 0 else min(1.0, max(0.0, since_max / count))
    lo, hi = conf["minSecondsToEarnNextGun"], conf["maxSecondsToEarnNextGun"]
    return lo + (hi - lo) * t


# ---------------------------------------------------------------------------------------------
# Pacing model: an attentive player, one-second steps
# ---------------------------------------------------------------------------------------------
def simulate(tables, hours=20.0):
    levels_max = len(tables["TurretData"]["wrappedTurretDataInfo"]) - 1
    prices = tables["PriceDataAddGun"]["prices"]
    cellp = tables["CellPrices"]["prices"]
    rows = tables["AddGunLevelCalculation"]["data"]
    econ = tables["NewGunEconomyConfig"]["data"]
    maps = tables["Levels"]["levels"]
    prog = tables["ProgressSeconds"]
    popup = tables["IncrementsPopup"]["incrementsArray"]
    kinds = [e["id"] for e in tables["Increments"]["data"]]

    incs = {k: 0 for k in kinds}
    coins = float(START_MONEY)
    other_ips = 0.0
    map_index, max_map = 0, 0
    res = {"level_times": [], "map_times": [], "first_level_up": None, "first_merge": None,
           "max_gap": 0.0, "max_gap_at": 0, "max_payout": 0.0, "max_coins": 0.0, "level_ups": 0}

    def enter_map(m, created):
        nonlocal board, created_count, since_max, max_level, last_price, cells, drawn, map_start, next_level
        board = [0] * created
        next_level = 0  # the first purchase on every map is a level 1 turret
        created_count, since_max, max_level = created, created, 0
        cells = START_CELLS
        drawn = {}
        map_start = t
        last_price = (created, prices[min(created, len(prices) - 1)] * INFLATION ** max_map)

    t = 0
    board, created_count, since_max, max_level, last_price, cells, drawn, map_start = [], 0, 0, 0, (0, 0.0), 0, {}, 0
    next_level = 0
    enter_map(0, 2)
    progress_amount, progress_level, target = 0.0, 0, 0.0
    last_purchase = 0
    level_times_map = [0.0]
    since_other = 0

    def estimated(price, conf):
        sec = seconds_for_next_gun(conf, since_max)
        return max(price / sec if sec > 0 else 0.0, 5 * INFLATION ** map_index)

    steps = econ[min(map_index, len(econ) - 1)]["data"]
    target = estimated(last_price[1], current_config(steps, max_level)) * progress_seconds(0)
    limit = int(hours * 3600)
    res["offline_income"] = {}
    offline_points = {pt for pt, _ in OFFLINE_PLAY_POINTS}
    while t < limit:
        t += 1
        steps = econ[min(map_index, len(econ) - 1)]["data"]
        conf = current_config(steps, max_level)
        if t in offline_points:
            # the turret manager's estimated income and the offline increment of this player
            res["offline_income"][t] = (estimated(last_price[1], conf), increment_value("OfflineIncome", incs["OfflineIncome"]))
        # income of this second
        base = board_income(board, incs, cells)
        inflation = INFLATION ** map_index
        paid = base * inflation
        coins += paid
        progress_amount += paid
        res["max_payout"] = max(res["max_payout"], (paid / max(1e-9, 1.0 / increment_value("DropSpeed", incs["DropSpeed"]))))
        since_other += 1
        if since_other >= 30:
            since_other = 0
            coins += 30 * other_ips
        # merges: two equal turrets below the top level become one of the next level
        merged = True
        while merged:
            merged = False
            board.sort(reverse=True)
            for i in range(len(board) - 1):
                if board[i] == board[i + 1] and board[i] < levels_max:
                    board[i:i + 2] = [board[i] + 1]
                    merged = True
                    if res["first_merge"] is None:
                        res["first_merge"] = t
                    break
        top = max(board) if board else 0
        if top > max_level:
            if max_level != 0:
                since_max = 0
            max_level = top
            res["level_times"].append((map_index, top, t - map_start, t))
        # level-up bar
        if progress_amount > target:
            if progress_level < len(popup):
                names = [kinds[i] for i in popup[progress_level]["incrementTypes"][:3]]
            else:
                names = kinds  # a random order of all seven; the model takes its favourite
            pick = min(names, key=lambda n: PICK_ORDER.index(n))
            incs[pick] += 1
            progress_level += 1
            progress_amount = 0.0
            res["level_ups"] += 1
            if res["first_level_up"] is None:
                res["first_level_up"] = t
            target = estimated(last_price[1], conf) * progress_seconds(progress_level)
        bought = False
        # next map
        price_map = maps[min(map_index, len(maps) - 1)]["nextMapPrice"]
        if map_index < len(maps) - 1 and price_map > 0 and coins >= price_map:
            coins -= price_map
            other_ips += base * inflation
            res["map_times"].append((map_index, t - map_start, t))
            map_index += 1
            max_map = max(max_map, map_index)
            enter_map(map_index, 0)
            bought = True
        else:
            # a cell when the board is full and a turret waits
            unlocked_all = cells >= sum(1 for c in maps[min(map_index, len(maps) - 1)]["cells"] if not c["isFree"])
            if len(board) > cells and not unlocked_all:
                cp = cellp[min(cells, len(cellp) - 1)] * inflation
                if coins >= cp:
                    coins -= cp
                    cells += 1
                    bought = True
            # a turret when there is room
            if len(board) < cells + MERGE_PLACES:
                if last_price[0] != created_count:
                    ips = base * inflation + other_ips
                    if created_count < conf["useOldEconomyBeforeGunLevel"]:
                        p = prices[min(created_count, len(prices) - 1)] * INFLATION ** max_map
                    else:
                        sec = seconds_for_next_gun(conf, since_max)
                        c = max(ips * sec, min_increment(last_price[1]))
                        ratio = conf["maxChangeRatio"] if c > 200 else 2.0
                        c = min(c, last_price[1] * ratio)
                        p = round_price(max(c, 5))
                    last_price = (created_count, p)
                if coins >= last_price[1]:
                    coins -= last_price[1]
                    board.append(next_level)
                    created_count += 1
                    since_max += 1
                    bought = True
                    row = rows[min(max_level, len(rows) - 1)]["data"]
                    # deterministic stand-in for the weighted draw: the level furthest behind its share
                    total = sum(row)
                    n = sum(drawn.get((max_level, i), 0) for i in range(len(row))) + 1
                    best = max(range(len(row)), key=lambda i: row[i] / total * n - drawn.get((max_level, i), 0))
                    drawn[(max_level, best)] = drawn.get((max_level, best), 0) + 1
                    next_level = best
        if bought:
            gap = t - last_purchase
            if gap > res["max_gap"]:
                res["max_gap"], res["max_gap_at"] = gap, t
            last_purchase = t
        res["max_coins"] = max(res["max_coins"], coins)
        if map_index == len(maps) - 1 and max_level >= levels_max:
            break
    res["end"] = t
    return res


# ---------------------------------------------------------------------------------------------
# Tables
# ---------------------------------------------------------------------------------------------
def check_layouts():
    half = CELL_TILE / 2
    for m, layout in enumerate(MAP_LAYOUTS):
        assert len(layout) == CELLS_PER_MAP, "map %d has %d cells" % (m + 1, len(layout))
        assert len(MAP_REWARDED[m]) == REWARDED_PER_MAP and min(MAP_REWARDED[m]) >= START_CELLS
        for i, (x, y) in enumerate(layout):
            assert CELL_AREA_MIN[0] + half - 1e-6 <= x <= CELL_AREA_MAX[0] - half + 1e-6, (m + 1, i, x)
            assert CELL_AREA_MIN[1] + half - 1e-6 <= y <= CELL_AREA_MAX[1] - half + 1e-6, (m + 1, i, y)
            for j in range(i):
                ox, oy = layout[j]
                assert math.hypot(x - ox, y - oy) >= CELL_TILE + 0.2, "map %d cells %d and %d overlap" % (m + 1, j, i)


def levels_json():
    check_layouts()
    levels = []
    for m in range(MAPS):
        cells = []
        for i, (x, y) in enumerate(MAP_LAYOUTS[m]):
            free = i in MAP_REWARDED[m]
            cells.append({
                "isOccupied": False,
                "isFree": free,
                "isUnlocked": (not free) and i < START_CELLS,
                "isForceUnlocked": (not free) and i < START_CELLS,
                "occupiedTurretLevel": 0,
                "name": "grid_%d_%d" % (m, i),
                "posX": float(x),
                "posY": float(y),
            })
        multipliers = []
        if m >= 1:
            multipliers.append({"multiply": 1.5, "increasePerLevel": 0.25, "level": m - 1,
                                "id": "multiplier_%d_0" % m, "posX": 0.0, "posY": -4.2})
        levels.append({"cells": cells, "nextMapPrice": 0.0, "multipliers": multipliers})
    for m, p in enumerate(next_map_prices()):
        levels[m]["nextMapPrice"] = float(p)
    return {"levels": levels}


def build_tables():
    return {
        "TurretData": {"wrappedTurretDataInfo": [
            {"shootTime": shoot_time(l), "range": turret_range(l), "dmg": float(damage(l)),
             "multiplier": 1.0, "name": TURRET_NAMES[l]} for l in range(LEVELS)]},
        "NewGunEconomyConfig": {"data": [{"data": economy_steps(m)} for m in range(MAPS)]},
        "AddGunLevelCalculation": {"data": [{"data": add_gun_row(h)} for h in range(LEVELS)]},
        "PriceDataAddGun": {"prices": price_table()},
        "CellPrices": {"prices": cell_prices()},
        "Increments": {"data": [
            {"id": i, "displayName": n, "info": info, "level": 0, "bgColor": c, "levelValues": v}
            for (i, n, info, c, v) in INCREMENTS]},
        "IncrementsPopup": {"incrementsArray": [
            {"incrementTypes": [KIND[k] for k in entry]} for entry in POPUP]},
        "ProgressSeconds": {"minSeconds": float(PROGRESS_MIN_SECONDS), "maxSeconds": float(PROGRESS_MAX_SECONDS),
                            "progressToReachMax": PROGRESS_TO_REACH_MAX},
        "Levels": levels_json(),
        "IncomeRateTimes": {"data": [float(t) for t in INCOME_RATE_TIMES]},
        "FireRateTimes": {"data": [float(t) for t in FIRE_RATE_TIMES]},
        "IncomeRateWaits": {"data": [float(t) for t in INCOME_RATE_WAITS]},
        "FireRateWaits": {"data": [float(t) for t in FIRE_RATE_WAITS]},
        "SpecialBall": special_ball(),
        "RandomTurretChanceList": random_turret_chances(),
        "MysteryBoxChanceList": mystery_box_chances(),
        "OfflineData": {
            "rewardedMultiplier": OFFLINE_REWARDED_MULTIPLIER, "minimumOfflineMoney": OFFLINE_MIN_MONEY,
            "maximumOfflineMoney": OFFLINE_MAX_MONEY, "minuteIncomePerMinutesSpentOff": OFFLINE_MINUTES_PER_INCOME_MINUTE,
            "minimumHoursSpent": OFFLINE_MIN_MINUTES // 60, "maximumHoursSpent": OFFLINE_MAX_MINUTES // 60,
            "minimumMinutesSpent": OFFLINE_MIN_MINUTES, "maximumMinutesSpent": OFFLINE_MAX_MINUTES},
    }


def offline_offer(data, minutes, income_per_second, increment):
    """The game's offer for minutes away: (claim, decline), or None when there is none."""
    lo, hi = data["minimumMinutesSpent"], data["maximumMinutesSpent"]
    d = hi - lo
    if d <= 0 or minutes < lo:
        return None
    m = max(1, min(minutes, hi))
    base = round_price(income_per_second * 60 * m / data["minuteIncomePerMinutesSpentOff"])
    t = min(1.0, max(0.0, (m - lo) / d))
    reward = base * increment * (1 + (0.5 - 1) * t)
    if reward < 100:
        return None
    return reward, reward / 3


# ---------------------------------------------------------------------------------------------
# Documentation tables
# ---------------------------------------------------------------------------------------------
def fmt_money(x):
    for div, unit in ((1e9, "B"), (1e6, "M"), (1e3, "K")):
        if abs(x) > div - 1:
            return ("%.2f" % (x / div)).rstrip("0").rstrip(".") + unit
    return "%d" % round(x)


def fmt_time(seconds):
    seconds = int(seconds)
    if seconds < 3600:
        return "%d:%02d" % (seconds // 60, seconds % 60)
    return "%d:%02d:%02d" % (seconds // 3600, seconds // 60 % 60, seconds % 60)


def doc_tables(tables, sim):
    out = {}
    rows = ["| Level | Name | shootTime | range | dmg | base income/s of one turret* |", "|---|---|---|---|---|---|"]
    incs = {k: 0 for k in KIND}
    for l, e in enumerate(tables["TurretData"]["wrappedTurretDataInfo"]):
        single = board_income([l], incs, 1) - 1.0 / increment_value("DropSpeed", 0)
        rows.append("| %d | %s | %.3f | %.2f | %g | %.1f |" % (l + 1, e["name"], e["shootTime"], e["range"], e["dmg"], single))
    out["turrets"] = "\n".join(rows)

    rows = ["| Map | until level | min s | max s | guns to max | max ratio |", "|---|---|---|---|---|---|"]
    for m, row in enumerate(tables["NewGunEconomyConfig"]["data"]):
        for s in row["data"]:
            until = "any" if s["useConfigUntilGunLevel"] == 2147483647 else str(s["useConfigUntilGunLevel"] + 1)
            rows.append("| %d | %s | %d | %d | %d | %g |" % (m + 1, until, s["minSecondsToEarnNextGun"], s["maxSecondsToEarnNextGun"],
                                                           s["gunCountUntilMaxSecondsToEarn"], s["maxChangeRatio"]))
    out["economy"] = "\n".join(rows)

    out["prices"] = ("| table | values (base, before inflation) |\n|---|---|\n"
                     "| PriceDataAddGun | %s |\n| CellPrices | %s |\n| nextMapPrice | %s |" % (
                         ", ".join(str(p) for p in tables["PriceDataAddGun"]["prices"]),
                         ", ".join(str(p) for p in tables["CellPrices"]["prices"]),
                         ", ".join(fmt_money(l["nextMapPrice"]) for l in tables["Levels"]["levels"])))

    rows = ["| Kind | values by level |", "|---|---|"]
    for e in tables["Increments"]["data"]:
        rows.append("| %s (%s) | %s |" % (e["id"], e["displayName"], ", ".join("%g" % v for v in e["levelValues"])))
    out["increments"] = "\n".join(rows)

    rows = ["| Map | Level reached | minute on the map | total time |", "|---|---|---|---|"]
    for (m, lvl, on_map, total) in sim["level_times"]:
        rows.append("| %d | %d | %s | %s |" % (m + 1, lvl + 1, fmt_time(on_map), fmt_time(total)))
    out["levels"] = "\n".join(rows)

    rows = ["| Map | next map affordable after | total time |", "|---|---|---|"]
    for (m, on_map, total) in sim["map_times"]:
        rows.append("| %d | %s | %s |" % (m + 1, fmt_time(on_map), fmt_time(total)))
    out["maps"] = "\n".join(rows)

    data = tables["OfflineData"]
    head = "| away | minutes counted | rate | minutes of income (video / declined) |"
    sep = "|---|---|---|---|"
    for pt, name in OFFLINE_PLAY_POINTS:
        ips, inc = sim["offline_income"][pt]
        head += " player at %s (%s/s): video / declined |" % (name, fmt_money(ips))
        sep += "---|"
    rows = [head, sep]
    for label, minutes in OFFLINE_AWAY:
        m = max(1, min(minutes, data["maximumMinutesSpent"]))
        rate = 1 - 0.5 * min(1.0, max(0.0, (m - data["minimumMinutesSpent"]) / (data["maximumMinutesSpent"] - data["minimumMinutesSpent"])))
        per = m / data["minuteIncomePerMinutesSpentOff"] * rate
        row = "| %s | %d | %.3f | %.1f / %.1f |" % (label, m, rate, per, per / 3)
        for pt, _ in OFFLINE_PLAY_POINTS:
            ips, inc = sim["offline_income"][pt]
            offer = offline_offer(data, minutes, ips, inc)
            row += " %s |" % ("none" if offer is None else "%s / %s" % (fmt_money(offer[0]), fmt_money(offer[1])))
        rows.append(row)
    out["offline"] = "\n".join(rows)

    out["summary"] = "\n".join([
        "| Figure | Model | Target |", "|---|---|---|",
        "| first merge | %s | within 0:15 |" % fmt_time(sim["first_merge"] or 0),
        "| first level-up choice | %s | within 2:00 |" % fmt_time(sim["first_level_up"] or 0),
        "| longest time without a purchase | %s | at most 3:00 |" % fmt_time(sim["max_gap"]),
        "| highest level on the last map reached | %s | 8:00:00 – 15:00:00 |" % fmt_time(sim["end"]),
        "| largest ball payout | %s | a few thousand B at most |" % fmt_money(sim["max_payout"]),
        "| level-ups taken | %d | |" % sim["level_ups"],
        "| largest coin balance | %s | readable (B at most) |" % fmt_money(sim["max_coins"]),
    ])
    return out


def render_doc(text, blocks):
    for name, body in blocks.items():
        begin, end = "<!-- BEGIN:%s -->" % name, "<!-- END:%s -->" % name
        i, j = text.find(begin), text.find(end)
        if i < 0 or j < 0:
            raise SystemExit("docs/balance.md lacks the markers of " + name)
        text = text[:i + len(begin)] + "\n" + body + "\n" + text[j:]
    return text


def main():
    check = "--check" in sys.argv
    tables = build_tables()
    sim = simulate(tables)
    files = {}
    for key, value in tables.items():
        files[os.path.join(RES, key + ".json")] = json.dumps(value, ensure_ascii=False, indent=1) + "\n"
    with open(DOC, encoding="utf-8") as f:
        files[DOC] = render_doc(f.read(), doc_tables(tables, sim))
    stale = []
    for path, text in files.items():
        old = open(path, encoding="utf-8").read() if os.path.exists(path) else None
        if old != text:
            stale.append(os.path.relpath(path, ROOT))
            if not check:
                os.makedirs(os.path.dirname(path), exist_ok=True)
                with open(path, "w", encoding="utf-8", newline="\n") as f:
                    f.write(text)
    if check and stale:
        print("out of date: " + ", ".join(stale))
        return 1
    if "--quiet" not in sys.argv:
        print("maps:", [(m + 1, fmt_time(a), fmt_time(b)) for m, a, b in sim["map_times"]])
        print("end:", fmt_time(sim["end"]), "first level-up:", sim["first_level_up"], "max gap:", sim["max_gap"], "at", fmt_time(sim["max_gap_at"]),
              "max coins:", fmt_money(sim["max_coins"]), "max ball:", fmt_money(sim["max_payout"]), "level-ups:", sim["level_ups"])
        print("levels:", [(m + 1, l + 1, fmt_time(a)) for m, l, a, _ in sim["level_times"]])
        print("written:" if not check else "checked:", ", ".join(stale) or "nothing changed")
    return 0


if __name__ == "__main__":
    sys.exit(main())
