using System;
using System.Collections;
using System.IO;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Json;

namespace Orvane;

/// <summary>
/// The JSON form of the records exchanged with the plugins: one member per public field in declaration order,
/// a base record's members first; an absent string is written "", an absent array [], an absent nested record
/// null. Reading leaves fields without a member at their initial values and ignores unknown members.
/// </summary>
public static class PluginJson
{
    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            WriteRecord(w, record, 0);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a record; throws <see cref="JsonRecordException"/> when the text is not one.</summary>
    public static T FromJson<T>(string json) where T : class, new() => JsonRecords.FromJson<T>(json) ?? new T();

    /// <summary>Reads a record, or null for an absent, empty or unreadable text.</summary>
    public static T? TryFromJson<T>(string? json) where T : class, new()
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonRecords.FromJson<T>(json);
        }
        catch (JsonRecordException)
        {
            return null;
        }
    }

    private static void WriteRecord(Utf8JsonWriter w, object record, int depth)
    {
        if (depth > 32)
        {
            throw new JsonRecordException("record nesting too deep (a cycle?)");
        }
        w.WriteStartObject();
        foreach (FieldInfo f in JsonRecords.RecordFields(record.GetType()))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(record), depth);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, Type type, object? value, int depth)
    {
        if (type == typeof(string))
        {
            w.WriteStringValue((string?)value ?? "");
            return;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(System.Collections.Generic.List<>)))
        {
            Type elem = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            w.WriteStartArray();
            if (value is IEnumerable seq)
            {
                foreach (object? item in seq)
                {
                    WriteValue(w, elem, item, depth + 1);
                }
            }
            w.WriteEndArray();
            return;
        }
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case long l: w.WriteNumberValue(l); return;
            case float fl: w.WriteNumberValue(fl); return;
            case double d: w.WriteNumberValue(d); return;
            case Enum e: w.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
        }
        WriteRecord(w, value, depth + 1);
    }
}
