using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine.Json;

/// <summary>Thrown when a JSON text does not fit the record it is read into.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>Creates the failure with the JSON path that did not fit.</summary>
    public JsonRecordException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>
/// Reads JSON objects into plain records (public instance fields matched to keys by exact name) and writes them back.
/// Keys naming no field are ignored; fields without a key keep the values the record's empty constructor gave them.
/// Supported field types: integers, floats, bool, string, enums (as numbers), nested records, arrays, lists and
/// dictionaries with string or integer keys.
/// </summary>
public static class JsonRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static readonly JsonDocumentOptions s_docOptions = new() { MaxDepth = 64 };

    /// <summary>Reads one JSON object into a new record of type T.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    /// <summary>Reads one JSON value (an object for a record, an array for a list) into a new value of the given type.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        using JsonDocument doc = Parse(json);
        return ReadValue(doc.RootElement, type, "$");
    }

    /// <summary>Reads one JSON object into an existing record, overwriting only the fields that have keys.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        using JsonDocument doc = Parse(json);
        FromJsonOverwrite(doc.RootElement, target);
    }

    /// <summary>Sets an existing object's fields from a parsed JSON object, as the text form does.</summary>
    public static void FromJsonOverwrite(JsonElement obj, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new JsonRecordException("$: expected a JSON object");
        }
        Populate(obj, target, "$");
    }

    /// <summary>
    /// Matches a parsed JSON object's keys to a type's fields and reads their values once, for setting the same
    /// fields on many objects of that type (a template's components); throws as <see cref="FromJsonOverwrite(JsonElement, object)"/>
    /// would on a value that does not fit.
    /// </summary>
    public static RecordPreset Preset(JsonElement obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new JsonRecordException("$: expected a JSON object");
        }
        FieldInfo[] fields = FieldsOf(type);
        var steps = new List<RecordPreset.Step>();
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            FieldInfo? field = FindField(fields, p.Name);
            if (field == null)
            {
                continue;
            }
            string path = "$." + p.Name;
            object? value = ReadValue(p.Value, field.FieldType, path);
            // A value the objects may share is read once; an array of such values is copied; anything else that
            // an object could change under the others (a list, a record) is read again for every object.
            RecordPreset.Copy copy = value == null || IsShareable(value.GetType()) ? RecordPreset.Copy.Shared
                : value is Array a && IsShareable(a.GetType().GetElementType()!) ? RecordPreset.Copy.CloneArray
                : RecordPreset.Copy.ReadAgain;
            steps.Add(copy == RecordPreset.Copy.ReadAgain
                ? new RecordPreset.Step(field, null, copy, p.Value.Clone(), path)
                : new RecordPreset.Step(field, value, copy, default, path));
        }
        return new RecordPreset(type, steps.ToArray());
    }

    /// <summary>Reads a JSON object into a dictionary of string keys.</summary>
    public static Dictionary<string, T> DictionaryFromJson<T>(string json) => FromJson<Dictionary<string, T>>(json);

    /// <summary>Reads a JSON array into a list.</summary>
    public static List<T> ListFromJson<T>(string json) => FromJson<List<T>>(json);

    /// <summary>Writes a record, list, array or dictionary as JSON text, indented when asked.</summary>
    public static string ToJson(object? value, bool prettyPrint = false)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = prettyPrint, SkipValidation = false }))
        {
            WriteValue(writer, value, 0);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The public instance fields that take part in reading and writing, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> RecordFields(Type type) => FieldsOf(type);

    /// <summary>Parses a JSON text as the readers do; throws <see cref="JsonRecordException"/> on malformed text.</summary>
    public static JsonDocument ParseDocument(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(json);
    }

    /// <summary>True for a type read from a JSON object field by field (a record), not a value, collection or dictionary.</summary>
    public static bool IsRecordType(Type type) => KindOf(type) == Kind.Record && CanCreate(type);

    // How a value of a type is read; reading and the record test both ask here, so they cannot disagree.
    private enum Kind
    {
        Nullable,
        String,
        Bool,
        Enum,
        Number,
        Untyped,
        Array,
        List,
        Dictionary,
        Record,
    }

    private static Kind KindOf(Type type) =>
        Nullable.GetUnderlyingType(type) != null ? Kind.Nullable
        : type == typeof(string) ? Kind.String
        : type == typeof(bool) ? Kind.Bool
        : type.IsEnum ? Kind.Enum
        : type.IsPrimitive || type == typeof(decimal) ? Kind.Number
        : type == typeof(object) ? Kind.Untyped
        : type.IsArray ? Kind.Array
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Kind.List
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? Kind.Dictionary
        : Kind.Record;

    private static bool CanCreate(Type type) => !type.IsAbstract && !type.IsInterface;

    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, s_docOptions);
        }
        catch (JsonException ex)
        {
            throw new JsonRecordException("invalid JSON: " + ex.Message, ex);
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)))
            {
                continue;
            }
            list.Add(f);
        }
        // Base-class fields come last from reflection; order by declaring depth so the base's columns lead.
        list.Sort((a, b) =>
        {
            int da = Depth(a.DeclaringType!), db = Depth(b.DeclaringType!);
            return da != db ? da.CompareTo(db) : a.MetadataToken.CompareTo(b.MetadataToken);
        });
        return list.ToArray();
    });

    private static int Depth(Type t)
    {
        int d = 0;
        for (Type? b = t.BaseType; b != null; b = b.BaseType)
        {
            d++;
        }
        return d;
    }

    private static void Populate(JsonElement obj, object target, string path)
    {
        FieldInfo[] fields = FieldsOf(target.GetType());
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            FieldInfo? field = FindField(fields, p.Name);
            if (field == null)
            {
                continue;
            }
            field.SetValue(target, ReadValue(p.Value, field.FieldType, path + "." + p.Name));
        }
    }

    private static FieldInfo? FindField(FieldInfo[] fields, string name)
    {
        foreach (FieldInfo f in fields)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
            {
                return f;
            }
        }
        return null;
    }

    private static readonly ConcurrentDictionary<Type, bool> s_shareable = new();

    // True for a type whose boxed value can be set into many objects without one seeing another's change: numbers,
    // enums, strings and structs of nothing else.
    private static bool IsShareable(Type type) => s_shareable.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
        {
            return true;
        }
        if (!t.IsValueType)
        {
            return false;
        }
        foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance))
        {
            if (!IsShareable(f.FieldType))
            {
                return false;
            }
        }
        return true;
    });

    /// <summary>A new record of the type, made as reading one from JSON makes it, before any field is set.</summary>
    internal static object NewRecord(Type type) => CreateRecord(type, "$");

    internal static object? ReadValue(JsonElement e, Type type, string path)
    {
        Kind kind = KindOf(type);
        switch (kind)
        {
            case Kind.Nullable:
                return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, Nullable.GetUnderlyingType(type)!, path);
            case Kind.String:
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Mismatch(path, "a string", e),
                };
            case Kind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(path, "true or false", e),
                };
            case Kind.Enum:
                return Enum.ToObject(type, ReadValue(e, Enum.GetUnderlyingType(type), path)!);
            case Kind.Number:
                return ReadNumber(e, type, path);
            case Kind.Untyped:
                throw new JsonRecordException(path + ": untyped fields are not supported");
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Mismatch(path, type.Name, e) : null;
        }
        switch (kind)
        {
            case Kind.Array:
            {
                Type elem = type.GetElementType()!;
                if (e.ValueKind != JsonValueKind.Array)
                {
                    throw Mismatch(path, "an array", e);
                }
                var arr = Array.CreateInstance(elem, e.GetArrayLength());
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    arr.SetValue(ReadValue(item, elem, path + "[" + i + "]"), i);
                    i++;
                }
                return arr;
            }
            case Kind.List:
            {
                Type elem = type.GetGenericArguments()[0];
                if (e.ValueKind != JsonValueKind.Array)
                {
                    throw Mismatch(path, "an array", e);
                }
                var list = (IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    list.Add(ReadValue(item, elem, path + "[" + i + "]"));
                    i++;
                }
                return list;
            }
            case Kind.Dictionary:
            {
                Type[] args = type.GetGenericArguments();
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Mismatch(path, "an object", e);
                }
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    object key = ParseKey(p.Name, args[0], path);
                    // A repeated key: the later value wins, as for record fields.
                    dict[key] = ReadValue(p.Value, args[1], path + "." + p.Name);
                }
                return dict;
            }
        }
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(path, "an object", e);
        }
        object target = CreateRecord(type, path);
        Populate(e, target, path);
        return target;
    }

    private static object CreateRecord(Type type, string path)
    {
        if (!CanCreate(type))
        {
            throw new JsonRecordException(path + ": cannot create " + type.Name);
        }
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor == null)
        {
            throw new JsonRecordException(path + ": " + type.Name + " has no empty constructor");
        }
        return ctor.Invoke(null);
    }

    private static object ParseKey(string text, Type keyType, string path)
    {
        if (keyType == typeof(string))
        {
            return text;
        }
        try
        {
            if (keyType.IsEnum)
            {
                return Enum.ToObject(keyType, Convert.ChangeType(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), Enum.GetUnderlyingType(keyType), CultureInfo.InvariantCulture));
            }
            if (keyType.IsPrimitive && keyType != typeof(bool) && keyType != typeof(char) && keyType != typeof(float) && keyType != typeof(double))
            {
                return Convert.ChangeType(text, keyType, CultureInfo.InvariantCulture);
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new JsonRecordException(path + ": key \"" + text + "\" is not a " + keyType.Name, ex);
        }
        throw new JsonRecordException(path + ": dictionary keys of type " + keyType.Name + " are not supported");
    }

    private static object ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(path, "a number", e);
        }
        // Each width parses the literal directly, so a float column gets the nearest single, not a rounded double.
        bool ok;
        object? v;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: ok = e.TryGetSingle(out float f) && float.IsFinite(f); v = f; break;
            case TypeCode.Double: ok = e.TryGetDouble(out double d) && double.IsFinite(d); v = d; break;
            case TypeCode.Decimal: ok = e.TryGetDecimal(out decimal m); v = m; break;
            case TypeCode.Int32: ok = e.TryGetInt32(out int i); v = i; break;
            case TypeCode.UInt32: ok = e.TryGetUInt32(out uint u); v = u; break;
            case TypeCode.Int64: ok = e.TryGetInt64(out long l); v = l; break;
            case TypeCode.UInt64: ok = e.TryGetUInt64(out ulong ul); v = ul; break;
            case TypeCode.Int16: ok = e.TryGetInt16(out short s); v = s; break;
            case TypeCode.UInt16: ok = e.TryGetUInt16(out ushort us); v = us; break;
            case TypeCode.Byte: ok = e.TryGetByte(out byte b); v = b; break;
            case TypeCode.SByte: ok = e.TryGetSByte(out sbyte sb); v = sb; break;
            default: throw new JsonRecordException(path + ": fields of type " + type.Name + " are not supported");
        }
        if (!ok)
        {
            // A fraction or an out-of-range value in an integer column is a data fault, not something to round away.
            throw new JsonRecordException(path + ": " + e.GetRawText() + " does not fit " + type.Name);
        }
        return v!;
    }

    private static JsonRecordException Mismatch(string path, string expected, JsonElement e) =>
        new(path + ": expected " + expected + ", found " + e.ValueKind.ToString().ToLowerInvariant());

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        if (depth > 64)
        {
            throw new JsonRecordException("record nesting too deep (a cycle?)");
        }
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }
        Type type = value.GetType();
        switch (value)
        {
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: RequireFinite(double.IsFinite(f)); w.WriteNumberValue(f); return;
            case double d: RequireFinite(double.IsFinite(d)); w.WriteNumberValue(d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case int i: w.WriteNumberValue(i); return;
            case uint u: w.WriteNumberValue(u); return;
            case long l: w.WriteNumberValue(l); return;
            case ulong ul: w.WriteNumberValue(ul); return;
            case short sh: w.WriteNumberValue(sh); return;
            case ushort us: w.WriteNumberValue(us); return;
            case byte by: w.WriteNumberValue(by); return;
            case sbyte sb: w.WriteNumberValue(sb); return;
        }
        if (type.IsEnum)
        {
            w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            return;
        }
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                w.WritePropertyName(Convert.ToString(entry.Key is Enum ? Convert.ToInt64(entry.Key, CultureInfo.InvariantCulture) : entry.Key, CultureInfo.InvariantCulture)!);
                WriteValue(w, entry.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IEnumerable seq)
        {
            w.WriteStartArray();
            foreach (object? item in seq)
            {
                WriteValue(w, item, depth + 1);
            }
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        foreach (FieldInfo f in FieldsOf(type))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), depth + 1);
        }
        w.WriteEndObject();
    }

    private static void RequireFinite(bool finite)
    {
        if (!finite)
        {
            throw new JsonRecordException("NaN and infinities have no JSON form");
        }
    }
}

