/*
 * Checks the analytics output end to end: each test runs a game session on a storage folder, acts
 * on it, and compares the lines written to that folder with an expected list. QuietGame starts
 * most sessions and stops the ball dropper; AnalyticsLines flushes the log, reads the file back
 * and turns each line into short text. Where only one call matters, the line count is taken first
 * and that many lines are skipped, because a session writes lines of its own at startup. The game
 * is reached through static instances, so a session must exist, and have run its first frames,
 * before they are used.
 */
using System.Numerics;
using MergeTurrets.Analytics;
using MergeTurrets.Balls;
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Platform;
using MergeTurrets.Tests.Core;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Analytics;

/// <summary>
/// Puts the class in the shared game-state collection, whose tests xUnit runs one after another.
/// Static instances such as Quorvex_Manager.Instance and AnalyticsSwitch.On would otherwise be
/// shared by sessions running at the same time.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class AnalyticsEventTests
{
    /// <summary>A game after its scene load, with no balls dropping (their payouts would interleave).</summary>
    private static GameSession QuietGame(string? folder = null, DateTimeOffset? now = null)
    {
        var s = new GameSession(folder: folder, now: now);
        // The frames come before the lookup below, so the dropper is searched for in a scene that
        // has already started.
        s.Host.RunFrames(3);
        var dropper = s.World.FindObjectOfType<BallDropperNew>();
        if (dropper is not null) dropper.Enabled = false;
        return s;
    }

    /// <summary>
    /// Compares the complete file, from the first line at startup to the last call, so a missing,
    /// additional or reordered event fails the test. A new event on any of these paths has to be
    /// added at its exact place in the list.
    /// </summary>
    [Fact]
    public void A_seeded_session_writes_the_events_of_what_the_player_did_in_order()
    {
        using var s = QuietGame();
        s.Host.Tap(new Vector2(270, 300));                          // the first touch starts the level
        s.Host.RunFrames(2);
        // The session starts with 30 coins and the turret costs 10, which is why both lines for
        // this purchase report balance=20.
        TurretManager.Instance!.OnTurretButtonClicked();             // buys the third turret (10 coins)
        s.Game.SetLevelByTurretLevel(3);                             // game level 1 -> 15
        s.Game.IncrementTotalRewardedAdsWatched();                   // the first finished video
        s.Game.IncrementTotalFullscreenAdsWatched();                 // the first interstitial: not social
        // Set one short of the mark so that a single increment reaches 600 seconds: 600 / 60 gives
        // both minute=10 and valueToSum=10 below.
        s.Game.totalSecondsPlayed = 599;                             // the 600th second: both timed events
        s.Game.IncrementTotalSecondsPlayed();
        // Raising the start again for map 0 adds a second progression Start line, the last one
        // expected, but no second publisher.level_started.
        EventManager.Instance!.RaiseLevelStart(0);                   // the same map again: nothing more

        // The token is looked up in the built-in settings instead of being written out here, so
        // changing the token's value there does not break the test.
        string tokens = BuiltInResources.GetText(RemoteConfigKeys.ATTRIBUTION_TOKENS)!;
        string lvl20 = System.Text.Json.JsonDocument.Parse(tokens).RootElement.GetProperty("lvl_20").GetString()!;
        var expected = new[]
        {
            "progression.initialize",
            "publisher.level_started level=1 balance=30",
            "progression.progression_event status=Start statusCode=1 progression=等级0",
            "publisher.event name=upgrade level=1 upgrade_name=add_turret value=2 balance=20",
            "publisher.transaction type=money level=1 amount=-10 balance=20 source=upgrade",
            "app_analytics.event name=level_end level=1",
            "attribution.track_event token=" + lvl20,                 // level 15 sends the token named lvl_20
            "social.app_event name=fb_mobile_level_achieved fb_level=15",
            "app_analytics.event name=level_start level=15",
            "social.app_event name=watch_rewarded valueToSum=1",
            "app_analytics.event name=watch_rewarded rewarded_ad_count=1",
            "app_analytics.event name=watched_fullscreen_video fullscreen_video_count=1",
            "publisher.event name=play_transaction level=1 minute=10 balance=20 total_earn=30 total_spend=-10",
            "social.app_event name=time_spent valueToSum=10",
            "progression.progression_event status=Start statusCode=1 progression=等级0",
        };
        Assert.Equal(expected, AnalyticsLines.Describe(s.Folder));
    }

    /// <summary>
    /// Proves that wallTime follows the clock handed to the session and not the machine's: the
    /// start lies at a fixed date, and the stamp must have moved on by the game time that was run.
    /// </summary>
    [Fact]
    public void Every_line_carries_the_game_time_and_the_wall_time_of_the_game_clock()
    {
        var start = new DateTimeOffset(2031, 3, 4, 5, 6, 7, TimeSpan.Zero);
        using var s = QuietGame(now: start);
        s.Host.RunSeconds(2);
        Quorvex_Manager.Instance!.BannerTappedEvent();
        // The banner tap is the newest event, so it is the last line whatever startup wrote before
        // it.
        var line = AnalyticsLines.Read(s.Folder)[^1];
        Assert.Equal("publisher.event name=banner_ad_tapped level=1", AnalyticsLines.Describe(line));
        var wall = line.GetProperty("wallTime").GetDateTimeOffset();
        // The lower bound is the two seconds run here; the extra 0.2 leaves room for the three
        // frames QuietGame ran earlier.
        Assert.InRange(wall, start.AddSeconds(2), start.AddSeconds(2.2));
        Assert.InRange(line.GetProperty("gameTime").GetDouble(), 2.0, 2.2);
    }

    /// <summary>
    /// Each row holds a label, the call, and exactly the lines that call must add. Amounts are cut
    /// to whole coins, not rounded: 96.9 becomes 96 and 1234.99 becomes 1234. Map indices count
    /// from 0 in the call and from 1 in the event, so GoToMap(1, 0) gives from=2 to=1. Of four
    /// offered cards only the first three are reported. The counter rows show which counts also
    /// reach the social service: the fifth interstitial does, the fourth video does not.
    /// </summary>
    public static TheoryData<string, Action<Quorvex_Manager>, string[]> Calls => new()
    {
        { "bought cell", q => q.AreaUnlock("grid_0_5", 96.9), new[] { "publisher.event name=pin_unlocked level=1 pin_level=grid_0_5", "publisher.transaction type=money level=1 amount=-96 balance=30 source=pin_unlock" } },
        { "cell by video", q => q.AreaUnlock("grid_0_6"), new[] { "publisher.event name=pin_unlocked level=1 pin_level=grid_0_6" } },
        { "second pipe", q => q.OnSecondPipeUnlocked(500000), new[] { "publisher.event name=unlock_second_pipe level=1", "publisher.transaction type=money level=1 amount=500000 balance=30 source=unlock_second_pipe" } },
        { "offline", q => q.OfflineIncomeEarned(1234.99), new[] { "publisher.transaction type=money level=1 amount=1234 balance=30 source=offline" } },
        { "rewarded impression", q => q.RewardedEvent(Quorvex_Manager.RewardState.impression, "offline_income"), new[] { "publisher.event name=rw_impression level=1 name=offline_income" } },
        { "popup claim", q => q.RewardedEvent(Quorvex_Manager.RewardState.claimTapped, "one_more_gun"), new[] { "publisher.event name=reward_popup_claim_tapped level=1 name=one_more_gun" } },
        { "interstitial", q => q.InterstitialEvent("progress"), new[] { "publisher.event name=interstitial_progress level=1" } },
        { "go to map", q => q.GoToMap(1, 0), new[] { "publisher.event name=go_to_map level=1 from=2 to=1" } },
        { "level-up pick", q => q.IncrementalLevelChose(new[] { "Clone", "Ricochet", "Lightning", "DropSpeed" }, "Ricochet"),
            new[] { "publisher.event name=progress_offers level=1 option1=Clone option2=Ricochet option3=Lightning chosen=Ricochet" } },
        { "level 12: no token", q => q.TurretLevelStart(12), new[] { "social.app_event name=fb_mobile_level_achieved fb_level=12", "app_analytics.event name=level_start level=12" } },
        { "fifth interstitial", q => q.FullscreenAdsWatched(5), new[] { "social.app_event name=watched_fullscreen_video valueToSum=5", "app_analytics.event name=watched_fullscreen_video fullscreen_video_count=5" } },
        { "fourth video", q => q.RewardedAdsWatched(4), new[] { "app_analytics.event name=watch_rewarded rewarded_ad_count=4" } },
    };

    [Theory, MemberData(nameof(Calls))]
    public void Each_operation_sends_its_events(string what, Action<Quorvex_Manager> call, string[] expected)
    {
        // The label only makes the row recognisable in the test's display name; the discard marks
        // it as unused on purpose.
        _ = what;
        using var s = QuietGame();
        // Taken after startup and right before the call, so the skip below leaves only what the
        // call added.
        int before = AnalyticsLines.Read(s.Folder).Count;
        call(Quorvex_Manager.Instance!);
        Assert.Equal(expected, AnalyticsLines.Describe(s.Folder).Skip(before));
    }

    /// <summary>
    /// The call reports on state that has already changed, so map and coins are set first. With map
    /// = 1 the completed level is 1 and the started one is 2, and the balance stays at the 5 coins
    /// set here: the price of 5000 appears as the amount but is not subtracted again.
    /// </summary>
    [Fact]
    public void Buying_the_next_map_completes_the_old_level_starts_the_new_one_and_charges_it()
    {
        using var s = QuietGame();
        int before = AnalyticsLines.Read(s.Folder).Count;
        s.Game.map = 1;
        s.Game.Coins = 5;
        Quorvex_Manager.Instance!.NextMapUnlocked(5000);
        Assert.Equal(new[]
        {
            "publisher.level_completed level=1 balance=5",
            "publisher.level_started level=2 balance=5",
            "progression.progression_event status=Start statusCode=1 progression=等级2",
            "publisher.transaction type=money level=2 amount=-5000 balance=5 source=next_map_unlock",
        }, AnalyticsLines.Describe(s.Folder).Skip(before));
    }

    /// <summary>
    /// Three raises for the same map, two in the first session and one after the restart, must
    /// leave a single publisher.level_started line.
    /// </summary>
    [Fact]
    public void The_level_start_is_sent_once_per_map_over_restarts()
    {
        // The sandbox is declared outside both sessions because the second must open the folder
        // the first one saved to.
        using var sandbox = new SaveSandbox();
        using (var s = QuietGame(sandbox.Folder))
        {
            EventManager.Instance!.RaiseLevelStart(0);
            EventManager.Instance.RaiseLevelStart(0);
            // Quits the game properly before the session is disposed, so the restart below
            // continues from a finished save.
            s.Quit();
        }
        using (var s = QuietGame(sandbox.Folder))
        {
            EventManager.Instance!.RaiseLevelStart(0);
            Assert.Single(AnalyticsLines.Describe(s.Folder), l => l.StartsWith("publisher.level_started", StringComparison.Ordinal));
            // The remembered level counts from 1, so map 0 is stored as 1.
            Assert.Equal(1, s.Game.lastStartEventSentLevel);
        }
    }

    /// <summary>
    /// Uses plain sessions instead of QuietGame: balls must drop and pay here, so that there would
    /// be plenty to write if the switch were ignored.
    /// </summary>
    [Fact]
    public void Switched_off_nothing_is_written_and_no_file_is_made_and_the_choice_is_kept()
    {
        using var sandbox = new SaveSandbox();
        using (var s = new GameSession(folder: sandbox.Folder))
        {
            // Switched off before any frame runs, so the startup events are suppressed as well.
            AnalyticsSwitch.On = false;
            s.Host.RunSeconds(130);                                  // play transaction, ball payouts, level-up...
            s.Host.Tap(new Vector2(270, 300));
            s.Host.RunFrames(2);
            Quorvex_Manager.Instance!.BannerTappedEvent();
            s.Quit();
        }
        // Asks the file system directly, because reading through AnalyticsLines gives an empty
        // list for a missing file and for an empty one alike.
        Assert.False(File.Exists(AnalyticsLines.PathIn(sandbox.Folder)));
        using (var s = new GameSession(folder: sandbox.Folder))
        {
            Assert.False(AnalyticsSwitch.On);
            s.Host.RunSeconds(5);
            Assert.False(File.Exists(AnalyticsLines.PathIn(sandbox.Folder)));
            AnalyticsSwitch.On = true;
            Quorvex_Manager.Instance!.BannerTappedEvent();
            // Exactly one line: events from the time the switch was off were dropped, not held
            // back and written once it came on.
            Assert.Equal(new[] { "publisher.event name=banner_ad_tapped level=1" }, AnalyticsLines.Describe(s.Folder));
        }
    }

    [Fact]
    public void The_progression_manager_reports_won_and_lost_levels()
    {
        using var s = QuietGame();
        int before = AnalyticsLines.Read(s.Folder).Count;
        s.Game.GameWon("");
        // Clears the end-of-game flag so that the same session can end a second time, now as a
        // loss.
        s.Game.gameOver = false;
        s.Game.GameLose("");
        Assert.Equal(new[]
        {
            "progression.progression_event status=Complete statusCode=2 progression=等级0",
            "progression.progression_event status=Fail statusCode=3 progression=等级0",
        }, AnalyticsLines.Describe(s.Folder).Skip(before));
    }

    /// <summary>
    /// A null expectation means the built-in token must be used. The second row fails on capital
    /// letters in lvl_50, the third on a token that is too short and on the missing levels.
    /// </summary>
    [Theory]
    [InlineData("""{"AttributionTokens":{"lvl_10":"aaaaaa","lvl_20":"bbbbbb","lvl_30":"cccccc","lvl_40":"dddddd","lvl_50":"eeeeee"}}""", "eeeeee")]
    [InlineData("""{"AttributionTokens":{"lvl_10":"aaaaaa","lvl_20":"bbbbbb","lvl_30":"cccccc","lvl_40":"dddddd","lvl_50":"EEEEEE"}}""", null)]
    [InlineData("""{"AttributionTokens":{"lvl_10":"short"}}""", null)]
    public void The_attribution_tokens_come_from_the_settings_and_a_malformed_set_falls_back(string remote, string? expectedLvl50)
    {
        using var s = new GameSession(remote);
        s.Host.RunFrames(2);
        string builtIn = System.Text.Json.JsonDocument.Parse(BuiltInResources.GetText(RemoteConfigKeys.ATTRIBUTION_TOKENS)!)
            .RootElement.GetProperty("lvl_50").GetString()!;
        Assert.Equal(expectedLvl50 ?? builtIn, Quorvex_Manager.Instance!.lvl_50);
        // Reaching level 40 sends the token named lvl_50, just as level 15 sends lvl_20 in the
        // test of the whole session.
        Quorvex_Manager.Instance.TurretLevelStart(40);
        Assert.Contains("attribution.track_event token=" + (expectedLvl50 ?? builtIn), AnalyticsLines.Describe(s.Folder));
    }

    /// <summary>
    /// Row and privacy text are both checked against one label constant, so renaming the row in
    /// only one place fails here.
    /// </summary>
    [Fact]
    public void The_switch_is_a_row_of_the_options_drawer_and_the_privacy_page_names_it()
    {
        using var s = QuietGame();
        var options = UIManager.Instance!.Options;
        Assert.Contains(MergeTurrets.UI.PrivacyPage.AnalyticsRowLabel, options.RowLabels);
        Assert.Contains("「" + MergeTurrets.UI.PrivacyPage.AnalyticsRowLabel + "」", MergeTurrets.UI.PrivacyPage.Text(s.Folder), StringComparison.Ordinal);
        options.ClickRow(MergeTurrets.UI.PrivacyPage.AnalyticsRowLabel);
        Assert.False(AnalyticsSwitch.On);
        // The default passed is 1, so reading 0 proves that the click stored the choice and did
        // not merely change it in memory.
        Assert.Equal(0, GameServices.Prefs.GetInt(AnalyticsSwitch.PrefKey, 1));
        options.ClickRow(MergeTurrets.UI.PrivacyPage.AnalyticsRowLabel);
        Assert.True(AnalyticsSwitch.On);
    }
}
