/*
 * Checks the JSON save form of JsonRecordForm: its exact text, what it tolerates and what it
 * refuses. RoundTrip serializes a record and reads it back for the comparisons with
 * RecordComparer, while the other tests compare or parse literal text, which shows errors that the
 * two directions would cancel out.
 */
using CsCheck;
using MergeTurrets.Persistence;

namespace MergeTurrets.Tests.Persistence;

public class JsonFormTests
{
    /// <summary>
    /// On failure the message holds both the reason and the text, which is needed to repeat a
    /// randomly found case.
    /// </summary>
    private static T RoundTrip<T>(T record) where T : class
    {
        string text = JsonRecordForm.Serialize(record);
        Assert.True(JsonRecordForm.TryDeserialize(text, out T? back, out string? error), error + " in " + text);
        return back!;
    }

    [Fact]
    public void Records_are_compact_with_field_names_in_declaration_order()
    {
        var board = new Board { createdTurretCount = 2, maxTurretLevel = 1 };
        board.turretGOs.Add(new Piece { level = 1, id = "a", pos = new Spot { x = 0.5f, y = -2 } });
        Assert.Equal(
            """{"turretGOs":[{"level":1,"id":"a","pos":{"x":0.5,"y":-2}}],"createdTurretCount":2,"maxTurretLevel":1}""",
            JsonRecordForm.Serialize(board));
    }

    [Fact]
    public void Properties_and_non_serialized_fields_are_not_part_of_the_record()
    {
        Assert.Equal("""{"level":3}""", JsonRecordForm.Serialize(new WithProperty { level = 3, scratch = 9 }));
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_missing_keys_keep_initial_values()
    {
        // The unknown value is an array with an object inside, so skipping it must take in the
        // whole nested value before count is read. The absent label keeps its initial "start" and
        // is not set to null.
        Assert.True(JsonRecordForm.TryDeserialize("""{"extra":[1,{"a":2}],"count":5}""", out Counter? c, out _));
        Assert.Equal(5, c!.count);
        Assert.Equal("start", c.label);
    }

    [Fact]
    public void Non_finite_numbers_are_written_as_named_strings_and_read_back()
    {
        // JSON has no number for NaN or the infinities, so they are written as strings. The values
        // cover a double, a float and an array element.
        var record = new EveryKind { d = double.NaN, f = float.PositiveInfinity, doubles = new[] { double.NegativeInfinity } };
        string text = JsonRecordForm.Serialize(record);
        Assert.Contains("\"d\":\"NaN\"", text);
        Assert.Contains("\"f\":\"Infinity\"", text);
        Assert.Contains("\"-Infinity\"", text);
        RecordComparer.AssertSame(record, RoundTrip(record));
    }

    /// <summary>
    /// Covers empty text, valid JSON that is not an object, values of the wrong type, a fraction
    /// for an integer and an object cut off before its end. Each needs a non-empty error besides
    /// the refusal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"count":"five"}""")]
    [InlineData("""{"count":1.5}""")]
    [InlineData("""{"count":1""")]
    [InlineData("""{"label":12}""")]
    public void Text_that_is_not_a_record_of_the_class_is_refused(string text)
    {
        Assert.False(JsonRecordForm.TryDeserialize(text, out Counter? _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Random_records_survive_exactly()
    {
        // Stops below the surrogates at d800, since a lone one would not survive encoding.
        Gen<string?> text = Gen.String[Gen.Char['\u0020', '\u9fff'], 0, 12].Null(0.2);
        Gen<Spot?> spot = Gen.Select(Gen.Float, Gen.Float, (x, y) => new Spot { x = x, y = y }).Null(0.2);
        Gen<EveryKind> gen =
            from scalars in Gen.Select(Gen.Int, Gen.Float, Gen.Double, Gen.Bool, Gen.Long, text, Gen.Int[0, 3])
            from one in spot
            from arrays in Gen.Select(Gen.Double.Array[0, 6].Null(0.1), Gen.Float.Array[0, 6].Null(0.1), spot.Array[0, 4].Null(0.1))
            from lists in Gen.Select(Gen.Int.List[0, 6].Null(0.1), text.List[0, 4].Null(0.1))
            select new EveryKind
            {
                i = scalars.Item1, f = scalars.Item2, d = scalars.Item3, b = scalars.Item4, l = scalars.Item5, s = scalars.Item6,
                step = (Step)scalars.Item7, spot = one, doubles = arrays.Item1, floats = arrays.Item2, spots = arrays.Item3,
                intList = lists.Item1, stringList = lists.Item2,
            };
        // Fields that the generator doesn't set, such as ints and bools, keep their initial values
        // and are compared too.
        gen.Sample(record => RecordComparer.AssertSame(record, RoundTrip(record)), iter: 500);
    }
}
