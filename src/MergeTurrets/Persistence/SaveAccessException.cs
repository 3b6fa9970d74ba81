namespace PelkoGames;

/// <summary>
/// A save file exists that the game may not read (its permissions). That is not damage: nothing
/// may be moved or replaced, so the game stops and names the file.
/// </summary>
public sealed class SaveAccessException(string path, string reason)
    : Exception("cannot read the save file " + MergeTurrets.Engine.Storage.SafeFile.Quote(path) + ": " + reason)
{
    public string FilePath { get; } = path;
}
