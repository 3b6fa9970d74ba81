using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace MergeTurrets.Persistence;

/// <summary>
/// The JSON form of a record: one compact object whose keys are the record's public fields in
/// declaration order (properties are not part of a record's saved form). Numbers are written
/// with the shortest text that reads back the same value. NaN and the infinities, which JSON
/// numbers cannot hold, are written as the strings "NaN", "Infinity" and "-Infinity" and read
/// back from them. Reading ignores unknown keys and leaves fields the text lacks at their initial values.
/// </summary>
internal static class JsonRecordForm
{
    internal static readonly JsonSerializerOptions Options = CreateOptions(strict: false);

    // Saved files are written by the game with every field: one that lacks a field is damaged.
    private static readonly JsonSerializerOptions SavedOptions = CreateOptions(strict: true);

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    public static string Serialize(object record, Type type) => JsonSerializer.Serialize(record, type, Options);

    /// <summary>Parses a record; false with a reason when the text is not a record of this class.</summary>
    public static bool TryDeserialize<T>(string text, out T? record, out string? error) where T : class
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            error = record is null ? "the text holds null" : null;
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            record = null;
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Parses a saved record, which the game always writes whole: text that lacks one of the
    /// record's fields (anywhere in it, nested records too) is damage and fails with a reason.
    /// </summary>
    public static bool TryDeserializeSaved<T>(string text, out T? record, out string? error) where T : class
    {
        bool ok = TryDeserializeSaved(text, typeof(T), out object? value, out error);
        record = value as T;
        return ok && record is not null;
    }

    public static bool TryDeserializeSaved(string text, Type type, out object? record, out string? error)
    {
        try
        {
            record = JsonSerializer.Deserialize(text, type, SavedOptions);
            error = record is null ? "the text holds null" : null;
            return record is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions(bool strict)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnlyInDeclarationOrder);
        if (strict) resolver.Modifiers.Add(EveryFieldRequired);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnlyInDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            JsonPropertyInfo p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo field || field.IsStatic || field.IsDefined(typeof(NonSerializedAttribute), false))
                info.Properties.RemoveAt(i);
        }
        RecordField[]? fields = RecordShape.IsRecordType(info.Type) ? TryFields(info.Type) : null;
        if (fields is null) return;
        foreach (JsonPropertyInfo p in info.Properties)
        {
            var field = (FieldInfo)p.AttributeProvider!;
            for (int k = 0; k < fields.Length; k++)
                if (fields[k].Info == field) { p.Order = k; break; }
        }
    }

    private static void EveryFieldRequired(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (JsonPropertyInfo p in info.Properties)
            if (p.AttributeProvider is FieldInfo field && !field.IsDefined(typeof(OptionalInSaveAttribute), false)) p.IsRequired = true;
    }

    private static RecordField[]? TryFields(Type type)
    {
        try { return RecordShape.For(type).Fields; }
        catch (NotSupportedException) { return null; }   // JSON-only records may hold what the binary form cannot
    }
}
