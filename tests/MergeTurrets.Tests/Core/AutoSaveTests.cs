/*
 * Starts a real game session, lets it run, and reads save2.dat back from the session's folder to
 * see what a killed game would keep. One test follows the periodic save through the seconds
 * played, the other asks for a save and looks after a single frame.
 */
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Core;

/// <summary>The game saves during play, not only at pause and quit: a kill loses at most the last 30 s.</summary>
[Collection(GameStateCollection.Name)]
public sealed class AutoSaveTests
{
    /// <summary>
    /// A file that can't be parsed fails the assertion with the reader's own error as its message.
    /// </summary>
    private static PlayerData OnDisk(GameSession s)
    {
        Assert.True(NrbfRecordReader.TryRead(File.ReadAllBytes(Path.Combine(s.Folder, "save2.dat")), out PlayerData? p, out string? error), error);
        return p!;
    }

    [Fact]
    public void Every_30_seconds_of_play_the_whole_game_is_on_the_disk()
    {
        using var s = new GameSession();
        s.Host.RunSeconds(29);
        // No file yet counts as -1, which passes the check below.
        int before = File.Exists(Path.Combine(s.Folder, "save2.dat")) ? OnDisk(s).totalSecondsPlayed : -1;
        Assert.True(before < 29, "saved " + before);
        s.Host.RunSeconds(2);
        // The save is due at 30 s, so 27 leaves three seconds of slack.
        Assert.True(OnDisk(s).totalSecondsPlayed >= 27, "after 31 s: " + OnDisk(s).totalSecondsPlayed);
        s.Host.RunSeconds(30);
        Assert.True(OnDisk(s).totalSecondsPlayed >= 55, "after 61 s: " + OnDisk(s).totalSecondsPlayed);
    }

    [Theory]
    [InlineData(SaveReason.PaidReward)]
    [InlineData(SaveReason.MapPurchase)]
    [InlineData(SaveReason.NewHighestLevel)]
    public void A_requested_save_is_on_the_disk_at_the_end_of_the_frame(SaveReason reason)
    {
        using var s = new GameSession();
        s.Host.RunSeconds(2);
        s.Game.Coins = 12345;
        SaveSystem.RequestSave(reason);
        s.Host.RunFrame();
        Assert.Equal(12345, OnDisk(s).coins);
    }
}