/// <summary>
/// A JSON object's values for a type's fields, read once (see <see cref="JsonRecords.Preset"/>); setting them on an
/// object gives it what reading the object's JSON into it would, each object with its own arrays, lists and records.
/// </summary>
public sealed class RecordPreset
{
    internal enum Copy
    {
        Shared,
        CloneArray,
        ReadAgain,
    }

    internal readonly record struct Step(FieldInfo Field, object? Value, Copy Copy, JsonElement Source, string Path);

    private readonly Step[] _steps;

    // Each step's field set by a compiled store rather than by reflection, made at the second use: a window's
    // template is copied at every match, while most presets are used once. A shared value's fit to its store is
    // asked once there, not at every copy.
    private readonly record struct Compiled(FieldStore? Store, bool SharedFits);

    private Compiled[]? _compiled;
    private int _uses;

    internal RecordPreset(Type type, Step[] steps)
    {
        Type = type;
        _steps = steps;
    }

    /// <summary>The type whose fields the preset sets.</summary>
    public Type Type { get; }

    /// <summary>A new record of <see cref="Type"/> with the preset fields set: what reading the JSON text into a new record gives.</summary>
    public object CreateRecord()
    {
        object record = JsonRecords.NewRecord(Type);
        ApplyTo(record);
        return record;
    }

