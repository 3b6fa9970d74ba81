/*
 * Tests deferred saves in both forms, binary and JSON, by running each theory once per value of
 * Forms. SaveLater, Load and ReadFile hide the form from the test bodies; Load goes through
 * SaveSystem and its cache, while ReadFile decodes the file itself and so shows what a flush
 * really wrote. The tests share the path map_0/rec and keep changing one live Counter between
 * saves. The first later save of a path is stored at once, so a second one is needed to reach the
 * deferred state.
 */
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

/// <summary>
/// Records saved "later" (on every paid ball): the cache must still give the newest record to
/// any load and any flush, and a plain save or a delete of the same path must win over it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SaveLaterTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    public static TheoryData<bool> Forms => new() { false, true };

    private static void SaveLater(Counter c, bool json)
    {
        if (json) SaveSystem.SaveDataJsonLater(c, "rec", "map_0");
        else SaveSystem.SaveDataLater(c, "rec", "map_0");
    }

    private static Counter? Load(bool json) =>
        json ? SaveSystem.LoadDataJson<Counter>("rec", "map_0") : SaveSystem.LoadData<Counter>("rec", "map_0");

    private string FilePath(bool json) => box.File(json ? "map_0/rec.json" : "map_0/rec");

    /// <summary>
    /// Returns null when the bytes do not decode as a Counter; a missing file throws instead.
    /// </summary>
    private static Counter? ReadFile(string path, bool json)
    {
        if (json) return JsonRecordForm.TryDeserialize(File.ReadAllText(path), out Counter? j, out _) ? j : null;
        return NrbfRecordReader.TryRead(File.ReadAllBytes(path), out Counter? b, out _) ? b : null;
    }

    [Theory, MemberData(nameof(Forms))]
    public void A_load_and_a_flush_see_the_record_as_it_stood_at_its_last_save(bool json)
    {
        var live = new Counter { count = 1 };
        SaveLater(live, json);
        Assert.Contains(SaveSystem.Path("map_0", json ? "rec.json" : "rec"), SaveSystem.cache.Keys); // the first save is stored at once
        live.count = 2;
        SaveLater(live, json);
        // No flush has run yet, so the 2 must come from the pending save and not from the 1 stored
        // first.
        Assert.Equal(2, Load(json)!.count);

        live.count = 3;
        SaveLater(live, json);
        SaveSystem.SaveCache();
        Assert.Equal(3, ReadFile(FilePath(json), json)!.count);
        Assert.Equal(3, Load(json)!.count);
    }

    [Theory, MemberData(nameof(Forms))]
    public void A_plain_save_after_a_later_one_is_what_stays(bool json)
    {
        var live = new Counter { count = 1 };
        SaveLater(live, json);
        live.count = 2;
        SaveLater(live, json);
        var other = new Counter { count = 9 };
        if (json) SaveSystem.SaveDataJson(other, "rec", "map_0"); else SaveSystem.SaveData(other, "rec", "map_0");
        live.count = 5; // the live object is no longer the saved one
        SaveSystem.SaveCache();
        Assert.Equal(9, ReadFile(FilePath(json), json)!.count);
        Assert.Equal(9, Load(json)!.count);
    }

    [Theory, MemberData(nameof(Forms))]
    public void A_delete_drops_the_pending_save(bool json)
    {
        var live = new Counter { count = 1 };
        SaveLater(live, json);
        // The second call leaves a save pending, which the delete has to drop along with the
        // stored entry.
        SaveLater(live, json);
        if (json) SaveSystem.Delete("rec", "map_0"); else SaveSystem.DeleteBinary("rec", "map_0");
        SaveSystem.SaveCache();
        // A pending save that outlived the delete would have been written back by the flush just
        // above.
        Assert.False(File.Exists(FilePath(json)));
        Assert.Null(Load(json));
    }

    [Theory, MemberData(nameof(Forms))]
    public void Saving_again_allocates_nothing(bool json)
    {
        var live = new Counter { count = 1 };
        // Two saves before measuring keep the one-time cost of the first store and of entering the
        // deferred state out of the count.
        SaveLater(live, json);
        SaveLater(live, json);
        // The counter covers this thread only, so work on other threads does not disturb the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { live.count = i; SaveLater(live, json); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(99, Load(json)!.count);
    }
}
