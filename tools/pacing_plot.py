#!/usr/bin/env python3
"""Plot of an autoplay run: income, coins and the highest turret level against game time.

    dotnet src/MergeTurrets.Desktop/bin/Release/net10.0/MergeTurrets.Desktop.dll \
        --headless --autoplay --minutes 900 --seed 1 --data-dir /tmp/run > run.log
    python3 tools/pacing_plot.py run.log docs/pacing.svg            # the run alone
    python3 tools/pacing_plot.py run.log docs/pacing.svg --model    # with the model of balance.py
    python3 tools/pacing_plot.py run.log --table                    # the measured figures as Markdown

The log is what the run prints: one "minute N: coins ..., income .../s, highest level L, map M,
turrets T, balls B" line per game minute and a last line of JSON (mapUnlockSeconds,
firstMergeSeconds, ...). Other lines are ignored, so a log trimmed to those lines plots the same.
The highest level in the log counts from 0; the plot and the table show it as the screen does
(+ 1). Standard library only.
"""
import json
import math
import os
import re
import sys

MONEY = r"([-\d.eE+]+(?:K|M|B|T|Qa|Qi|Sx|Sp|Oc|No|Dc)?)"
MINUTE = re.compile(r"^minute (\d+): coins " + MONEY + r", income " + MONEY + r"/s, highest level (\d+), map (\d+)"
                    r"(?:, turrets (\d+))?(?:, balls (\d+))?")


UNITS = {"K": 1e3, "M": 1e6, "B": 1e9, "T": 1e12, "Qa": 1e15, "Qi": 1e18, "Sx": 1e21, "Sp": 1e24,
         "Oc": 1e27, "No": 1e30, "Dc": 1e33}


def parse_money(text):
    """An amount as the game shows it ("1.2K", "3.4Qa", "52") as a number."""
    m = re.match(r"^([-\d.eE+]+)([A-Za-z]*)$", text)
    return float(m.group(1)) * UNITS.get(m.group(2), 1.0)


def read_log(path):
    rows, report = [], None
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            line = line.strip()
            m = MINUTE.match(line)
            if m:
                rows.append({
                    "minute": int(m.group(1)), "coins": parse_money(m.group(2)), "income": parse_money(m.group(3)),
                    "level": int(m.group(4)) + 1, "map": int(m.group(5)),
                    "turrets": int(m.group(6)) if m.group(6) else None,
                    "balls": int(m.group(7)) if m.group(7) else None,
                })
            elif line.startswith("{") and line.endswith("}"):
                try:
                    report = json.loads(line)
                except ValueError:
                    pass
    return rows, report


def map_unlocks(rows, report):
    """Game seconds of each map unlock: from the report when there is one, else from the map column."""
    if report and report.get("mapUnlockSeconds"):
        return [float(s) for s in report["mapUnlockSeconds"]]
    out, last = [], 0
    for r in rows:
        if r["map"] > last:
            out.extend([r["minute"] * 60.0] * (r["map"] - last))
            last = r["map"]
    return out


def level_times(rows, unlocks):
    """(map, level, minute on the map, minute in total) at the first minute line showing each new level."""
    out, best, current_map = [], 0, 0
    starts = [0.0] + list(unlocks)
    for r in rows:
        m = r["map"]
        if m != current_map:
            current_map, best = m, 0
        if r["level"] > best:
            best = r["level"]
            start = starts[m] / 60.0 if m < len(starts) else 0.0
            out.append((m, best, r["minute"] - start, r["minute"]))
    return out


