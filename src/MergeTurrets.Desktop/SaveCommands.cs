/*
 * Carries a save between the data folder and a given file, leaving the work to ExportedSave and
 * turning its file count or exception into one console line and an exit code. Export is checked
 * first and returns either way, so import runs only when no export was asked for.
 */
using MergeTurrets.SaveTransfer;

namespace MergeTurrets.Desktop;

/// <summary>--export-save FILE and --import-save FILE: one line on stdout when done, or on stderr with the reason and exit 1.</summary>
public static class SaveCommands
{
    /// <summary>
    /// ImportSave must be set whenever ExportSave is null; nothing here checks it.
    /// </summary>
    public static int Run(DesktopOptions options, string dataDir)
    {
        if (options.ExportSave is { } exportTo)
        {
            try
            {
                // Resolved inside the try so that a malformed path, an ArgumentException, is
                // reported and gives 1.
                int files = ExportedSave.ExportTo(dataDir, Path.GetFullPath(exportTo));
                Console.WriteLine($"MergeTurrets: exported the save ({files} files) of {dataDir} to {Path.GetFullPath(exportTo)}");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Console.Error.WriteLine($"MergeTurrets: the save was not exported: {e.Message}");
                return 1;
            }
        }

        string importFrom = Path.GetFullPath(options.ImportSave!);
        try
        {
            int files = ExportedSave.ImportFrom(dataDir, importFrom);
            Console.WriteLine($"MergeTurrets: imported the save ({files} files) from {importFrom} into {dataDir}; the replaced save is kept in its backups folder");
            return 0;
        }
        catch (InvalidDataException e)
        {
            // InvalidDataException is not an IOException, so it needs its own catch.
            Console.Error.WriteLine($"MergeTurrets: import refused, the save is unchanged: {importFrom}: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MergeTurrets: import failed, the save is unchanged: {e.Message}");
            return 1;
        }
    }
}
