/*
 * Checks the game manager by running a whole game without a window. Each test builds a
 * GameSession, which boots the game on a storage folder with a manual clock, then acts through
 * s.Game, s.World and s.Host and reads back the balance, level, map, settings or saves. Tests
 * about loading plant or leave a save in a folder and boot a session on it. A session replaces
 * process-wide statics such as those in GameServices, so booting a second one takes them over from
 * the first.
 */
using MergeTurrets.Core;
using MergeTurrets.Platform;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// state requires.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GameManagerTests
{
    [Fact]
    public void A_new_player_starts_with_the_start_money_on_map_zero()
    {
        using var s = new GameSession();
        Assert.Equal(30, s.Game.Coins);
        Assert.Equal(30, s.Game.totalCoinsEarned);
        Assert.Equal(1, s.Game.level);
        Assert.Equal(0, s.Game.map);
        Assert.Equal(GameServices.AppVersion, s.Game.versionPlayed);
    }

    /// <summary>
    /// The text is written to the remote store's file before boot. Text that does not parse and a
    /// negative amount both end at 30, the same as with no file.
    /// </summary>
    [Theory]
    [InlineData("""{"StartMoney": 12345}""", 12345)]
    [InlineData("not json", 30)]
    [InlineData("""{"StartMoney": -5}""", 30)]
    public void The_start_money_comes_from_the_remote_store_when_it_is_usable(string remote, double expected)
    {
        using var s = new GameSession(remote);
        Assert.Equal(expected, s.Game.Coins);
    }

    [Fact]
    public void Spending_raises_money_spent_before_the_balance_changes_then_money_changed()
    {
        using var s = new GameSession();
        s.Host.RunFrames(2);
        var seen = new List<string>();
        var hub = EventManager.Instance!;
        hub.OnMoneySpent += (orig, spent) => seen.Add($"spent {orig} {spent} at {s.Game.Coins}");
        hub.OnMoneyChange += () => seen.Add($"changed at {s.Game.Coins}");
        s.Game.Coins = 100;
        // Setting up the balance of 100 may raise events itself; clearing drops them, so the list
        // holds just the step from 100 to 60.
        seen.Clear();
        double spentBefore = s.Game.totalCoinsSpent;
        s.Game.Coins = 60;
        // Each handler reads the balance while it runs: the spent event still sees 100, the
        // changed event already sees 60. The amount is 100 - 60 = 40.
        Assert.Equal(new[] { "spent 100 40 at 100", "changed at 60" }, seen);
        Assert.Equal(spentBefore + 40, s.Game.totalCoinsSpent);
        seen.Clear();
        // Assigning the balance it already has must raise neither event.
        s.Game.Coins = 60;
        Assert.Empty(seen);
    }

    /// <summary>
    /// The new level is taken only if it is higher: turret level 29 lifts 5 to 600, while turret
    /// level 3 leaves 40 alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 5)]
    [InlineData(1, 30, 1)]   // past the table: nothing
    [InlineData(1, 0, 1)]    // below 1: nothing
    [InlineData(40, 3, 40)]  // never goes down
    [InlineData(5, 29, 600)]
    public void The_analytics_level_follows_the_highest_turret_level(int start, int turretLevel, int expected)
    {
        using var s = new GameSession();
        s.Game.level = start;
        s.Game.SetLevelByTurretLevel(turretLevel);
        Assert.Equal(expected, s.Game.level);
    }

    /// <summary>
    /// Map 0 gives factor^0 = 1. 100^4 = 100,000,000 still fits an int, but 100^5 and 1000^4 exceed
    /// 2,147,483,647 and stop there.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1)]
    [InlineData(100, 2, 10000)]
    [InlineData(100, 4, 100000000)]
    [InlineData(100, 5, int.MaxValue)]   // saturates instead of wrapping
    [InlineData(1000, 4, int.MaxValue)]
    [InlineData(10, 3, 1000)]
    public void Inflation_is_an_exact_power_that_saturates(int factor, int map, int expected)
    {
        Assert.Equal(expected, Inflation.Power(factor, map));
    }

    [Fact]
    public void Going_back_needs_a_previous_map_with_saves()
    {
        using var s = new GameSession();
        Assert.False(s.Game.canGoToPreviousMap); // map 0
        s.Game.GoToNextMap(null);
        Assert.Equal(1, s.Game.maxUnlockedMap);
        Assert.False(s.Game.canGoToPreviousMap); // map_0 has nothing saved yet
        // One saved entry under map_0 is enough to open the way back.
        SaveSystem.SaveDataJson(new Vec2D(), "probe", "map_0");
        Assert.True(s.Game.canGoToPreviousMap);
    }

    [Fact]
    public void Quitting_and_starting_again_on_the_same_folder_restores_the_state()
    {
        string folder;
        using (var first = new GameSession())
        {
            first.Host.RunFrames(60);
            first.Game.Coins = 4321.5;
            first.Game.GoToNextMap(null);
            first.Host.RunFrames(10);
            first.Quit();
            folder = first.Folder;
            Assert.True(File.Exists(Path.Combine(folder, "save2.dat")));
            // start again before the sandbox goes away
            using var second = new GameSession(folder: folder);
            Assert.Equal(4321.5, second.Game.Coins);
            Assert.Equal(1, second.Game.map);
            Assert.Equal(1, second.Game.maxUnlockedMap);
            Assert.True(second.Game.totalSecondsPlayed >= 0);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("focus")]
    public void Losing_focus_or_pausing_writes_the_player_file(string how)
    {
        using var s = new GameSession();
        s.Host.RunFrames(5);
        s.Game.Coins = 777;
        if (how == "pause") s.World.NotifyApplicationPause(true); else s.World.NotifyApplicationFocus(false);
        // Reset before loading, so that 777 has to come from the file and not from state kept in
        // memory.
        SaveSystem.ResetForTests();
        Assert.Equal(777, SaveSystem.LoadPlayer()!.coins);
    }

    [Fact]
    public void A_stored_highest_map_below_the_current_map_is_raised_on_load()
    {
        // Declared before the session, so it is disposed after it; a session given a folder does
        // not own it.
        using var sandbox = new SaveSandbox();
        SaveSystem.SavePlayer(new PlayerData { coins = 5, map = 3, maxUnlockedMap = 1, versionPlayed = "1.12.0", currentLevel = 1 });
        using var s = new GameSession(folder: sandbox.Folder);
        Assert.Equal(3, s.Game.maxUnlockedMap);
    }

    /// <summary>
    /// The request hangs on crossing the threshold during play: 80 s plus 30 s of frames passes 90,
    /// while 100 s starts beyond it.
    /// </summary>
    [Theory]
    [InlineData(100, 0)] // already past the threshold at start: never asked
    [InlineData(80, 1)]  // asked once the counter reaches 90
    public void The_review_is_requested_once_the_play_time_passes_the_threshold(int secondsAtStart, int expectedRequests)
    {
        using var sandbox = new SaveSandbox();
        SaveSystem.SavePlayer(new PlayerData { coins = 5, totalSecondsPlayed = secondsAtStart, versionPlayed = "1.12.0", currentLevel = 1 });
        using var s = new GameSession(folder: sandbox.Folder);
        s.Host.RunSeconds(30);
        Assert.Equal(expectedRequests, ReviewService.RequestCount);
    }

    [Fact]
    public void The_first_touch_after_the_scene_load_starts_the_level()
    {
        using var s = new GameSession();
        s.Host.RunFrames(3);
        var started = new List<int>();
        EventManager.Instance!.OnLevelStart += started.Add;
        s.Host.Tap(s.Host.World.Screen.Viewport.Center);
        // The second tap must not raise the event again: one entry, for map 0, is expected.
        s.Host.Tap(s.Host.World.Screen.Viewport.Center);
        Assert.Equal(new[] { 0 }, started);
    }

    [Fact]
    public void Settings_default_to_on_and_apply_to_audio_and_haptics()
    {
        using var s = new GameSession();
        s.Host.RunFrames(1);
        Assert.True(s.Game.SoundOn);
        // The fallback of -1 makes a missing preference fail here instead of passing as on.
        Assert.Equal(1, GameServices.Prefs.GetInt("SoundOn", -1));
        s.Game.SoundOn = false;
        Assert.True(s.World.Audio.Paused);
        s.Game.VibrationOn = false;
        Assert.False(Haptics.Enabled);
    }
}
