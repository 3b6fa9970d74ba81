/*
 * Tests moving a save between folders as one line of text. SaveSomething makes a save,
 * ExportedSave.Export turns it into text and Import puts that into another folder, with
 * SaveBackups.ReadGeneration used to compare the files on both sides. Wrap and WithFiles build
 * such text by hand, so that the Refused rows can carry a correct checksum around bad content. The
 * last test takes the same path through the program's command line.
 */
using System.Security.Cryptography;
using System.Text;
using MergeTurrets.Persistence;
using MergeTurrets.SaveTransfer;
using MergeTurrets.Tests.Desktop;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

[Collection(GameStateCollection.Name)]
public sealed class ExportedSaveTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    private static PlayerData Player(double coins) => new() { coins = coins, totalCoinsEarned = coins, map = 0, versionPlayed = "1.12.0" };

    /// <summary>
    /// Writes one JSON record, one binary record and the player file, so an export has both forms
    /// to carry. The reset at the end clears SaveSystem's memory, leaving the files as the only
    /// state.
    /// </summary>
    private void SaveSomething(double coins)
    {
        SaveSystem.SaveDataJson(new MergeTurrets.Board.LastTurretPrice(3, 120), "last_turret_price", "map_0");
        SaveSystem.SaveData(new MergeTurrets.Progression.Progress { amount = coins, targetAmount = 2 * coins, level = 2 }, "Progress");
        SaveSystem.SavePlayer(Player(coins));
        SaveSystem.ResetForTests();
    }

    /// <summary>
    /// The text is the header, the SHA-256 of the archive in hex, a colon, then the archive in
    /// Base64. As the hash is computed from whatever is passed in, bad content gets past the
    /// checksum and must be caught by a later check.
    /// </summary>
    private static string Wrap(byte[] archive) =>
        ExportedSave.Header + Convert.ToHexString(SHA256.HashData(archive)) + ":" + Convert.ToBase64String(archive);

    private static string WithFiles(params (string Path, byte[] Data)[] files) => Wrap(SaveBackups.Archive(files.ToList()));

    private static byte[] PlayerBytes(PlayerData p) => NrbfRecordWriter.Serialize(p);

    [Fact]
    public void An_export_imported_elsewhere_gives_the_same_save_and_drops_files_it_lacks()
    {
        SaveSomething(238.8e9);
        string text = ExportedSave.Export(box.Folder);
        // Read before the import, as the expected list of paths and contents.
        var exported = SaveBackups.ReadGeneration(box.Folder);

        // Another folder with a save of its own, one map more.
        string other = box.File("other");
        Directory.CreateDirectory(other + "/map_3");
        File.WriteAllBytes(other + "/save2.dat", PlayerBytes(Player(1)));
        File.WriteAllText(other + "/map_3/last_turret_price.json", """{"level":1,"value":5}""");
        Assert.Equal(exported.Count, ExportedSave.Import(other, text));

        var imported = SaveBackups.ReadGeneration(other);
        // Contents are compared as Base64 text because tuples compare byte arrays by reference.
        // Equal lists also show that the map_3 file, absent from the export, is gone.
        Assert.Equal(exported.Select(f => (f.Path, Convert.ToBase64String(f.Data))), imported.Select(f => (f.Path, Convert.ToBase64String(f.Data))));
        Assert.Single(Directory.GetFiles(other + "/backups")); // the replaced save is kept
    }

    public static TheoryData<string, string, string> Refused
    {
        get
        {
            byte[] good = PlayerBytes(Player(5));
            string ok = WithFiles(("save2.dat", good));
            // Changes the eighth character from the end, ahead of any padding, to a different
            // Base64 letter. The text still decodes to the same length, so only the checksum can
            // tell.
            string flipped = ok[..^8] + (ok[^8] == 'A' ? 'B' : 'A') + ok[^7..];
            // Each row holds a label, the text to import and a piece of the expected message. Up
            // to the row without a checksum the envelope is wrong; the rows after it have a valid
            // one around a missing file, a bad path or bad values. NaN has its own row because it
            // is not less than zero and would pass a plain test for negatives.
            return new TheoryData<string, string, string>
            {
                { "not an export", "hello", "no header" },
                { "a newer version", "MergeTurretsSave/2:" + ok[ExportedSave.Header.Length..], "newer version" },
                { "a changed character", flipped, "checksum does not match" },
                { "cut short", ok[..(ok.Length / 2 + 1)], "damaged" },
                { "no checksum", ExportedSave.Header + Convert.ToBase64String(SaveBackups.Archive(new() { ("save2.dat", good) })), "checksum" },
                { "no player file", WithFiles(("Progress", NrbfRecordWriter.Serialize(new MergeTurrets.Progression.Progress()))), "no player file" },
                { "a path out of the folder", WithFiles(("save2.dat", good), ("../evil", good)), "not a save file" },
                { "a NaN balance", WithFiles(("save2.dat", PlayerBytes(Player(double.NaN)))), "coins is NaN" },
                { "a negative balance", WithFiles(("save2.dat", PlayerBytes(Player(-1)))), "coins is -1" },
                { "a record of an unknown class", WithFiles(("save2.dat", good), ("Progress", NrbfRecordWriter.Serialize(new Older.Counter()))), "unknown class" },
                { "a negative amount", WithFiles(("save2.dat", good), ("Progress", NrbfRecordWriter.Serialize(new MergeTurrets.Progression.Progress { amount = -3 }))), "amount is -3" },
                { "a cell with unknown keys", WithFiles(("save2.dat", good), ("map_0/grid_0_0.json", Encoding.UTF8.GetBytes("""{"a":1}"""))), "grid_0_0.json" },
                { "not NRBF", WithFiles(("save2.dat", Encoding.UTF8.GetBytes("coins=5"))), "save2.dat" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_import_changes_nothing_and_says_why(string _, string text, string reason)
    {
        SaveSomething(7);
        var before = SaveBackups.ReadGeneration(box.Folder).Select(f => (f.Path, Convert.ToBase64String(f.Data))).ToList();
        // The listing is compared besides the contents, so a leftover file or a new backup also
        // counts as a change.
        string[] listing = box.Listing();

        var e = Assert.Throws<InvalidDataException>(() => ExportedSave.Import(box.Folder, text));
        Assert.Contains(reason, e.Message);
        Assert.Equal(listing, box.Listing());
        Assert.Equal(before, SaveBackups.ReadGeneration(box.Folder).Select(f => (f.Path, Convert.ToBase64String(f.Data))));
    }

    [Fact]
    public void The_command_line_exports_and_imports_and_a_refused_import_exits_1()
    {
        using var temp = new TempFolder();
        // A short headless game makes a real save for the export. The two transfer commands then
        // run without a display, and folder b has had no game played in it.
        var play = DesktopProcess.Run(["--headless", "--frames", "120", "--seed", "1", "--data-dir", temp.File("a")]);
        Assert.Equal(0, play.ExitCode);
        var export = DesktopProcess.Run(["--data-dir", temp.File("a"), "--export-save", temp.File("save.txt")], withoutDisplay: true);
        Assert.True(export.ExitCode == 0, export.StdErr);
        var import = DesktopProcess.Run(["--data-dir", temp.File("b"), "--import-save", temp.File("save.txt")], withoutDisplay: true);
        Assert.True(import.ExitCode == 0, import.StdErr);
        // Equal bytes show that the player file went through the text unchanged.
        Assert.Equal(File.ReadAllBytes(temp.File("a/save2.dat")), File.ReadAllBytes(temp.File("b/save2.dat")));

        // The checksum 00 is far short of the 64 hex digits of a SHA-256. Folder b already holds
        // the imported save, which the refusal must leave as it is.
        File.WriteAllText(temp.File("bad.txt"), "MergeTurretsSave/1:00:AAAA");
        var refused = DesktopProcess.Run(["--data-dir", temp.File("b"), "--import-save", temp.File("bad.txt")], withoutDisplay: true);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("import refused, the save is unchanged", refused.StdErr);
    }
}
