/*
 * Checks that the time since the last minute tick is right on both sides of 2038, where a signed
 * 32-bit second count runs out, and that it leads to the right offline offer. The first two
 * theories call TimeAway directly. The others run a real session, mostly from a save with a chosen
 * last tick and clock, and compare OfflineManager's lastOffer with Expected, which reads the live
 * managers and so needs the session running.
 */
using MergeTurrets.Board;
using MergeTurrets.Core;
using MergeTurrets.Progression;
using MergeTurrets.Tests.Core;
using MergeTurrets.Tests.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Progression;

/// <summary>
/// The managers and the save system are static, so these tests share a collection with the other
/// game-state tests: xUnit doesn't run tests of one collection in parallel.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class TimeAwayTests
{
    private static readonly DateTimeOffset LastSigned = new(2038, 1, 19, 3, 14, 7, TimeSpan.Zero); // 2^31 − 1 s

    /// <summary>
    /// Storing wraps at 2^32 and reading undoes it: 2040-01-01 is second 2208988800, stored as
    /// 2208988800 − 4294967296 = −2085978496.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01Z", 1)]
    [InlineData("2026-12-01T12:00:00Z", 1796126400)]
    [InlineData("2038-01-19T03:14:07Z", int.MaxValue)]
    [InlineData("2038-01-19T03:14:08Z", int.MinValue)]              // the first second a signed read would take as 1901
    [InlineData("2040-01-01T00:00:00Z", -2085978496)]              // in 2040 the file holds a negative int, as it always did
    [InlineData("2106-02-07T06:28:15Z", -1)]                        // the last second of 32 unsigned bits
    public void A_stored_time_keeps_its_bits_and_reads_back_as_the_same_date(string date, int stored)
    {
        var at = DateTimeOffset.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(stored, TimeAway.ToStored(at));
        Assert.Equal(at.ToUnixTimeSeconds(), TimeAway.FromStored(stored));
    }

    /// <summary>
    /// For the case 1 the stored value is already negative. Subtracting it as a signed number would
    /// give 2^32 seconds too many instead of 10800.
    /// </summary>
    [Theory]
    [InlineData(-60)]                // an hour before the last signed second, three hours later: past it
    [InlineData(-180)]               // both before it
    [InlineData(0)]                  // from the last signed second
    [InlineData(1)]                  // both after it
    [InlineData(60 * 24 * 365 * 2)]  // 2040
    public void Three_hours_are_three_hours_on_both_sides_of_2038(int minutesAfterLastSigned)
    {
        var last = LastSigned.AddMinutes(minutesAfterLastSigned);
        var now = last.AddHours(3);
        Assert.Equal(3 * 3600, TimeAway.SecondsSince(TimeAway.ToStored(last), now));
    }

    /// <summary>A saved game whose last minute tick was at <paramref name="lastTick"/>, started at <paramref name="now"/>.</summary>
    private static GameSession SavedGameStartedAt(SaveSandbox sandbox, DateTimeOffset lastTick, DateTimeOffset now, string? remote = null)
    {
        // The caller owns the sandbox and declares it before the session, so that the session,
        // disposed in reverse order, ends first.
        SaveSystem.SavePlayer(new PlayerData { coins = 500, lastUpdateCall = TimeAway.ToStored(lastTick), versionPlayed = "1.12.0", currentLevel = 5, lastStartEventSentLevel = 1 });
        SaveSystem.SaveCache();
        var s = new GameSession(remote, folder: sandbox.Folder, now: now);
        s.Host.RunUntil(() => TurretManager.Instance is not null, 600);
        // The offer needs the turret manager's income, so a little more time runs once that
        // manager exists.
        s.Host.RunFrames(2);
        return s;
    }

    /// <summary>
    /// Applies the offer formula to the session's current income and increment (1 without a
    /// level-up manager). It therefore checks which minutes were counted; the amounts themselves
    /// are pinned in OfflineOfferTests. Call it before the board's income changes.
    /// </summary>
    private static OfflineOffer? Expected(int minutes)
    {
        var data = OfflineManager.Instance!.offlineData;
        double ips = TurretManager.Instance!.GetEstimatedIncomePerSecond();
        return OfflineOffer.For(data, minutes, ips, LevelUpProgressManager.Instance?.GetIncrementValue(IncrementType.OfflineIncome) ?? 1);
    }

    /// <summary>
    /// The last value is the minutes the offer must be made for, null for no offer. A year away is
    /// 525600 minutes but is paid as 480.
    /// </summary>
    public static TheoryData<string, DateTimeOffset, DateTimeOffset, int?> Launches => new()
    {
        { "3 hours later", new(2026, 12, 1, 9, 0, 0, TimeSpan.Zero), new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero), 180 },
        { "4 minutes later", new(2026, 12, 1, 11, 56, 0, TimeSpan.Zero), new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero), null },
        { "a year later: the cap", new(2025, 12, 1, 12, 0, 0, TimeSpan.Zero), new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero), 480 },
        { "3 hours across 2038", LastSigned.AddHours(-1), LastSigned.AddHours(2), 180 },
        { "3 hours in 2040", new(2040, 6, 1, 9, 0, 0, TimeSpan.Zero), new(2040, 6, 1, 12, 0, 0, TimeSpan.Zero), 180 },
        { "1 day earlier", new(2026, 12, 2, 12, 0, 0, TimeSpan.Zero), new(2026, 12, 1, 12, 0, 0, TimeSpan.Zero), null },
    };

    [Theory, MemberData(nameof(Launches))]
    public void A_launch_offers_for_the_time_since_the_last_tick_of_the_previous_run(string what, DateTimeOffset lastTick, DateTimeOffset now, int? minutes)
    {
        // Only names the case in the test output.
        _ = what;
        using var sandbox = new SaveSandbox();
        using var s = SavedGameStartedAt(sandbox, lastTick, now);
        var offer = OfflineManager.Instance!.lastOffer;
        if (minutes is null) Assert.Null(offer);
        else Assert.Equal(Expected(minutes.Value), offer);
        // The launch replaces the stored tick with the current time, even when the old one lay in
        // the future; 2 s allow for the frames already run.
        Assert.InRange(TimeAway.FromStored(s.Game.lastUpdateCall), now.ToUnixTimeSeconds(), now.ToUnixTimeSeconds() + 2);
    }

    [Fact]
    public void A_clock_moved_back_pays_nothing_logs_once_and_the_next_absence_is_offered_again()
    {
        using var sandbox = new SaveSandbox();
        var now = new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);
        // The last tick lies a day ahead of the clock. The launch stores the present time instead,
        // so the later ticks measure from there and log nothing more.
        using var s = SavedGameStartedAt(sandbox, now.AddDays(1), now);
        Assert.Null(OfflineManager.Instance!.lastOffer);
        s.Host.RunSeconds(130); // two more minute ticks
        Assert.Single(sandbox.AllLogLines, l => l.Contains("behind the last minute tick", StringComparison.Ordinal));
        Assert.Null(OfflineManager.Instance.lastOffer);

        // The machine sleeps for 45 minutes: no frame in between, the game finds out on its next second.
        s.Clock.Advance(TimeSpan.FromMinutes(45));
        s.Host.RunSeconds(1.5f);
        // About 10 s had passed since the last minute tick; with the 45 minutes that is still 45
        // whole minutes.
        Assert.Equal(Expected(45), OfflineManager.Instance.lastOffer);
        Assert.Single(sandbox.AllLogLines, l => l.Contains("behind the last minute tick", StringComparison.Ordinal));
    }

    [Fact]
    public void Regaining_focus_after_minutes_away_goes_through_the_same_offer_as_a_launch()
    {
        using var sandbox = new SaveSandbox();
        var now = new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero);
        // Half a minute away is too short for an offer, so the one found later can only come from
        // the pause.
        using var s = SavedGameStartedAt(sandbox, now.AddSeconds(-30), now);
        Assert.Null(OfflineManager.Instance!.lastOffer);
        s.World.NotifyApplicationPause(true);
        // The clock moves between pause and resume without a frame, as when the player is in
        // another app.
        s.Clock.Advance(TimeSpan.FromMinutes(20));
        s.World.NotifyApplicationPause(false);
        s.Host.RunFrames(2);
        Assert.Equal(Expected(20), OfflineManager.Instance.lastOffer);

        // The minute after: one minute, no new offer.
        var first = OfflineManager.Instance.lastOffer;
        // Crosses the next minute tick, which must leave the last offer as it was.
        s.Host.RunSeconds(61);
        Assert.Equal(first, OfflineManager.Instance.lastOffer);
    }

    [Fact]
    public void A_first_run_offers_nothing_and_stores_the_tick()
    {
        using var s = new GameSession();
        s.Host.RunSeconds(3);
        Assert.Null(OfflineManager.Instance!.lastOffer);
        // Without this tick the next launch would have no time to measure from.
        Assert.NotEqual(0, s.Game.lastUpdateCall);
    }

    [Fact]
    public void A_tick_in_2040_is_written_to_the_player_file_and_read_back_as_2040()
    {
        using var sandbox = new SaveSandbox();
        var when = new DateTimeOffset(2040, 6, 1, 12, 0, 0, TimeSpan.Zero);
        using (var s = new GameSession(folder: sandbox.Folder, now: when))
        {
            s.Host.RunFrames(3);
            s.Quit();
        }
        // Drops the save system's memory, so LoadPlayer has to read what Quit left in the file.
        SaveSystem.ResetForTests();
        var saved = SaveSystem.LoadPlayer()!;
        // Noon on 2040-06-01 is second 2222164800, past int.MaxValue, and is stored as
        // −2072802496.
        Assert.True(saved.lastUpdateCall < 0); // the same 32 bits as before
        Assert.InRange(TimeAway.FromStored(saved.lastUpdateCall), when.ToUnixTimeSeconds(), when.ToUnixTimeSeconds() + 2);
    }
}
