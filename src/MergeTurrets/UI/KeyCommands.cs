using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Input;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.UI;

/// <summary>
/// The game's keys: M mutes and unmutes, Ctrl+S saves now and says whether it worked, Space
/// pauses. The window's own keys (fullscreen, screenshot) are the desktop host's. While paused,
/// the pause takes every key.
/// </summary>
public sealed class KeyCommands : Behaviour
{
    /// <summary>Every key the game and its window answer, as the options drawer and --help list them.</summary>
    public static readonly (string keys, string what)[] Help =
    {
        ("Esc", "关闭弹窗、面板或设置"),
        ("Space", "暂停 / 继续"),
        ("M", "静音 / 取消静音"),
        ("F11 / Alt+Enter", "全屏 / 窗口"),
        ("Ctrl+S", "立即保存"),
        ("F12", "截图（存入数据文件夹）"),
    };

    /// <summary>The same keys for the command line's help, which is in English.</summary>
    public static readonly (string keys, string what)[] HelpInEnglish =
    {
        ("Esc", "close the open popup, panel or options drawer"),
        ("Space", "pause; any key or click goes on"),
        ("M", "mute / unmute"),
        ("F11, Alt+Enter", "fullscreen / window"),
        ("Ctrl+S", "save now"),
        ("F12", "screenshot into the data folder"),
    };

    public const string Saved = "已保存";
    public const string SaveFailed = "保存失败";
    public const string SoundOnText = "声音：开";
    public const string SoundOffText = "声音：关";

    protected override void Start()
    {
        if (UIManager.Instance?.Options is { } drawer) DesktopOptionRows.AddTo(drawer);
    }

    protected override void Update()
    {
        var keys = World.Input;
        if (PauseOverlay.Instance is { IsPaused: true }) return;

        if (keys.GetKeyDown(Key.Space)) PauseOverlay.Instance?.Pause();
        else if (keys.GetKeyDown(Key.M)) ToggleSound();
        else if (keys.GetKeyDown(Key.S) && keys.Control) SaveNow();
    }

    private static void ToggleSound()
    {
        var game = GameManager.Instance;
        if (game is null) return;
        game.SoundOn = !game.SoundOn;
        Toast.Instance?.Show(game.SoundOn ? SoundOnText : SoundOffText);
    }

    /// <summary>Writes the player file and every changed record, waits for the disk, and tells the truth about it.</summary>
    public static bool SaveNow()
    {
        var game = GameManager.Instance;
        if (game is null) return false;
        long failuresBefore = SaveSystem.WriteFailures;
        game.SavePlayer();
        bool ok = SaveSystem.WaitForWrites() && SaveSystem.WriteFailures == failuresBefore && SaveSystem.LastSaveError is null;
        Toast.Instance?.Show(ok ? Saved : SaveFailed);
        return ok;
    }
}
