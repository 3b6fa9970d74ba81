/*
 * Sends keys to a running game session and checks what they change: the pause with its veil, time
 * scale and audio, the sound setting with its toast, and the player file on disk. Each test builds
 * its own GameSession and runs three frames before the first key. Keys then go through Press,
 * which ends with a frame so that the assertions see the effect.
 */
using MergeTurrets.Engine.Input;
using MergeTurrets.Tests.Core;
using MergeTurrets.UI;

namespace MergeTurrets.Tests.UI;

[Collection(GameStateCollection.Name)]
public class KeyCommandTests
{
    /// <summary>
    /// The held key goes down before the tap and is up again before the frame runs, so a chord such
    /// as Ctrl+S has to be recognised from the keys down at the tap.
    /// </summary>
    private static void Press(GameSession s, Key key, Key? held = null)
    {
        if (held is { } h) s.Host.SetKey(h, true);
        s.Host.TapKey(key);
        if (held is { } h2) s.Host.SetKey(h2, false);
        s.Host.RunFrame();
    }

    [Fact]
    public void Space_pauses_the_game_under_a_veil_and_the_next_key_or_click_ends_it()
    {
        using var s = new GameSession();
        s.Host.RunFrames(3);
        var pause = PauseOverlay.Instance!;

        Press(s, Key.Space);
        Assert.True(pause.IsPaused);
        Assert.True(pause.veil!.ActiveSelf);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(s.World.Audio.Paused);
        // Thirty frames at time scale 0 must add nothing at all, hence the exact comparison
        // without a tolerance.
        double gameTime = s.World.Time.Time;
        s.Host.RunFrames(30);
        Assert.Equal(gameTime, s.World.Time.Time);

        // The screenshot key leaves the pause on; any other key ends it.
        Press(s, Key.F12);
        Assert.True(pause.IsPaused);
        Press(s, Key.Other);
        Assert.False(pause.IsPaused);
        Assert.False(pause.veil.ActiveSelf);
        Assert.Equal(1f, s.World.Time.TimeScale);
        // Ending the pause hands the audio back to the sound setting: it plays again only if sound
        // is on, and stays paused for a muted player.
        Assert.Equal(!s.Game.SoundOn, s.World.Audio.Paused);

        Press(s, Key.Space);
        Assert.True(pause.IsPaused);
        s.Host.Tap(new System.Numerics.Vector2(270, 480));
        s.Host.RunFrame();
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void M_mutes_and_unmutes_and_is_kept()
    {
        using var s = new GameSession();
        s.Host.RunFrames(3);
        Assert.True(s.Game.SoundOn);
        Press(s, Key.M);
        Assert.False(s.Game.SoundOn);
        Assert.True(s.World.Audio.Paused);
        Assert.Equal(KeyCommands.SoundOffText, Toast.Instance!.Current);
        Press(s, Key.M);
        Assert.True(s.Game.SoundOn);
        Assert.Equal(KeyCommands.SoundOnText, Toast.Instance.Current);
    }

    [Fact]
    public void Ctrl_S_writes_the_player_file_now_and_says_so_while_S_alone_does_nothing()
    {
        using var s = new GameSession();
        s.Host.RunFrames(3);
        string player = Path.Combine(s.Folder, "save2.dat");
        // With any earlier file gone, its existence proves a write: first that S alone makes none,
        // then that the chord does, without waiting for a quit.
        if (File.Exists(player)) File.Delete(player);
        Press(s, Key.S);
        Assert.False(File.Exists(player));
        Press(s, Key.S, held: Key.LeftControl);
        Assert.True(File.Exists(player));
        Assert.Equal(KeyCommands.Saved, Toast.Instance!.Current);
    }
}
