/*
 * Flattens an object graph into one byte stream, breadth first. Serialize and Write both run
 * WriteAll, which writes the root and then empties a queue: WriteMember puts simple values in
 * place, but for a nested object it writes only an id and queues the object. Ids for objects,
 * strings, enums and libraries come from one counter, and the tables remember which objects, types
 * and assemblies already have one. A type's layout is written in full once and referred to
 * afterwards. Library records go straight into the stream, so they must precede the class record
 * that names them.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace MergeTurrets.Persistence;

/// <summary>
/// Writes a record object as an MS-NRBF stream: serialization header (root id 1, header id −1,
/// version 1.0), the library record of the record's assembly (id 2), one class record per object
/// with member names and types in field declaration order, then message end. Nested records,
/// arrays and lists are written after the object that references them, by member reference id;
/// strings are string-object records inline; enums are inline class records with "value__";
/// lists are the platform's generic list with "_items", "_size" and "_version".
/// </summary>
internal sealed class NrbfRecordWriter
{
    private const byte RecordClassWithId = 1;
    private const byte RecordSystemClassWithMembersAndTypes = 4;
    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordBinaryObjectString = 6;
    private const byte RecordBinaryArray = 7;
    private const byte RecordMemberReference = 9;
    private const byte RecordObjectNull = 10;
    private const byte RecordMessageEnd = 11;
    private const byte RecordBinaryLibrary = 12;
    private const byte RecordArraySinglePrimitive = 15;
    private const byte RecordArraySingleString = 17;

    /// <summary>
    /// A separate numbering for how a member is stored, overlapping the record numbers: 4 is a
    /// class member here but a system class record above.
    /// </summary>
    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypeStringArray = 6;
    private const byte TypePrimitiveArray = 7;

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string ListClassPrefix = "System.Collections.Generic.List`1[[";

    private readonly BinaryWriter writer;
    private readonly Dictionary<Assembly, int> libraries = new();
    /// <summary>
    /// Keyed by reference, so two distinct objects that compare equal keep their own ids and stay
    /// two objects after reading.
    /// </summary>
    private readonly Dictionary<object, int> objectIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a type to the id of the first object written with its full layout; later objects of
    /// that type point to that id.
    /// </summary>
    private readonly Dictionary<Type, int> metadataIds = new();
    private readonly Queue<Pending> pending = new();
    private int nextId = 1;

    private NrbfRecordWriter(Stream stream)
    {
        writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>The record's MS-NRBF bytes.</summary>
    public static byte[] Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Every autosave serializes a handful of records: each thread keeps one writer with its
        // buffer and tables, cleared for the next record, so a save allocates little more than
        // the bytes it returns.
        var w = reusable;
        // A call made while this thread's writer is busy gets a writer of its own, which is
        // dropped afterwards because reusable is already set.
        if (w is null || w.inUse)
        {
            w = new NrbfRecordWriter(new MemoryStream(256));
            if (reusable is null) reusable = w;
        }
        w.inUse = true;
        try
        {
            // Cleared before use rather than after, so whatever a write that threw left behind
            // cannot leak into this one.
            w.Clear();
            w.WriteAll(record);
            w.writer.Flush();
            var buffer = (MemoryStream)w.writer.BaseStream;
            // ToArray copies, so the returned bytes stay intact when the buffer is reused.
            return buffer.ToArray();
        }
        finally
        {
            w.inUse = false;
        }
    }

    [ThreadStatic] private static NrbfRecordWriter? reusable;
    private bool inUse;

    /// <summary>Ready for the next record: an empty buffer and tables, ids from 1.</summary>
    private void Clear()
    {
        if (writer.BaseStream is MemoryStream buffer) buffer.SetLength(0);
        libraries.Clear();
        objectIds.Clear();
        metadataIds.Clear();
        pending.Clear();
        nextId = 1;
    }

    public static void Write(Stream stream, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var w = new NrbfRecordWriter(stream);
        w.WriteAll(record);
        w.writer.Flush();
    }

    /// <summary>The library name a record class's assembly is written under (version 0.0.0.0, neutral, no key).</summary>
    public static string LibraryNameOf(Assembly assembly) =>
        assembly.GetName().Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private void WriteAll(object root)
    {
        RecordShape shape = RecordShape.For(root.GetType());
        // Taken before anything else so that the root gets id 1; the first library then gets 2.
        int rootId = IdFor(root, out _);

        writer.Write((byte)0);           // serialization header
        writer.Write(rootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);

        WriteClass(root, rootId, shape);
        // Writing an object may queue more. The loop still ends on circular graphs, because
        // WriteReference queues an object only the first time it meets it.
        while (pending.Count > 0)
        {
            Pending p = pending.Dequeue();
            switch (p.What)
            {
                case PendingKind.Record: WriteClass(p.Value, p.Id, p.Element!.Shape); break;
                case PendingKind.Array: WriteArray((Array)p.Value, p.Id, p.Element!); break;
                case PendingKind.List: WriteList((IList)p.Value, p.Id, p.Element!); break;
                case PendingKind.ListItems: WriteListItems((IList)p.Value, p.Id, p.Element!); break;
            }
        }
        writer.Write(RecordMessageEnd);
    }

    /// <summary>
    /// isNew tells the caller that the object has not been written or queued yet. Only the root,
    /// records, arrays and lists pass through here; strings, enums and list backing arrays take a
    /// number from nextId directly.
    /// </summary>
    private int IdFor(object value, out bool isNew)
    {
        if (objectIds.TryGetValue(value, out int id)) { isNew = false; return id; }
        id = nextId++;
        objectIds[value] = id;
        isNew = true;
        return id;
    }

    /// <summary>
    /// Writes the library record at the moment of first use, so calling it halfway through another
    /// record would corrupt the stream. Code inside a record looks the id up in libraries instead,
    /// which throws if the library was not written first.
    /// </summary>
    private int LibraryFor(Type type)
    {
        if (libraries.TryGetValue(type.Assembly, out int id)) return id;
        id = nextId++;
        libraries[type.Assembly] = id;
        writer.Write(RecordBinaryLibrary);
        writer.Write(id);
        writer.Write(LibraryNameOf(type.Assembly));
        return id;
    }

    /// <summary>Writes the libraries a class record refers to before the record itself, as readers need them first.</summary>
    private void EnsureLibraries(RecordShape shape)
    {
        LibraryFor(shape.Type);
        // List fields are skipped since their type details carry only a class name, with no
        // library id; WriteList adds the element's library later.
        foreach (RecordField f in shape.Fields)
        {
            if (f.Kind is FieldKind.Record or FieldKind.Enum) LibraryFor(f.Type);
            else if (f.Kind == FieldKind.Array && f.Element!.Kind == FieldKind.Record) LibraryFor(f.Element.Type);
        }
    }

    private void WriteClass(object value, int id, RecordShape shape)
    {
        // With three objects of one class, ids 4, 5 and 6, the first writes names and types, and
        // the other two write only their own id and 4 before the values.
        if (metadataIds.TryGetValue(shape.Type, out int metadataId))
        {
            writer.Write(RecordClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
        }
        else
        {
            EnsureLibraries(shape);
            metadataIds[shape.Type] = id;
            RecordField[] fields = shape.Fields;
            writer.Write(RecordClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(shape.ClassName);
            writer.Write(fields.Length);
            // The format wants the layout by column: all names, then all type bytes, then the
            // extra type details, each in field order.
            foreach (RecordField f in fields) writer.Write(f.Name);
            foreach (RecordField f in fields) writer.Write(BinaryTypeOf(f));
            foreach (RecordField f in fields) WriteAdditionalInfo(f);
            writer.Write(libraries[shape.Type.Assembly]);
        }
        // Values carry no names, so they must follow exactly the field order of the layout written
        // for this type.
        foreach (RecordField f in shape.Fields) WriteMember(f, f.Info.GetValue(value));
    }

    private static byte BinaryTypeOf(RecordField f) => f.Kind switch
    {
        FieldKind.Primitive => TypePrimitive,
        FieldKind.String => TypeString,
        FieldKind.Enum or FieldKind.Record => TypeClass,
        FieldKind.List => TypeSystemClass,
        _ => f.Element!.Kind switch
        {
            FieldKind.Primitive => TypePrimitiveArray,
            FieldKind.String => TypeStringArray,
            _ => TypeClass,
        },
    };

    /// <summary>
    /// Must write exactly what the type byte from BinaryTypeOf promises, or the reader loses its
    /// place. Strings and string arrays need no details, so nothing is written for them.
    /// </summary>
    private void WriteAdditionalInfo(RecordField f)
    {
        switch (f.Kind)
        {
            case FieldKind.Primitive:
                writer.Write((byte)f.Code);
                break;
            case FieldKind.Enum:
            case FieldKind.Record:
                writer.Write(RecordShape.ClassNameOf(f.Type));
                writer.Write(libraries[f.Type.Assembly]);
                break;
            case FieldKind.List:
                writer.Write(ListClassName(f.Element!));
                break;
            case FieldKind.Array:
                WriteArrayTypeInfo(f.Element!);
                break;
        }
    }

    private void WriteArrayTypeInfo(ElementInfo e)
    {
        if (e.Kind == FieldKind.Primitive) writer.Write((byte)e.Code);
        else if (e.Kind == FieldKind.Record)
        {
            writer.Write(RecordShape.ClassNameOf(e.Type) + "[]");
            writer.Write(libraries[e.Type.Assembly]);
        }
    }

    private void WriteMember(RecordField f, object? value)
    {
        switch (f.Kind)
        {
            case FieldKind.Primitive:
                WritePrimitive(f.Code, value!);
                break;
            case FieldKind.String:
                WriteString((string?)value);
                break;
            case FieldKind.Enum:
                WriteEnum(f, value!);
                break;
            case FieldKind.Record:
                WriteReference(value, PendingKind.Record, f.Element!);
                break;
            case FieldKind.Array:
                WriteReference(value, PendingKind.Array, f.Element!);
                break;
            case FieldKind.List:
                WriteReference(value, PendingKind.List, f.Element!);
                break;
        }
    }

    /// <summary>
    /// A null takes one byte and no id. Two fields holding the same object get the same id and the
    /// object is written once, which keeps sharing and cycles intact.
    /// </summary>
    private void WriteReference(object? value, PendingKind kind, ElementInfo element)
    {
        if (value is null) { writer.Write(RecordObjectNull); return; }
        int id = IdFor(value, out bool isNew);
        if (isNew) pending.Enqueue(new Pending(kind, value, id, element));
        writer.Write(RecordMemberReference);
        writer.Write(id);
    }

    /// <summary>
    /// Text is not shared: the same string in two fields is written twice, under two ids. Null and
    /// an empty string stay distinct, as the latter is a record with length 0.
    /// </summary>
    private void WriteString(string? value)
    {
        if (value is null) { writer.Write(RecordObjectNull); return; }
        writer.Write(RecordBinaryObjectString);
        writer.Write(nextId++);
        writer.Write(value);
    }

    /// <summary>An enum is a value type: written in place as a class record holding "value__".</summary>
    private void WriteEnum(RecordField f, object value)
    {
        // The value is boxed anew when the field is read, so it has no identity to look up and
        // takes a fresh id.
        int id = nextId++;
        if (metadataIds.TryGetValue(f.Type, out int metadataId))
        {
            writer.Write(RecordClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
        }
        else
        {
            metadataIds[f.Type] = id;
            writer.Write(RecordClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(RecordShape.ClassNameOf(f.Type));
            writer.Write(1);
            writer.Write("value__");
            writer.Write(TypePrimitive);
            writer.Write((byte)f.Code);
            writer.Write(libraries[f.Type.Assembly]);
        }
        // The width has to match the f.Code byte in the layout: eight bytes for Int64, four
        // otherwise.
        if (f.Code == PrimitiveCode.Int64) writer.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else writer.Write(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private void WritePrimitive(PrimitiveCode code, object value)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean: writer.Write((bool)value); break;
            case PrimitiveCode.Int32: writer.Write((int)value); break;
            case PrimitiveCode.Int64: writer.Write((long)value); break;
            case PrimitiveCode.Single: writer.Write((float)value); break;
            case PrimitiveCode.Double: writer.Write((double)value); break;
        }
    }

    private void WriteArray(Array array, int id, ElementInfo e) => WriteItems(array, array.Length, id, e);

    /// <summary>
    /// Items are read from the list itself, so its backing array is not copied and spare capacity
    /// is not saved.
    /// </summary>
    private void WriteListItems(IList list, int id, ElementInfo e) => WriteItems(list, list.Count, id, e);

    private void WriteItems(IList items, int count, int id, ElementInfo e)
    {
        switch (e.Kind)
        {
            case FieldKind.Primitive:
                writer.Write(RecordArraySinglePrimitive);
                writer.Write(id);
                writer.Write(count);
                writer.Write((byte)e.Code);
                for (int i = 0; i < count; i++) WritePrimitive(e.Code, items[i]!);
                break;
            case FieldKind.String:
                writer.Write(RecordArraySingleString);
                writer.Write(id);
                writer.Write(count);
                for (int i = 0; i < count; i++) WriteString((string?)items[i]);
                break;
            default:
                // Must come before the record's first byte, since it may write a library record of
                // its own.
                LibraryFor(e.Type);
                writer.Write(RecordBinaryArray);
                writer.Write(id);
                writer.Write((byte)0);   // single-dimensional
                writer.Write(1);         // rank
                writer.Write(count);
                writer.Write(TypeClass);
                writer.Write(RecordShape.ClassNameOf(e.Type));
                writer.Write(libraries[e.Type.Assembly]);
                for (int i = 0; i < count; i++) WriteReference(items[i], PendingKind.Record, e);
                break;
        }
    }

    private void WriteList(IList list, int id, ElementInfo e)
    {
        // The list record has no library id itself, but the type details of its _items do when the
        // elements are records, so that library must exist first.
        if (e.Kind == FieldKind.Record) LibraryFor(e.Type);
        Type listType = list.GetType();
        if (metadataIds.TryGetValue(listType, out int metadataId))
        {
            writer.Write(RecordClassWithId);
            writer.Write(id);
            writer.Write(metadataId);
        }
        else
        {
            metadataIds[listType] = id;
            writer.Write(RecordSystemClassWithMembersAndTypes);
            writer.Write(id);
            writer.Write(ListClassName(e));
            writer.Write(3);
            writer.Write("_items");
            writer.Write("_size");
            writer.Write("_version");
            writer.Write(e.Kind switch
            {
                FieldKind.Primitive => TypePrimitiveArray,
                FieldKind.String => TypeStringArray,
                _ => TypeClass,
            });
            writer.Write(TypePrimitive);
            writer.Write(TypePrimitive);
            // Type details for _items, _size and _version, in that order; string items add none.
            WriteArrayTypeInfo(e);
            writer.Write((byte)PrimitiveCode.Int32);
            writer.Write((byte)PrimitiveCode.Int32);
        }
        // The backing array is its own object; we write it exactly as long as the list.
        int itemsId = nextId++;
        pending.Enqueue(new Pending(PendingKind.ListItems, list, itemsId, e));
        writer.Write(RecordMemberReference);
        writer.Write(itemsId);
        // The values of _size and _version. A list of three items thus gets _size 3 and a
        // three-slot array.
        writer.Write(list.Count);
        writer.Write(0);
    }

    /// <summary>
    /// The element's assembly is spelled out in the name. For an int list the argument starts with
    /// System.Int32, mscorlib; for a record class it names the record's own assembly.
    /// </summary>
    private string ListClassName(ElementInfo e)
    {
        string element = e.Kind switch
        {
            FieldKind.Primitive or FieldKind.String => e.Type.FullName + ", " + CoreLibrary,
            _ => RecordShape.ClassNameOf(e.Type) + ", " + LibraryNameOf(e.Type.Assembly),
        };
        return ListClassPrefix + element + "]]";
    }

    private enum PendingKind { Record, Array, List, ListItems }

    /// <summary>
    /// What the loop needs to write an object whose id is already in the stream. For ListItems,
    /// Value is the list itself and Element describes its items.
    /// </summary>
    private readonly record struct Pending(PendingKind What, object Value, int Id, ElementInfo? Element);
}
