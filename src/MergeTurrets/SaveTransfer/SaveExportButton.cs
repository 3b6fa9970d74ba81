using System.Globalization;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Services;
using MergeTurrets.Platform;
using MergeTurrets.UI;
using PelkoGames;

namespace MergeTurrets.SaveTransfer;

/// <summary>
/// The options drawer's "导出存档" row: saves the game, waits for the disk, and writes the export
/// text to "save-export-&lt;UTC time&gt;.txt" in the data folder (the log names the file; a toast
/// says whether it worked). Importing
/// goes through the command line (--import-save), before the game starts.
/// </summary>
public sealed class SaveExportButton : Behaviour
{
    public const string Label = "导出存档";
    public const string Exported = "存档已导出";
    public const string NotExported = "导出失败";

    /// <summary>The file the last export wrote, or null.</summary>
    public string? LastExport { get; private set; }

    protected override void Start() => UIManager.Instance?.Options.AddButton(Label, ExportSave);

    public void ExportSave()
    {
        GameManager.Instance?.SavePlayer();
        if (!SaveSystem.WaitForWrites() || SaveSystem.LastSaveError is { } error)
        {
            Log.Error("Save not exported: the game could not be saved first (" + (SaveSystem.LastSaveError ?? "the disk is stuck") + ")");
            Toast.Instance?.Show(NotExported);
            return;
        }
        string root = GameServices.PersistentDataPath;
        string file = Path.Combine(root, "save-export-" + GameServices.Clock.UtcNow.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            int count = ExportedSave.ExportTo(root, file);
            LastExport = file;
            Log.Info("Save exported (" + count + " files) to " + Engine.Storage.SafeFile.Quote(file));
            Toast.Instance?.Show(Exported);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Save not exported to " + Engine.Storage.SafeFile.Quote(file) + ": " + e.Message);
            Toast.Instance?.Show(NotExported);
        }
    }
}
