namespace MergeTurrets.Tests.Board;

/// <summary>A storage folder that outlives one game session, so a second launch finds its saves.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-board-" + Guid.NewGuid().ToString("N"));

    public TempFolder() { Directory.CreateDirectory(Path); }

    public string File(params string[] parts) => System.IO.Path.Combine(Path, System.IO.Path.Combine(parts));

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
