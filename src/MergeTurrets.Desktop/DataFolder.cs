namespace MergeTurrets.Desktop;

/// <summary>
/// The private storage folder: --data-dir when given, else $XDG_DATA_HOME/MergeTurrets (when
/// that is an absolute path, as the XDG rules require), else ~/.local/share/MergeTurrets.
/// The folder is created.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "MergeTurrets";

    public static string Resolve(string? dataDirOverride) => Resolve(dataDirOverride, Environment.GetEnvironmentVariable);

    public static string Resolve(string? dataDirOverride, Func<string, string?> environment)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            folder = dataDirOverride;
        }
        else
        {
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                folder = Path.Combine(xdg, AppFolderName);
            }
            else
            {
                string? home = environment("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                folder = Path.Combine(home, ".local", "share", AppFolderName);
            }
        }
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
