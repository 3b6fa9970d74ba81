namespace MergeTurrets.Engine.Storage;

/// <summary>
/// Finds the game's private storage folder: the --data-dir of the command line when given,
/// else $XDG_DATA_HOME/MergeTurrets, else ~/.local/share/MergeTurrets. The folder is created.
/// </summary>
public static class StorageFolder
{
    public const string AppFolderName = "MergeTurrets";

    public static string Resolve(string? dataDirOverride) => Resolve(dataDirOverride, Environment.GetEnvironmentVariable);

    /// <summary>The same, with the environment supplied by the caller (tests).</summary>
    internal static string Resolve(string? dataDirOverride, Func<string, string?> environment)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            folder = dataDirOverride;
        }
        else
        {
            // Relative values of XDG_DATA_HOME are invalid by the XDG rules and are ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            {
                folder = System.IO.Path.Combine(xdg, AppFolderName);
            }
            else
            {
                string? home = environment("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                folder = System.IO.Path.Combine(home, ".local", "share", AppFolderName);
            }
        }
        folder = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(folder));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
