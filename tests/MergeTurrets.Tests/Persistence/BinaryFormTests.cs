/*
 * Checks the binary save form from three sides: records written by NrbfRecordWriter must come back
 * through NrbfRecordReader, must be readable by the platform's NrbfDecoder, and must be refused
 * when damaged or of another shape. RoundTrip joins writer and reader and is the base of most
 * comparisons, with RecordComparer judging the result. Decode bypasses the project's reader, so a
 * mistake that writer and reader share still shows. Full supplies a record with every field filled
 * for the tests that need edge values. The random tests at the end widen the same checks to
 * generated damage and generated records.
 */
using System.Formats.Nrbf;
using CsCheck;
using MergeTurrets.Persistence;
using PelkoGames;

namespace MergeTurrets.Tests.Persistence;

public class BinaryFormTests
{
    /// <summary>
    /// The reader's error text is the assertion message, so a refused record fails the test with
    /// its reason. The null-forgiving return relies on that assertion having passed first.
    /// </summary>
    private static T RoundTrip<T>(T record) where T : class
    {
        byte[] bytes = NrbfRecordWriter.Serialize(record);
        Assert.True(NrbfRecordReader.TryRead(bytes, out T? back, out string? error), error);
        return back!;
    }

    /// <summary>
    /// The cast states that the root of the data is a class record; an array or a bare string as
    /// root would throw here.
    /// </summary>
    private static ClassRecord Decode(byte[] bytes) => (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

    /// <summary>
    /// Values sit at the ends of their ranges or are easily lost: the smallest positive float,
    /// negative zero, NaN and the infinities, and text outside ASCII. The arrays and lists of
    /// references hold a null beside real entries, so a reader that miscounts nulls puts later
    /// elements in the wrong place. Each call builds new objects, which lets tests compare two
    /// equal but separate records.
    /// </summary>
    private static EveryKind Full() => new()
    {
        i = int.MinValue, f = float.Epsilon, d = double.MaxValue, b = true, l = long.MinValue, s = "硬币 coins",
        step = Step.Last, spot = new Spot { x = -1.5f, y = 2.25f },
        ints = new[] { 1, -2, int.MaxValue }, floats = new[] { float.NaN, float.NegativeInfinity, -0f },
        doubles = new[] { double.Epsilon, -0.0, 1e308, double.PositiveInfinity }, bools = new[] { true, false },
        strings = new[] { "a", null, "" }, spots = new[] { new Spot { x = 1 }, null, new Spot { y = 3 } },
        intList = new() { 5, 6 }, stringList = new() { null, "x" }, spotList = new() { new Spot { x = 9, y = 8 }, null },
    };

    [Fact]
    public void Every_field_kind_survives_a_round_trip()
    {
        EveryKind record = Full();
        RecordComparer.AssertSame(record, RoundTrip(record));
        RecordComparer.AssertSame(new EveryKind(), RoundTrip(new EveryKind()));   // nulls everywhere
    }

    /// <summary>
    /// The Dictionary field is a kind the writer refuses with NotSupportedException, while Spot is
    /// one it can write.
    /// </summary>
    private sealed class Unsaveable { public Dictionary<string, int> map = new() { ["a"] = 1 }; public Spot spot = new() { x = 1 }; }

    [Fact]
    public void A_record_writes_the_same_bytes_whatever_was_written_before_it_on_the_thread()
    {
        // The writer is kept per thread and cleared between records: nothing of one may reach the next.
        byte[] first = NrbfRecordWriter.Serialize(Full());
        // Records of other classes come in between, so that object ids, class metadata or strings
        // kept from them would change the bytes of the last write.
        NrbfRecordWriter.Serialize(new Board());
        NrbfRecordWriter.Serialize(new Chain { value = 1, next = new Chain { value = 2 } });
        // A write that ends in an exception must leave nothing behind either, because the next
        // Serialize on this thread has to give the same bytes as the first.
        Assert.Throws<NotSupportedException>(() => NrbfRecordWriter.Serialize(new Unsaveable()));
        Assert.Equal(first, NrbfRecordWriter.Serialize(Full()));
        RecordComparer.AssertSame(Full(), RoundTrip(Full()));
    }

    [Fact]
    public void The_platform_decoder_reads_every_field_kind_as_the_format_says()
    {
        ClassRecord root = Decode(NrbfRecordWriter.Serialize(Full()));
        // The type is expected without a namespace, as the stored name is what a reader matches
        // against.
        Assert.Equal("EveryKind", root.TypeName.FullName);
        Assert.Equal(
            new[] { "i", "f", "d", "b", "l", "s", "step", "spot", "ints", "floats", "doubles", "bools", "strings", "spots", "intList", "stringList", "spotList" },
            root.MemberNames);
        Assert.Equal(int.MinValue, root.GetInt32("i"));
        Assert.Equal(long.MinValue, root.GetInt64("l"));
        Assert.Equal("硬币 coins", root.GetString("s"));
        // An enum is stored as a class record with the single member value__, so its number is one
        // level down. Step.Last is 3.
        Assert.Equal(3, root.GetClassRecord("step")!.GetInt32("value__"));
        Assert.Equal(2.25f, root.GetClassRecord("spot")!.GetSingle("y"));
        Assert.Equal(new[] { 1, -2, int.MaxValue }, ((SZArrayRecord<int>)root.GetArrayRecord("ints")!).GetArray());
        Assert.Equal(new[] { "a", null, "" }, ((SZArrayRecord<string?>)root.GetArrayRecord("strings")!).GetArray());

        ClassRecord list = root.GetClassRecord("spotList")!;
        // Inside the double brackets the element type is followed by its assembly name, so only
        // the start up to the comma is compared.
        Assert.StartsWith("System.Collections.Generic.List`1[[Spot, ", list.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        // A List is stored as its private fields, and _size says how many entries of _items count.
        // The array may be longer than the list, so the length is checked through _size: here 2,
        // one Spot and one null.
        Assert.Equal(2, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord?>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(9f, ((ClassRecord)items[0]!).GetSingle("x"));
    }

    [Fact]
    public void Player_file_is_a_PelkoGames_PlayerData_with_twelve_members_in_order()
    {
        var player = new PlayerData
        {
            coins = 1234.5, totalFullscreenAdsWatched = 2, totalRewardedAdsWatched = 3, totalCoinsEarned = 1e20,
            totalCoinsSpent = 7, totalSecondsPlayed = 99, currentLevel = 4, lastStartEventSentLevel = -1,
            lastUpdateCall = 1_700_000_000, map = 2, maxUnlockedMap = 3, versionPlayed = "1.12.0",
        };
        // The 22 bytes compared below are one record type byte and four 4-byte numbers, 17 in all,
        // then the library record's type byte 12 and its 4-byte id. Numbers are little-endian, so
        // id 2 reads 2, 0, 0, 0.
        byte[] bytes = NrbfRecordWriter.Serialize(player);

        // Header: record 0, root id 1, header id -1, version 1.0; then the library record, id 2.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0 }, bytes[..22]);
        Assert.Equal(11, bytes[^1]);   // message end

        ClassRecord root = Decode(bytes);
        Assert.Equal("PelkoGames.PlayerData", root.TypeName.FullName);
        // The assembly name is part of the stored data, so it is pinned to this exact text,
        // version included.
        Assert.Equal("MergeTurrets, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", root.TypeName.AssemblyName!.FullName);
        Assert.Equal(
            new[] { "coins", "totalFullscreenAdsWatched", "totalRewardedAdsWatched", "totalCoinsEarned", "totalCoinsSpent", "totalSecondsPlayed", "currentLevel", "lastStartEventSentLevel", "lastUpdateCall", "map", "maxUnlockedMap", "versionPlayed" },
            root.MemberNames);
        Assert.Equal(1234.5, root.GetDouble("coins"));
        Assert.Equal(1e20, root.GetDouble("totalCoinsEarned"));
        Assert.Equal(-1, root.GetInt32("lastStartEventSentLevel"));
        Assert.Equal("1.12.0", root.GetString("versionPlayed"));
        RecordComparer.AssertSame(player, RoundTrip(player));
    }

    [Fact]
    public void Class_names_keep_the_framework_namespace_and_drop_any_other()
    {
        Assert.Equal("PelkoGames.FrameworkRecord", Decode(NrbfRecordWriter.Serialize(new FrameworkRecord())).TypeName.FullName);
        Assert.Equal("Board", Decode(NrbfRecordWriter.Serialize(new Board())).TypeName.FullName);
    }

    [Fact]
    public void Many_objects_of_one_class_share_their_metadata_and_read_back()
    {
        var board = new Board { createdTurretCount = 3, maxTurretLevel = 5 };
        // Levels run from 0 to 6 and the two ids alternate, so the 40 pieces repeat both class and
        // strings. Each position differs, which exposes a piece that is read back with another's
        // Spot.
        for (int i = 0; i < 40; i++) board.turretGOs.Add(new Piece { level = i % 7, id = i % 2 == 0 ? "a" : "0", pos = new Spot { x = i, y = -i } });
        RecordComparer.AssertSame(board, RoundTrip(board));
    }

    [Fact]
    public void Shared_and_cyclic_references_read_back_with_the_same_shape()
    {
        // One instance sits in three places. Assert.Same then looks at identity, since three equal
        // copies would pass a comparison of values.
        var shared = new Spot { x = 1, y = 2 };
        var back = RoundTrip(new EveryKind { spot = shared, spots = new[] { shared, shared } });
        Assert.Same(back.spot, back.spots![0]);
        Assert.Same(back.spots[0], back.spots[1]);

        var ring = new Chain { value = 1, next = new Chain { value = 2 } };
        // The chain now runs 1, 2, 1 without end. Writer and reader must go by object identity
        // here, as following next blindly would never finish.
        ring.next.next = ring;
        Chain loop = RoundTrip(ring);
        Assert.Equal(2, loop.next!.value);
        Assert.Same(loop, loop.next.next);
    }

    [Fact]
    public void A_missing_member_is_damage_unless_added_later_and_extra_members_are_ignored()
    {
        // Same class names, other shapes: a record whose members were renamed (one flipped bit
        // does it) must not read as a record of zeros.
        byte[] older = NrbfRecordWriter.Serialize(new Older.Counter { other = 5 });
        Assert.False(NrbfRecordReader.TryRead(older, out Counter? _, out string? error));
        Assert.Contains("member count", error);

        // The older shape lacks the member named added, yet the read succeeds and gives 7 for it,
        // not 0. Compare Counter above, where an absent count is damage.
        byte[] beforeTheField = NrbfRecordWriter.Serialize(new Older.Grown { a = 3 });
        Assert.True(NrbfRecordReader.TryRead(beforeTheField, out Grown? grown, out error), error);
        Assert.Equal((3, 7), (grown!.a, grown.added));

        // The extra member is itself an object with x = 1. The reader has to pass over it whole
        // without letting that inner x replace the outer 4.
        byte[] newer = NrbfRecordWriter.Serialize(new Older.Spot { x = 4, y = 5, extra = new Spot { x = 1 } });
        Assert.True(NrbfRecordReader.TryRead(newer, out Spot? spot, out error), error);
        Assert.Equal((4f, 5f), (spot!.x, spot.y));
    }

    [Fact]
    public void A_one_bit_change_of_the_player_file_is_refused_or_never_reads_a_member_as_missing()
    {
        // A flipped bit in a member's name once read as a player with 0 coins and no warning; now
        // the member is missing and the file is damage. Every figure here has two or more bits
        // set, so no flip inside a number can bring it to the value a missing member gets.
        var p = new PlayerData
        {
            coins = 238.8e9, totalFullscreenAdsWatched = 3, totalRewardedAdsWatched = 5, totalCoinsEarned = 300e9, totalCoinsSpent = 61e9,
            totalSecondsPlayed = 5000, currentLevel = 40, lastStartEventSentLevel = 36, lastUpdateCall = 12, map = 3, maxUnlockedMap = 3, versionPlayed = "1.12.0",
        };
        byte[] good = NrbfRecordWriter.Serialize(p);
        var fields = typeof(PlayerData).GetFields();
        var wrong = new List<string>();
        // One bit is changed at a time, over all bytes of the file, and each trial starts from a
        // new copy of the good bytes.
        for (int i = 0; i < good.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] bad = (byte[])good.Clone();
                bad[i] ^= (byte)(1 << bit);
                // Refusal is a good outcome, so only the copies that still read are examined. A
                // flip inside a number may well read, with a changed value.
                if (!NrbfRecordReader.TryRead(bad, out PlayerData? r, out _)) continue;
                // GetValue returns boxed values, so 0 matches an int and 0.0 a double. With map =
                // 3, binary 11, a single flip can give 2 or 1 but not 0, so a zero here means a
                // lost member.
                foreach (var f in fields)
                    if (f.GetValue(r) is null or 0 or 0.0) wrong.Add("byte " + i + " bit " + bit + ": " + f.Name + " read as missing");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Record_of_another_class_is_refused()
    {
        // Spot data is valid in itself. Only the class asked for differs, and the error has to
        // name the class that was found.
        byte[] bytes = NrbfRecordWriter.Serialize(new Spot());
        Assert.False(NrbfRecordReader.TryRead(bytes, out Counter? _, out string? error));
        Assert.Contains("Spot", error);
    }

    [Fact]
    public void Damaged_data_never_throws_from_the_reader()
    {
        byte[] good = NrbfRecordWriter.Serialize(Full());
        // The cut runs from 0, an empty input, to the full length, where nothing is removed.
        // Between one and four bytes are overwritten at positions inside the good data.
        Gen<byte[]> damaged =
            from cut in Gen.Int[0, good.Length]
            from flips in Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte).Array[1, 4]
            select Damage(good, cut, flips);
        damaged.Sample(bytes =>
        {
            // Damage may hit only a number and still leave a readable record, so success is
            // allowed. The rule is that success comes with a record and failure with an error; an
            // exception fails the sample.
            bool ok = NrbfRecordReader.TryRead(bytes, out EveryKind? record, out string? error);
            Assert.True(ok ? record is not null : error is not null);
        }, iter: 2000);
    }

    /// <summary>
    /// Bytes are overwritten before the cut, so each position is valid for the full copy; changes
    /// beyond the cut are simply lost. The clone matters because all samples start from the same
    /// good array.
    /// </summary>
    private static byte[] Damage(byte[] good, int cut, (int At, byte Value)[] flips)
    {
        byte[] copy = (byte[])good.Clone();
        foreach (var (at, value) in flips) copy[at] = value;
        return copy[..cut];
    }

    [Fact]
    public void Random_records_survive_the_writer_and_reader()
    {
        // The characters end at 9fff, below the surrogates that start at d800. A lone surrogate
        // has no UTF-8 encoding and could not come back unchanged. About one string in five is
        // null.
        Gen<string?> text = Gen.String[Gen.Char['\u0020', '\u9fff'], 0, 12].Null(0.2);
        Gen<Spot?> spot = Gen.Select(Gen.Float, Gen.Float, (x, y) => new Spot { x = x, y = y }).Null(0.2);
        // Whole arrays and lists are null about one time in ten, and may also be empty, so null
        // and empty must stay distinct. The number 0 to 3 is cast to Step, whose Last is 3.
        Gen<EveryKind> gen =
            from scalars in Gen.Select(Gen.Int, Gen.Float, Gen.Double, Gen.Bool, Gen.Long, text, Gen.Int[0, 3])
            from one in spot
            from arrays in Gen.Select(Gen.Int.Array[0, 6].Null(0.1), Gen.Float.Array[0, 6].Null(0.1), Gen.Double.Array[0, 6].Null(0.1), Gen.Bool.Array[0, 4].Null(0.1), text.Array[0, 4].Null(0.1), spot.Array[0, 4].Null(0.1))
            from lists in Gen.Select(Gen.Int.List[0, 6].Null(0.1), text.List[0, 4].Null(0.1), spot.List[0, 4].Null(0.1))
            select new EveryKind
            {
                i = scalars.Item1, f = scalars.Item2, d = scalars.Item3, b = scalars.Item4, l = scalars.Item5, s = scalars.Item6,
                step = (Step)scalars.Item7, spot = one,
                ints = arrays.Item1, floats = arrays.Item2, doubles = arrays.Item3, bools = arrays.Item4, strings = arrays.Item5, spots = arrays.Item6,
                intList = lists.Item1, stringList = lists.Item2, spotList = lists.Item3,
            };
        gen.Sample(record => RecordComparer.AssertSame(record, RoundTrip(record)), iter: 500);
    }
}