    /// <summary>Sets the preset fields on an object of <see cref="Type"/>, in the order of the JSON keys.</summary>
    public void ApplyTo(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!Type.IsInstanceOfType(target))
        {
            throw new ArgumentException("The preset is for " + Type.Name + ", not " + target.GetType().Name + ".", nameof(target));
        }
        Compiled[]? compiled = Volatile.Read(ref _compiled);
        if (compiled == null && Interlocked.Increment(ref _uses) == 2)
        {
            compiled = new Compiled[_steps.Length];
            for (int i = 0; i < compiled.Length; i++)
            {
                FieldStore? store = FieldStore.For(_steps[i].Field);
                compiled[i] = new Compiled(store, _steps[i].Copy == Copy.Shared && store != null && store.Takes(_steps[i].Value));
            }
            Volatile.Write(ref _compiled, compiled);
        }
        for (int i = 0; i < _steps.Length; i++)
        {
            ref readonly Step s = ref _steps[i];
            if (compiled != null && compiled[i].SharedFits)
            {
                compiled[i].Store!.Set(target, s.Value);
                continue;
            }
            object? value = s.Copy switch
            {
                Copy.Shared => s.Value,
                Copy.CloneArray => CloneArray(s.Value!),
                _ => JsonRecords.ReadValue(s.Source, s.Field.FieldType, s.Path),
            };
            if (compiled?[i].Store is { } store && store.Takes(value))
            {
                store.Set(target, value);
            }
            else
            {
                s.Field.SetValue(target, value);
            }
        }
    }

    // The arrays templates give (a UI rectangle's anchors and pivot, colours) copied by span, not by the runtime's
    // general clone; anything else is cloned.
    private static object CloneArray(object array) => array switch
    {
        float[] f => f.AsSpan().ToArray(),
        int[] n => n.AsSpan().ToArray(),
        string[] s => s.AsSpan().ToArray(),
        _ => ((Array)array).Clone(),
    };
}

