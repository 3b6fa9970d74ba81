/*
 * Lets the scripted player play whole games and checks what came of them. Play builds a session
 * with the tutorial, runs AutoPlayRun for a number of game minutes, and copies the results into an
 * Outcome before the session is disposed; the tests then compare two outcomes, either equal runs
 * or runs with different ad handling. The last test needs no game and checks only the JSON form of
 * a report.
 */
using System.Text.Json;
using MergeTurrets.AutoPlay;
using MergeTurrets.Balls;
using MergeTurrets.Progression;
using MergeTurrets.Tests.Core;

namespace MergeTurrets.Tests.Autoplay;

/// <summary>The scripted player on a whole game, through the pointer only: repeatable with a seed, and it gets somewhere.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AutoplayRunTests
{
    /// <summary>
    /// Also the number of lines expected from a run, since one line is printed per game minute;
    /// keep it a whole number.
    /// </summary>
    private const double Minutes = 3;

    private sealed record Outcome(List<string> Lines, AutoPlayReport Report, AutoPlayer Player, int PaidBalls, bool TutorialOver, int ProgressLevel, int IncrementLevels);

    /// <summary>
    /// The session ends with this method, so everything that depends on the living world, the
    /// static manager or the preferences is read here and returned as values.
    /// </summary>
    private static Outcome Play(double minutes = Minutes, AutoPlayAds ads = AutoPlayAds.Watch, bool localAds = false)
    {
        using var session = new GameSession(tutorial: true, localAds: localAds);
        var run = new AutoPlayRun(session.Host, ads: ads);
        var lines = new List<string>();
        var report = run.Run(minutes, lines.Add);
        // A world without a collector counts as zero paid balls, which the test then reports as
        // its own failure.
        int paid = session.World.FindObjectOfType<BallKiller>()?.PaidBalls ?? 0;
        var progress = LevelUpProgressManager.Instance!;
        // Adds up the levels of all increments, that is, the picks taken, to be set against the
        // level of the bar.
        int increments = progress.incrementDictionary.Values.Sum(i => i.level);
        // Detached after the last figures are read and while the session still exists; the tests
        // use only the player's counters afterwards.
        run.Player.Detach();
        return new Outcome(lines, report, run.Player, paid, PelkoGames.TutorialManager.IsOverInPreferences, progress.GetProgressLevel(), increments);
    }

    [Fact]
    public void Two_runs_with_one_seed_print_the_same_lines_and_the_player_makes_progress()
    {
        var first = Play();
        var second = Play();

        // Three minutes give three lines. Without this check, two runs that printed nothing would
        // also compare as equal.
        Assert.Equal((int)Minutes, first.Lines.Count);
        Assert.Equal(first.Lines, second.Lines);
        // Everything but the machine's own figures (allocation depends on the JIT's warm-up).
        Assert.Equal((first.Report with { AllocatedBytesPerFrame = 0 }).ToJson(), (second.Report with { AllocatedBytesPerFrame = 0 }).ToJson());

        var p = first.Player;
        Assert.True(first.TutorialOver, "the player did not get through the tutorial");
        Assert.True(p.TurretsBought > 0, "no turret bought");
        Assert.True(p.Merges > 0, "no merge");
        Assert.True(p.TurretsPlaced > 0, "no turret put on the board");
        Assert.True(first.PaidBalls > 0, "no ball paid at the collector");
        Assert.True(first.Report.HighestLevel >= 2, "highest level " + first.Report.HighestLevel);
        Assert.NotNull(first.Report.FirstMergeSeconds);
        Assert.True(first.Report.PeakLiveBalls > 0);
        Assert.True(first.Report.LevelUps >= 1, "no level-up taken through the cards");
        // Ties the player's own count to the game's: each level the bar gained was taken through
        // the cards.
        Assert.Equal(first.Report.LevelUps, first.ProgressLevel);
    }

    /// <summary>
    /// Both runs last four minutes, 240 seconds, which goes well past the 150th second when
    /// interstitials begin.
    /// </summary>
    [Fact]
    public void With_ads_watched_the_player_takes_the_extra_picks_and_sits_through_each_ad_with_ads_skipped_it_takes_none()
    {
        // the game's own ad cards: interstitials from the 150th second, videos four seconds after each show
        var watch = Play(4, AutoPlayAds.Watch, localAds: true);
        var skip = Play(4, AutoPlayAds.Skip, localAds: true);

        // Guards the comparisons below: with no level-up at all, the skipping run would pass its
        // equality as 0 == 0.
        Assert.True(watch.Report.LevelUps >= 1 && skip.Report.LevelUps >= 1);
        Assert.True(watch.Report.RewardedWatched >= 1, "no video watched");
        // A level-up brings one free pick, so more increment levels than bar levels can only come
        // from picks paid for by videos.
        Assert.True(watch.IncrementLevels > watch.ProgressLevel, "no extra pick paid by a video");
        Assert.True(watch.Report.AdsWatched >= watch.Report.RewardedWatched + watch.Report.Interstitials);

        Assert.Equal(0, skip.Report.RewardedWatched);
        Assert.Equal(skip.ProgressLevel, skip.IncrementLevels); // free picks only
        // Skipping applies to the optional videos; interstitials still appear and have to be
        // closed.
        Assert.True(skip.Report.Interstitials >= 1, "no interstitial closed");
    }

    [Fact]
    public void The_report_is_one_line_of_json_with_every_figure()
    {
        var report = new AutoPlayReport { GameSeconds = 60, MapUnlockSeconds = new[] { 12.5 }, FirstMergeSeconds = 3 };
        string json = report.ToJson();
        Assert.DoesNotContain('\n', json);
        using var doc = JsonDocument.Parse(json);
        string[] keys =
        {
            "gameSeconds", "wallSeconds", "speedFactor", "map", "highestLevel", "coins", "turretsBought", "firstMergeSeconds",
            "firstLevelUpSeconds", "mapUnlockSeconds", "longestWaitSeconds", "peakLiveBalls", "levelUps", "adsWatched", "rewardedWatched", "interstitials",
            "allocatedBytesPerFrame",
        };
        var names = new List<string>();
        foreach (var prop in doc.RootElement.EnumerateObject()) names.Add(prop.Name);
        // Compares names and order, so adding, renaming or moving a figure in the report fails
        // until this list is updated.
        Assert.Equal(keys, names);
        // A moment that was never reached is written as null; its key is not left out.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("firstLevelUpSeconds").ValueKind);
        Assert.Equal(12.5, doc.RootElement.GetProperty("mapUnlockSeconds")[0].GetDouble());
    }
}
