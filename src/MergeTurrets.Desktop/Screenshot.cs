using MergeTurrets.Engine.Services;
using MergeTurrets.Desktop.Rendering;
using Raylib_cs;

namespace MergeTurrets.Desktop;

/// <summary>
/// Saves what has been drawn this frame as a PNG of the window's size. Call it after the frame is
/// drawn and before it is presented (the back buffer is read).
/// </summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        QuadBatch.Flush();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // On a scaled (HiDPI) screen the frame buffer is larger than the window: save window pixels.
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            if (image.Width != width || image.Height != height) Raylib.ImageResize(ref image, width, height);

            string full = Path.GetFullPath(path);
            string temp = full + ".partial.png";
            if (!Raylib.ExportImage(image, temp) || !File.Exists(temp) || new FileInfo(temp).Length == 0)
            {
                try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                Console.Error.WriteLine($"MergeTurrets: the screenshot was not saved: could not write {full}");
                Log.Error($"could not write the screenshot {full}");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            Log.Info($"screenshot {width}x{height} saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"MergeTurrets: the screenshot was not saved: {e.Message}");
            Log.Error($"could not write the screenshot {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
