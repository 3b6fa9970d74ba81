/*
 * Exercises PreferenceStore, a key-value store for ints, floats and strings that keeps changes in
 * memory until Save. Tests call Open more than once on the same folder, so a later store sees only
 * what an earlier one wrote to disk. The manual clock fixes the time stamp in the name given to an
 * unreadable file.
 */
using MergeTurrets.Engine.Services;
using MergeTurrets.Engine.Storage;

namespace MergeTurrets.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the folder does not exist until Save or a test creates it.
    /// </summary>
    private readonly string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mt-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new(new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.Zero));

    public void Dispose()
    {
        // A test that never saved has no folder, and the resulting DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private PreferenceStore Open() => new(folder, clock);

    [Fact]
    public void Values_survive_a_save_and_reopen()
    {
        PreferenceStore prefs = Open();
        prefs.SetInt("SoundOn", 0);
        prefs.SetInt("LevelOfAddGunTurretKey", 7);
        prefs.SetFloat("Volume", 0.1f);
        prefs.SetFloat("Odd", float.NaN);
        prefs.SetString("Name", "玩家 \"one\"");
        prefs.SetInt("Gone", 1);
        prefs.DeleteKey("Gone");
        Assert.True(prefs.Save());

        PreferenceStore again = Open();
        // The default of 1 differs from the stored 0, so a lost key would show.
        Assert.Equal(0, again.GetInt("SoundOn", 1));
        Assert.Equal(7, again.GetInt("LevelOfAddGunTurretKey"));
        Assert.Equal(0.1f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal("玩家 \"one\"", again.GetString("Name"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(1, again.GetInt("VibrationOn", 1));
    }

    [Fact]
    public void A_key_holds_one_kind_and_other_kinds_read_as_the_default()
    {
        PreferenceStore prefs = Open();
        prefs.SetInt("k", 3);
        // The int 3 is not converted to 3f; the caller's default comes back.
        Assert.Equal(-1f, prefs.GetFloat("k", -1f));
        // Setting a string replaces the int under the same key, so GetInt then returns 9 and not
        // 3.
        prefs.SetString("k", "x");
        Assert.Equal(9, prefs.GetInt("k", 9));
        Assert.Equal("x", prefs.GetString("k"));
        Assert.True(prefs.HasKey("k"));
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_Save()
    {
        Open().SetInt("TutorialOver1.7", 1);
        Assert.False(Open().HasKey("TutorialOver1.7"));
    }

    /// <summary>
    /// The cases are an empty file, JSON cut short, a value of the wrong type, and an array where
    /// an object is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"SoundOn\":")]
    [InlineData("{\"ints\":{\"SoundOn\":\"yes\"}}")]
    [InlineData("[]")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(folder);
        string path = System.IO.Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var lines = new List<string>();
        // Sinks receive lines from the whole process, so only those naming this folder are kept,
        // under a lock in case they come from other threads.
        Action<LogLevel, string> sink = (_, l) => { if (l.Contains(folder, StringComparison.Ordinal)) lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try
        {
            PreferenceStore prefs = Open();
            Assert.False(prefs.HasKey("SoundOn"));
            prefs.SetInt("SoundOn", 1);
            prefs.Save();
        }
        finally { Log.RemoveSink(sink); }
        Assert.Single(lines);
        // The suffix is the manual clock's 2024-01-02 03:04:05; the later Save left this copy
        // untouched.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-20240102-030405"));
        Assert.Equal(1, Open().GetInt("SoundOn"));
    }
}
