using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MergeTurrets.Persistence;

/// <summary>What a saved field holds, as the binary and JSON forms see it.</summary>
internal enum FieldKind
{
    Primitive,
    String,
    Enum,
    Record,
    Array,
    List,
}

/// <summary>MS-NRBF primitive type codes of the kinds a record may hold.</summary>
internal enum PrimitiveCode : byte
{
    None = 0,
    Boolean = 1,
    Double = 6,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}

/// <summary>The element of an array or list field: a primitive, a string or a record.</summary>
internal sealed class ElementInfo
{
    public ElementInfo(Type type)
    {
        Type = type;
        Code = RecordShape.PrimitiveCodeOf(type);
        if (Code != PrimitiveCode.None) Kind = FieldKind.Primitive;
        else if (type == typeof(string)) Kind = FieldKind.String;
        else if (RecordShape.IsRecordType(type)) Kind = FieldKind.Record;
        else throw new NotSupportedException("Arrays and lists of " + type.FullName + " cannot be saved");
    }

    public Type Type { get; }
    public FieldKind Kind { get; }
    public PrimitiveCode Code { get; }
    public RecordShape Shape => RecordShape.For(Type);
}

/// <summary>One saved field of a record class.</summary>
internal sealed class RecordField
{
    public RecordField(FieldInfo info)
    {
        Info = info;
        Name = info.Name;
        Type = info.FieldType;
        Code = RecordShape.PrimitiveCodeOf(Type);
        if (Code != PrimitiveCode.None) Kind = FieldKind.Primitive;
        else if (Type == typeof(string)) Kind = FieldKind.String;
        else if (Type.IsEnum)
        {
            Kind = FieldKind.Enum;
            Code = RecordShape.PrimitiveCodeOf(Enum.GetUnderlyingType(Type));
            if (Code is not (PrimitiveCode.Int32 or PrimitiveCode.Int64))
                throw new NotSupportedException("Enum field " + Describe() + " must be based on int or long");
        }
        else if (Type.IsArray && Type.GetArrayRank() == 1)
        {
            Kind = FieldKind.Array;
            Element = new ElementInfo(Type.GetElementType()!);
        }
        else if (Type.IsGenericType && Type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Kind = FieldKind.List;
            Element = new ElementInfo(Type.GetGenericArguments()[0]);
        }
        else if (RecordShape.IsRecordType(Type))
        {
            Kind = FieldKind.Record;
            Element = new ElementInfo(Type);
        }
        else throw new NotSupportedException("Field " + Describe() + " of type " + Type.FullName + " cannot be saved");
    }

    public FieldInfo Info { get; }
    public string Name { get; }
    public Type Type { get; }
    public FieldKind Kind { get; }
    /// <summary>The primitive code of a primitive field, or the underlying code of an enum field.</summary>
    public PrimitiveCode Code { get; }
    /// <summary>The element of an array or list field; for a record field, the record itself.</summary>
    public ElementInfo? Element { get; }
    private string Describe() => Info.DeclaringType?.Name + "." + Info.Name;
}

/// <summary>
/// The saved layout of a record class, found once per class by reflection and cached: its class
/// name in binary saves, its public instance fields in declaration order, and how to create one.
/// </summary>
internal sealed class RecordShape
{
    public const string FrameworkNamespace = "PelkoGames";

    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    private readonly ConstructorInfo constructor;
    private RecordField[]? fields;

    private RecordShape(Type type)
    {
        Type = type;
        ClassName = ClassNameOf(type);
        constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new NotSupportedException("Record class " + type.FullName + " needs a public constructor without arguments");
    }

    public Type Type { get; }

    /// <summary>The class name written in binary saves: full name in the framework namespace, else the bare name.</summary>
    public string ClassName { get; }

    /// <summary>Public instance fields in declaration order (fields marked NonSerialized are left out).</summary>
    public RecordField[] Fields => fields ??= BuildFields(Type);

    public object Create() => constructor.Invoke(null);

    public static RecordShape For(Type type) => Shapes.GetOrAdd(type, static t => new RecordShape(t));

    public static string ClassNameOf(Type type) =>
        type.Namespace == FrameworkNamespace ? type.FullName! : type.Name;

    public static bool IsRecordType(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !type.IsArray
        && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerable).IsAssignableFrom(type);

    public static PrimitiveCode PrimitiveCodeOf(Type type)
    {
        if (type == typeof(int)) return PrimitiveCode.Int32;
        if (type == typeof(float)) return PrimitiveCode.Single;
        if (type == typeof(double)) return PrimitiveCode.Double;
        if (type == typeof(bool)) return PrimitiveCode.Boolean;
        if (type == typeof(long)) return PrimitiveCode.Int64;
        return PrimitiveCode.None;
    }

    private static RecordField[] BuildFields(Type type)
    {
        // Base class fields first, then the class's own, each in declaration order.
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var result = new List<RecordField>();
        foreach (Type t in chain)
        {
            FieldInfo[] own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in own)
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                result.Add(new RecordField(f));
            }
        }
        return result.ToArray();
    }
}
