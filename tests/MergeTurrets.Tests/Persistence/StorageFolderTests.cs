/*
 * Checks which data folder is resolved from an override and two environment variables, which are
 * passed in as a lookup so the real environment plays no part.
 */
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Tests.Persistence;

public sealed class StorageFolderTests : IDisposable
{
    private readonly string root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises a kind of IOException too, so cleanup does not fail the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("override", "xdg", "home", "override")]
    [InlineData(null, "xdg", "home", "xdg/MergeTurrets")]
    [InlineData(null, null, "home", "home/.local/share/MergeTurrets")]
    [InlineData(null, "", "home", "home/.local/share/MergeTurrets")]
    [InlineData(null, "relative", "home", "home/.local/share/MergeTurrets")]
    public void The_folder_is_the_override_else_XDG_data_home_else_the_home_default(string? dataDir, string? xdg, string home, string expected)
    {
        // Null, empty and "relative" pass through unchanged; other names become absolute paths
        // under root. A relative XDG value must be ignored, so that case ends in the home default.
        string? Rooted(string? p) => p is null or "" or "relative" ? p : System.IO.Path.Combine(root, p);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Rooted(xdg), ["HOME"] = Rooted(home) };

        string folder = StorageFolder.Resolve(Rooted(dataDir), name => env.GetValueOrDefault(name));

        Assert.Equal(System.IO.Path.Combine(root, expected), folder);
        Assert.True(Directory.Exists(folder));
    }
}
