using System.Text.Json;
using System.Text.Json.Serialization;
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Desktop;

/// <summary>
/// The window's size, position and fullscreen state, kept between runs in window.json in the data
/// folder. A missing or unreadable file, or values out of reason, give the defaults (logged).
/// </summary>
public sealed record WindowState
{
    public const string FileName = "window.json";

    /// <summary>The smallest window in which every text of the game stays readable.</summary>
    public const int MinWidth = 360;
    public const int MinHeight = 640;
    /// <summary>Larger than any screen: a size past it is a damaged file.</summary>
    public const int MaxSide = 16384;

    public int Width { get; init; } = DesktopHost.DefaultWidth;
    public int Height { get; init; } = DesktopHost.DefaultHeight;
    /// <summary>Top-left corner on the desktop; null lets the window system place it.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool Fullscreen { get; init; }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public static WindowState Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new WindowState();
        try
        {
            var state = JsonSerializer.Deserialize<WindowState>(File.ReadAllBytes(path), Json);
            if (state is null) throw new JsonException("empty");
            return state.Checked();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"window size not read from {path} ({e.Message}); using the default size");
            return new WindowState();
        }
    }

    /// <summary>Sizes held between the minimum and reason, positions kept only when plausible.</summary>
    public WindowState Checked()
    {
        bool sizeOk = Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide;
        bool placeOk = X is null or (> -MaxSide and < MaxSide) && Y is null or (> -MaxSide and < MaxSide);
        if (sizeOk && placeOk) return this;
        Log.Warning($"window size {Width}x{Height} at {X},{Y} out of range; using the default size");
        return new WindowState { Fullscreen = Fullscreen };
    }

    public void Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window size not kept in {path}: {e.Message}");
        }
    }
}