/// <summary>
/// A compiled store into one instance field of a class, for values of exactly the field's type, of a nullable field's
/// underlying type, an instance of a reference field's type, or null into a field that takes it: what
/// <see cref="FieldInfo.SetValue(object, object)"/> does for those, without reflection. Other values (conversions, a
/// null into a struct field) are left to reflection.
/// </summary>
internal sealed class FieldStore
{
    private static readonly ConcurrentDictionary<FieldInfo, FieldStore?> s_stores = new();

    private readonly Type _fieldType;
    private readonly Type? _nullableOf;
    private readonly bool _takesNull;
    private readonly bool _byReference;

    private FieldStore(FieldInfo field, Action<object, object?> set)
    {
        _fieldType = field.FieldType;
        _nullableOf = Nullable.GetUnderlyingType(_fieldType);
        _byReference = !_fieldType.IsValueType;
        _takesNull = _byReference || _nullableOf != null;
        Set = set;
    }

    public Action<object, object?> Set { get; }

    // A boxed value of a nullable field's underlying type unboxes into the nullable, and a null into an empty one.
    public bool Takes(object? value) => value == null
        ? _takesNull
        : value.GetType() == _fieldType || value.GetType() == _nullableOf || _byReference && _fieldType.IsInstanceOfType(value);

    /// <summary>The store for a field, or null where none is made (static, read-only, a struct's field, a pointer).</summary>
    public static FieldStore? For(FieldInfo field) => s_stores.GetOrAdd(field, static f =>
    {
        Type? owner = f.DeclaringType;
        if (owner == null || owner.IsValueType || f.IsStatic || f.IsInitOnly || f.IsLiteral || f.FieldType.IsPointer || f.FieldType.IsByRef
            || owner.ContainsGenericParameters)
        {
            return null;
        }
        var method = new System.Reflection.Emit.DynamicMethod("store_" + f.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldStore).Module, skipVisibility: true);
        System.Reflection.Emit.ILGenerator il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
        il.Emit(System.Reflection.Emit.OpCodes.Castclass, owner);
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
        il.Emit(f.FieldType.IsValueType ? System.Reflection.Emit.OpCodes.Unbox_Any : System.Reflection.Emit.OpCodes.Castclass, f.FieldType);
        il.Emit(System.Reflection.Emit.OpCodes.Stfld, f);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        return new FieldStore(f, method.CreateDelegate<Action<object, object?>>());
    });
}
