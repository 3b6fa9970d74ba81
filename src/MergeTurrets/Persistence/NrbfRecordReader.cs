/*
 * Rebuilds an object graph by walking the fields of the expected class rather than the payload.
 * TryRead decodes the bytes and hands the root to ReadClass, which has ReadField convert each raw
 * value by its kind; nested classes, arrays and lists lead back into ReadClass. One dictionary,
 * keyed by record id, travels through the whole read so that shared and circular references land
 * on the same instance. The helpers report bad data by throwing, and TryRead turns that into false
 * with a reason.
 */
using System.Collections;
using System.Formats.Nrbf;

namespace MergeTurrets.Persistence;

/// <summary>
/// Reads a record from MS-NRBF bytes with the platform's safe decoder, which never creates
/// types named in the data: the records it yields are mapped onto the class we expect, by
/// member name. Members the data has and the class lacks are ignored; fields the data lacks keep
/// the values the class's constructor gives them only when marked <see cref="OptionalInSaveAttribute"/>;
/// any other missing member means the file is damaged. A root of another class, a member of an
/// incompatible type or bytes that do not decode make the read fail with a reason.
/// </summary>
internal static class NrbfRecordReader
{
    /// <summary>
    /// Stops before the type argument, so a list of any element type passes this test; wrong
    /// elements are caught when the items are read.
    /// </summary>
    private const string ListClassPrefix = "System.Collections.Generic.List`1";