def fmt_time(seconds):
    seconds = int(round(seconds))
    if seconds < 3600:
        return "%d:%02d" % (seconds // 60, seconds % 60)
    return "%d:%02d:%02d" % (seconds // 3600, seconds // 60 % 60, seconds % 60)


def fmt_short(seconds):
    """Seconds under a minute with one decimal ("0.2 s"), longer ones as minutes."""
    return "%.1f s" % seconds if seconds < 60 else fmt_time(seconds)


def model_sim():
    """The pacing model's run on the tables the generator makes now (tools/balance.py)."""
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    import balance  # noqa: E402  (the generator next to this script)
    return balance.simulate(balance.build_tables())


def model_levels(sim):
    """The model's (total seconds, highest level) steps, its map unlocks and its end, for the plot."""
    pts = [(float(total), lvl + 1) for (_m, lvl, _on, total) in sim["level_times"]]
    maps = [float(total) for (_m, _on, total) in sim["map_times"]]
    return pts, maps, float(sim["end"])


# ---------------------------------------------------------------------------------------------
# SVG
# ---------------------------------------------------------------------------------------------
W, H = 900, 650
LEFT, RIGHT = 70, 70
TOP_Y0, TOP_Y1 = 40, 320      # income and coins (log scale)
BOT_Y0, BOT_Y1 = 370, 570     # highest level


def esc(s):
    return str(s).replace("&", "&amp;").replace("<", "&lt;").replace(">", "&gt;")


def polyline(points, colour, width=1.5, dash=None):
    if len(points) < 2:
        return ""
    d = " ".join("%.1f,%.1f" % p for p in points)
    extra = ' stroke-dasharray="%s"' % dash if dash else ""
    return '<polyline fill="none" stroke="%s" stroke-width="%s"%s points="%s"/>\n' % (colour, width, extra, d)


def text(x, y, s, size=11, anchor="start", colour="#333", rotate=None):
    rot = ' transform="rotate(%d %.1f %.1f)"' % (rotate, x, y) if rotate else ""
    return '<text x="%.1f" y="%.1f" font-size="%d" text-anchor="%s" fill="%s" font-family="sans-serif"%s>%s</text>\n' % (
        x, y, size, anchor, colour, rot, esc(s))


def money(x):
    for div, unit in ((1e12, "T"), (1e9, "B"), (1e6, "M"), (1e3, "K")):
        if x >= div:
            return "%g%s" % (x / div, unit)
    return "%g" % x


def svg(rows, report, model=None, title="Autoplay run"):
    unlocks = map_unlocks(rows, report)
    t_end = max([r["minute"] / 60.0 for r in rows] + [1.0 / 60])
    if model:
        t_end = max(t_end, model[2] / 3600.0)
    hours_step = 1 if t_end <= 12 else 2
    t_max = max(hours_step, math.ceil(t_end / hours_step) * hours_step) if t_end > 1 else 1.0

    def x(hours):
        return LEFT + (W - LEFT - RIGHT) * hours / t_max

    positives = [v for r in rows for v in (r["coins"], r["income"], r["balls"] or 0) if v > 0]
    lo = math.floor(math.log10(min(positives))) if positives else 0
    hi = math.ceil(math.log10(max(positives))) if positives else 1
    hi = max(hi, lo + 1)

    def y_log(v):
        v = max(v, 10 ** lo)
        return TOP_Y1 - (TOP_Y1 - TOP_Y0) * (math.log10(v) - lo) / (hi - lo)

    level_max = 16

    def y_lvl(level):
        return BOT_Y1 - (BOT_Y1 - BOT_Y0) * level / level_max

    out = ['<svg xmlns="http://www.w3.org/2000/svg" width="%d" height="%d" viewBox="0 0 %d %d">\n' % (W, H, W, H),
           '<rect width="100%" height="100%" fill="white"/>\n',
           text(W / 2, 22, title, 14, "middle", "#000")]
    # grids and axes
    step = max(1, int(math.ceil((hi - lo) / 8.0)))
    for e in range(lo, hi + 1, step):
        yy = y_log(10 ** e)
        out.append('<line x1="%d" x2="%d" y1="%.1f" y2="%.1f" stroke="#e4e4e4"/>\n' % (LEFT, W - RIGHT, yy, yy))
        out.append(text(LEFT - 6, yy + 4, money(10 ** e), 10, "end"))
    for level in range(0, level_max + 1, 2):
        yy = y_lvl(level)
        out.append('<line x1="%d" x2="%d" y1="%.1f" y2="%.1f" stroke="#e4e4e4"/>\n' % (LEFT, W - RIGHT, yy, yy))
        out.append(text(LEFT - 6, yy + 4, str(level), 10, "end"))
    ticks = [i * hours_step for i in range(int(t_max / hours_step) + 1)] if t_max >= 1 else [0, 0.25, 0.5, 0.75, 1]
    for h in ticks:
        xx = x(h)
        for (a, b) in ((TOP_Y0, TOP_Y1), (BOT_Y0, BOT_Y1)):
            out.append('<line x1="%.1f" x2="%.1f" y1="%d" y2="%d" stroke="#e4e4e4"/>\n' % (xx, xx, a, b))
        out.append(text(xx, BOT_Y1 + 16, "%gh" % h, 10, "middle"))
    for (a, b) in ((TOP_Y0, TOP_Y1), (BOT_Y0, BOT_Y1)):
        out.append('<rect x="%d" y="%d" width="%d" height="%d" fill="none" stroke="#888"/>\n' % (LEFT, a, W - LEFT - RIGHT, b - a))
    out.append(text(W / 2, BOT_Y1 + 32, "game time (hours)", 11, "middle"))
    out.append(text(18, (TOP_Y0 + TOP_Y1) / 2, "coins, income/s, balls (log)", 11, "middle", rotate=-90))
    out.append(text(18, (BOT_Y0 + BOT_Y1) / 2, "highest turret level", 11, "middle", rotate=-90))

    # map unlocks
    for i, s in enumerate(unlocks):
        xx = x(s / 3600.0)
        for (a, b) in ((TOP_Y0, TOP_Y1), (BOT_Y0, BOT_Y1)):
            out.append('<line x1="%.1f" x2="%.1f" y1="%d" y2="%d" stroke="#c62828" stroke-dasharray="4 3"/>\n' % (xx, xx, a, b))
        out.append(text(xx + 3, TOP_Y0 + 12, "map %d %s" % (i + 2, fmt_time(s)), 10, "start", "#c62828"))

    # series
    coins = [(x(r["minute"] / 60.0), y_log(r["coins"])) for r in rows]
    income = [(x(r["minute"] / 60.0), y_log(r["income"])) for r in rows]
    balls = [(x(r["minute"] / 60.0), y_log(r["balls"])) for r in rows if r["balls"] is not None and r["balls"] > 0]
    out.append(polyline(balls, "#9e9e9e", 1.0))
    out.append(polyline(coins, "#f9a825", 1.2))
    out.append(polyline(income, "#1565c0", 1.5))
    steps, prev = [], None
    for r in rows:
        xx, yy = x(r["minute"] / 60.0), y_lvl(r["level"])
        if prev is not None:
            steps.append((xx, prev))
        steps.append((xx, yy))
        prev = yy
    out.append(polyline(steps, "#2e7d32", 2))
    if model:
        pts, _maps, _end = model
        msteps, prev = [(x(0), y_lvl(1))], y_lvl(1)
        for (s, level) in pts:
            xx = x(s / 3600.0)
            msteps.append((xx, prev))
            prev = y_lvl(level)
            msteps.append((xx, prev))
        msteps.append((x(model[2] / 3600.0), prev))
        out.append(polyline(msteps, "#7b1fa2", 1.2, "5 3"))
        for s in model[1]:
            xx = x(s / 3600.0)
            out.append('<line x1="%.1f" x2="%.1f" y1="%d" y2="%d" stroke="#7b1fa2" stroke-dasharray="1 3"/>\n' % (xx, xx, BOT_Y0, BOT_Y1))

    # legend
    legend = [("#1565c0", "income per second"), ("#f9a825", "coins"), ("#9e9e9e", "live balls"), ("#2e7d32", "highest level (run)"),
              ("#c62828", "map unlocked (run)")]
    if model:
        legend += [("#7b1fa2", "model: highest level, map unlocks")]
    lx = LEFT + 8
    for colour, label in legend:
        out.append('<line x1="%d" x2="%d" y1="%d" y2="%d" stroke="%s" stroke-width="3"/>\n' % (lx, lx + 18, H - 14, H - 14, colour))
        out.append(text(lx + 22, H - 10, label, 10))
        lx += 26 + 6.2 * len(label)
    out.append("</svg>\n")
    return "".join(out)


# ---------------------------------------------------------------------------------------------
# Markdown table of the measured figures
# ---------------------------------------------------------------------------------------------
def table(rows, report, sim=None):
    """The measured figures as Markdown; with the model's run (`sim`, from balance.simulate) beside them."""
    unlocks = map_unlocks(rows, report)
    model = sim is not None

    def row(name, measured, predicted="", target=""):
        return "| %s | %s |" % (name, " | ".join(([predicted] if model else []) + [measured, target]))

    lines = ["| Figure | %sMeasured | Target |" % ("Model | " if model else ""), "|---|---|---|" + ("---|" if model else "")]
    report = report or {}
    fm, fl = report.get("firstMergeSeconds"), report.get("firstLevelUpSeconds")
    lines.append(row("first merge", fmt_short(fm) if fm is not None else "none",
                     fmt_time(sim["first_merge"] or 0) if model else "", "within 0:15"))
    lines.append(row("first level-up choice", fmt_short(fl) if fl is not None else "none",
                     fmt_time(sim["first_level_up"] or 0) if model else "", "within 2:00"))
    wait = report.get("longestWaitSeconds")
    lines.append(row("longest wait with nothing to buy or merge", fmt_short(wait) if wait is not None else "not in the log",
                     fmt_time(sim["max_gap"]) if model else "", "at most 3:00"))
    model_maps = sim["map_times"] if model else []
    start = 0.0
    for i, s in enumerate(unlocks):
        predicted = "%s (%s)" % (fmt_time(model_maps[i][1]), fmt_time(model_maps[i][2])) if i < len(model_maps) else ""
        target = "20:00 – 40:00 on map 1" if i == 0 else "longer than map %d" % i
        lines.append(row("map %d affordable after (total)" % (i + 2), "%s (%s)" % (fmt_time(s - start), fmt_time(s)), predicted, target))
        start = s
    for i in range(len(unlocks), len(model_maps)):
        lines.append(row("map %d affordable after (total)" % (i + 2), "not reached",
                         "%s (%s)" % (fmt_time(model_maps[i][1]), fmt_time(model_maps[i][2])), ""))
    top = report.get("highestLevel")
    lines.append(row("final map, highest level", "map %d, level %s" % (report.get("map", rows[-1]["map"]) + 1,
                                                                  top + 1 if top is not None else rows[-1]["level"]),
                     "map %d, level %d" % (sim["level_times"][-1][0] + 1, sim["level_times"][-1][1] + 1) if model else "",
                     "level 16 on map 5"))
    last = [t for (m, level, _on, t) in level_times(rows, unlocks) if m == 4 and level == 16]
    lines.append(row("level 16 on map 5 reached", fmt_time(last[0] * 60) if last else "not reached",
                     fmt_time(sim["end"]) if model else "", "8:00:00 – 15:00:00"))
    lines.append(row("game time played", fmt_time(report.get("gameSeconds", rows[-1]["minute"] * 60)),
                     "", ""))

    predicted = {}
    if model:
        for (m, level, on_map, _total) in sim["level_times"]:
            predicted[(m, level + 1)] = on_map
    lines += ["", "| Map | Level | %sminute on the map (run) | total time (run) |" % ("model: on the map | " if model else ""),
              "|---|---|---|---|" + ("---|" if model else "")]
    for (m, level, on_map, total) in level_times(rows, unlocks):
        cells = [str(m + 1), str(level)]
        if model:
            cells.append(fmt_time(predicted[(m, level)]) if (m, level) in predicted else "")
        cells += [fmt_time(on_map * 60), fmt_time(total * 60)]
        lines.append("| " + " | ".join(cells) + " |")
    return "\n".join(lines)


def main(argv):
    args = [a for a in argv if not a.startswith("--")]
    if not args:
        print(__doc__)
        return 2
    rows, report = read_log(args[0])
    if not rows:
        print("no minute lines in " + args[0], file=sys.stderr)
        return 1
    sim = model_sim() if "--model" in argv else None
    if "--table" in argv:
        print(table(rows, report, sim))
    if len(args) > 1:
        model = model_levels(sim) if sim is not None else None
        with open(args[1], "w", encoding="utf-8", newline="\n") as f:
            f.write(svg(rows, report, model, "Autoplay run: " + os.path.basename(args[0])))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
