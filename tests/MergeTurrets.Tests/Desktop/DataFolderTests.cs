/*
 * Checks which folder the game's data goes to, in falling priority from an explicit folder through
 * XDG_DATA_HOME to HOME, and that resolving it also creates it.
 */
using MergeTurrets.Desktop;

namespace MergeTurrets.Tests.Desktop;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("override", "/xdg", "/home/u", "{temp}/mine")]
    [InlineData("", "/xdg", "/home/u", "/xdg/MergeTurrets")]
    [InlineData("", "relative/xdg", "/home/u", "/home/u/.local/share/MergeTurrets")]
    [InlineData("", "", "/home/u", "/home/u/.local/share/MergeTurrets")]
    public void Folder_follows_data_dir_then_xdg_then_home(string dataDir, string xdg, string home, string expected)
    {
        using var temp = new TempFolder();
        string root = temp.Path;
        // A fake environment with absolute paths moved under the temp folder, so the folders
        // created stay out of the real home. A relative XDG_DATA_HOME is passed unchanged, since
        // the third row expects it to be ignored in favour of HOME.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg.StartsWith('/') ? root + xdg : xdg,
            "HOME" => root + home,
            _ => null,
        };
        string? over = dataDir == "" ? null : Path.Combine(root, "mine");
        string want = expected.StartsWith("{temp}") ? expected.Replace("{temp}", root) : root + expected;

        string folder = DataFolder.Resolve(over, Env);

        Assert.Equal(want, folder);
        Assert.True(Directory.Exists(folder), "the folder is created");
    }
}