    private static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = true };

    public static bool TryRead<T>(byte[] bytes, out T? record, out string? error) where T : class
    {
        bool ok = TryRead(typeof(T), bytes, out object? value, out error);
        record = value as T;
        return ok;
    }

    public static bool TryRead(Type type, byte[] bytes, out object? record, out string? error)
    {
        record = null;
        // A record class we cannot read is a bug in the game and surfaces here; everything past
        // this line concerns the data and only makes the read fail.
        RecordShape shape = RecordShape.For(type);
        // Read only for its side effect: a class with a field type the binary form does not
        // support throws here, outside the try, instead of being reported as bad data.
        _ = shape.Fields;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
            if (root is not ClassRecord rootClass)
            {
                error = "the data holds a " + root.RecordType + " record, not a " + shape.ClassName;
                return false;
            }
            // Record ids are unique only within one payload, so each read starts with an empty
            // table. The assignment happens after the whole graph is built, so an exception midway
            // leaves record null rather than half filled.
            record = ReadClass(rootClass, shape, new Dictionary<SerializationRecordId, object>());
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    private static object ReadClass(ClassRecord data, RecordShape shape, Dictionary<SerializationRecordId, object> built)
    {
        // A second reference to the same record returns the instance already made, even if its
        // fields are still being filled further up the call stack.
        if (built.TryGetValue(data.Id, out object? done)) return done;
        if (data.TypeName.FullName != shape.ClassName)
            throw new FormatException("found class " + data.TypeName.FullName + " where " + shape.ClassName + " was expected");

        object result = shape.Create();
        built[data.Id] = result;     // registered before the members, so a cycle resolves to this object
        // Driven by the class's fields, so the order of members in the data has no effect and
        // extra ones are never asked for.
        foreach (RecordField f in shape.Fields)
        {
            if (!data.HasMember(f.Name))
            {
                // The game writes every member: a record without one is damaged, not a record of zeros.
                if (f.Info.IsDefined(typeof(OptionalInSaveAttribute), false)) continue;
                throw new FormatException("member " + f.Name + " of " + shape.ClassName + " is missing");
            }
            object? raw = data.GetRawValue(f.Name);
            f.Info.SetValue(result, ReadField(f, raw, built));
        }
        return result;
    }

    /// <summary>
    /// Null is accepted for strings, records, arrays and lists, while a null primitive or enum ends
    /// in Mismatch.
    /// </summary>
    private static object? ReadField(RecordField f, object? raw, Dictionary<SerializationRecordId, object> built)
    {
        switch (f.Kind)
        {
            case FieldKind.Primitive:
                return ConvertPrimitive(raw, f.Code, f.Name);
            case FieldKind.String:
                return ReadString(raw, f.Name);
            case FieldKind.Enum:
                return ReadEnum(f, raw);
            case FieldKind.Record:
                if (raw is null) return null;
                if (raw is ClassRecord rec) return ReadClass(rec, f.Element!.Shape, built);
                throw Mismatch(f.Name, raw);
            case FieldKind.Array:
                if (raw is null) return null;
                if (raw is not ArrayRecord array) throw Mismatch(f.Name, raw);
                return ReadArray(array, f.Element!, f.Name, built);
            // What remains is a list, which the data holds as an ordinary class record of the
            // generic list type.
            default:
                if (raw is null) return null;
                if (raw is not ClassRecord list || !list.TypeName.FullName.StartsWith(ListClassPrefix, StringComparison.Ordinal))
                    throw Mismatch(f.Name, raw);
                return ReadList(list, f.Type, f.Element!, f.Name, built);
        }
    }

    private static string? ReadString(object? raw, string name) => raw switch
    {
        null => null,
        string s => s,
        _ => throw Mismatch(name, raw),
    };

    private static object ReadEnum(RecordField f, object? raw)
    {
        // An enum arrives as a class record wrapping its number in value__; a bare number is taken
        // too. The number is converted to the width in f.Code before it becomes the enum.
        object? value = raw is ClassRecord boxed && boxed.HasMember("value__") ? boxed.GetRawValue("value__") : raw;
        object number = ConvertPrimitive(value, f.Code, f.Name);
        return Enum.ToObject(f.Type, number);
    }

    /// <summary>
    /// Returns a boxed value of exactly the type that code names. For an Int32 field a stored long
    /// 42 becomes int 42, while long 5000000000 fails its range guard, matches no other case and
    /// reaches the throw at the end.
    /// </summary>
    private static object ConvertPrimitive(object? raw, PrimitiveCode code, string name)
    {
        // Numbers convert between widths where the value survives: an older build may have used
        // another numeric type for the same member.
        switch (code)
        {
            case PrimitiveCode.Boolean:
                if (raw is bool b) return b;
                break;
            case PrimitiveCode.Int32:
                switch (raw)
                {
                    case int i: return i;
                    case short s: return (int)s;
                    case byte by: return (int)by;
                    case sbyte sb: return (int)sb;
                    case ushort us: return (int)us;
                    case long l when l is >= int.MinValue and <= int.MaxValue: return (int)l;
                    case uint u when u <= int.MaxValue: return (int)u;
                }
                break;
            case PrimitiveCode.Int64:
                switch (raw)
                {
                    case long l: return l;
                    case int i: return (long)i;
                    case short s: return (long)s;
                    case byte by: return (long)by;
                    case uint u: return (long)u;
                }
                break;
            case PrimitiveCode.Single:
                switch (raw)
                {
                    case float fl: return fl;
                    case double d: return (float)d;
                    case int i: return (float)i;
                }
                break;
            case PrimitiveCode.Double:
                switch (raw)
                {
                    case double d: return d;
                    case float fl: return (double)fl;
                    case int i: return (double)i;
                    case long l: return (double)l;
                }
                break;
        }
        throw Mismatch(name, raw);
    }

    private static Array ReadArray(ArrayRecord data, ElementInfo e, string name, Dictionary<SerializationRecordId, object> built)
    {
        if (data.Rank != 1) throw Mismatch(name, data);
        switch (e.Kind)
        {
            case FieldKind.Primitive:
                // Here the stored element type must match exactly, unlike single values: an int
                // array in the data does not fill a long array field. Int64 is the code left for
                // the last arm.
                return e.Code switch
                {
                    PrimitiveCode.Int32 => Primitives<int>(data, name),
                    PrimitiveCode.Single => Primitives<float>(data, name),
                    PrimitiveCode.Double => Primitives<double>(data, name),
                    PrimitiveCode.Boolean => Primitives<bool>(data, name),
                    _ => Primitives<long>(data, name),
                };
            case FieldKind.String:
                if (data is SZArrayRecord<string?> strings) return strings.GetArray(allowNulls: true);
                throw Mismatch(name, data);
            default:
                if (data is not SZArrayRecord<SerializationRecord?> records) throw Mismatch(name, data);
                SerializationRecord?[] items = records.GetArray(allowNulls: true);
                Array result = Array.CreateInstance(e.Type, items.Length);
                // Items go through ReadElement one at a time, so an object that also appears
                // elsewhere in the graph is shared, not copied.
                for (int i = 0; i < items.Length; i++) result.SetValue(ReadElement(items[i], e, name, built), i);
                return result;
        }
    }

    private static T[] Primitives<T>(ArrayRecord data, string name) where T : unmanaged =>
        data is SZArrayRecord<T> typed ? typed.GetArray() : throw Mismatch(name, data);

    private static object? ReadElement(SerializationRecord? item, ElementInfo e, string name, Dictionary<SerializationRecordId, object> built)
    {
        if (item is null || item.RecordType == SerializationRecordType.ObjectNull) return null;
        if (item is ClassRecord rec) return ReadClass(rec, e.Shape, built);
        throw Mismatch(name, item);
    }

    private static IList ReadList(ClassRecord data, Type listType, ElementInfo e, string name, Dictionary<SerializationRecordId, object> built)
    {
        if (built.TryGetValue(data.Id, out object? done)) return (IList)done;
        var list = (IList)Activator.CreateInstance(listType)!;
        // Registered while still empty, so an item that refers back to this list gets this same
        // instance.
        built[data.Id] = list;
        if (!data.HasMember("_items") || !data.HasMember("_size")) throw Mismatch(name, data);
        object? rawItems = data.GetRawValue("_items");
        int size = (int)ConvertPrimitive(data.GetRawValue("_size"), PrimitiveCode.Int32, name + "._size");
        if (rawItems is null) return list;
        if (rawItems is not ArrayRecord items) throw Mismatch(name, rawItems);
        Array array = ReadArray(items, e, name, built);
        // The backing array can include spare capacity, so four slots with _size 3 give three
        // items. Clamping turns a negative size into 0 and a size of 9 over four slots into 4,
        // which keeps the loop inside the array.
        int count = Math.Min(Math.Max(size, 0), array.Length);
        for (int i = 0; i < count; i++) list.Add(array.GetValue(i));
        return list;
    }

    /// <summary>
    /// Builds the exception without throwing it, so it can follow throw in switch arms and
    /// conditional expressions as well as in statements.
    /// </summary>
    private static FormatException Mismatch(string member, object? raw) =>
        new("member " + member + " holds " + (raw is SerializationRecord r ? r.RecordType.ToString() : raw?.GetType().Name ?? "null"));
}
