using System.Collections;
using System.Reflection;
using Engine;
using Engine.Json;
using Engine.Resources;

namespace GDSKit;

/// <summary>Loads the registered game-data tables, one per frame, and hands them out by type.</summary>
public class GDSMgr : Component
{
    /// <summary>One row of a single-record table file: the field to set and its value.</summary>
    public class ObjectJsonItemTemp
    {
        public string note = "";
        public string name = "";
        public float value;
    }

    private static readonly MethodInfo s_parseRows = typeof(GDSMgr).GetMethod(nameof(ParseRows), BindingFlags.NonPublic | BindingFlags.Static)!;

    private string _tableRootDir = "";
    private readonly List<KeyValuePair<string, Type>> _gdsTypeOrder = new();
    private readonly Dictionary<string, Type> _gdsTypeMap = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, EGDSDataType> _gdsDataTypeMap = new();
    private readonly Dictionary<Type, Type> _gdsDataItemTypeMap = new();
    private readonly Dictionary<Type, object> _gdsObjMap = new();

    // The loaded tables by a slot per table type, filled at the first lookup: the turn asks for the same tables
    // many times over, and an array read costs less than hashing the type. Tables are only ever added.
    private object?[] _bySlot = [];
    private static int s_slotCount;

    private static class Slot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
    private ResourceManager? _resMgr;

    /// <summary>Resource folder of the tables.</summary>
    public string TableRootDir
    {
        get => _tableRootDir;
        set => _tableRootDir = value ?? "";
    }

    /// <summary>The resource manager the table texts are loaded through.</summary>
    public ResourceManager ResMgr
    {
        get => _resMgr ??= new ResourceManager();
        set => _resMgr = value;
    }

    /// <summary>Number of tables loaded so far.</summary>
    public int LoadedTableCount => _gdsObjMap.Count;

    /// <summary>Registers a single-record table; a name or type registered twice throws.</summary>
    public void RegisterGDSTable(string tableName, Type tableType)
    {
        CheckNew(tableName, tableType);
        AddName(tableName, tableType);
        _gdsDataTypeMap.Add(tableType, EGDSDataType.Obj);
    }

    /// <summary>Registers an array table with its row type; a name or type registered twice throws.</summary>
    public void RegisterGDSTable(string tableName, Type tableType, Type rowType)
    {
        ArgumentNullException.ThrowIfNull(rowType);
        CheckNew(tableName, tableType);
        if (tableType.GetConstructor(new[] { rowType.MakeArrayType() }) == null)
        {
            throw new ArgumentException(tableType.Name + " cannot be built from rows of " + rowType.Name + ".");
        }
        AddName(tableName, tableType);
        _gdsDataItemTypeMap.Add(tableType, rowType);
        _gdsDataTypeMap.Add(tableType, EGDSDataType.Array);
    }

    /// <summary>The start-up step: loads every registered table, nested, one per frame.</summary>
    public IEnumerator StartInit()
    {
        yield return CoLoadGDSFiles();
    }

    /// <summary>Loads the registered tables in registration order, yielding after each; a bad table throws and stops the rest.</summary>
    public IEnumerator CoLoadGDSFiles()
    {
        foreach (KeyValuePair<string, Type> entry in _gdsTypeOrder.ToArray())
        {
            if (_gdsObjMap.ContainsKey(entry.Value))
            {
                continue;
            }
            string path = _tableRootDir + entry.Key;
            if (ResMgr.LoadResource(path, null) is not TextAsset text)
            {
                throw new GDSLoadException("Game-data table " + path + " is missing or is not a text resource.");
            }
            object table;
            try
            {
                table = _gdsDataTypeMap[entry.Value] == EGDSDataType.Array
                    ? BuildArrayTable(entry.Value, _gdsDataItemTypeMap[entry.Value], text.Text)
                    : BuildObjTable(entry.Value, text.Text);
            }
            catch (Exception ex) when (ex is JsonRecordException or GDSLoadException or ArgumentException or TargetInvocationException)
            {
                Exception cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                throw new GDSLoadException("Game-data table " + path + ": " + cause.Message, cause);
            }
            _gdsObjMap.Add(entry.Value, table);
            yield return null;
        }
    }

    /// <summary>The loaded table of type T; when none is loaded, a fresh empty one (not kept), or null for a table without an empty constructor.</summary>
    public T GetGDSObj<T>() where T : class, IBaseGDSData
    {
        int slot = Slot<T>.Index;
        object?[] bySlot = _bySlot;
        if ((uint)slot < (uint)bySlot.Length && bySlot[slot] is { } cached)
        {
            return (T)cached;
        }
        if (_gdsObjMap.TryGetValue(typeof(T), out object? table))
        {
            if (slot >= bySlot.Length)
            {
                Array.Resize(ref _bySlot, Math.Max(slot + 1, bySlot.Length * 2));
            }
            _bySlot[slot] = table;
            return (T)table;
        }
        ConstructorInfo? empty = typeof(T).GetConstructor(Type.EmptyTypes);
        return (T)(empty?.Invoke(null))!;
    }

    /// <summary>Converts a table value to a field's type: rounded half to even for integers; negatives never fit unsigned fields.</summary>
    public static object ConvertValue(float value, Type fieldType, string fieldName)
    {
        if (fieldType == typeof(float))
        {
            return value;
        }
        if (fieldType == typeof(int))
        {
            double rounded = Math.Round((double)value, MidpointRounding.ToEven);
            if (double.IsNaN(rounded) || rounded < int.MinValue || rounded > int.MaxValue)
            {
                throw new GDSLoadException(value + " does not fit the int field " + fieldName + ".");
            }
            return (int)rounded;
        }
        if (fieldType == typeof(uint))
        {
            // .NET's Convert.ToUInt32(-0.5f) returns 0, so negatives are checked before rounding.
            if (float.IsNaN(value) || value < 0f)
            {
                throw new GDSLoadException(value + " does not fit the unsigned field " + fieldName + ".");
            }
            double rounded = Math.Round((double)value, MidpointRounding.ToEven);
            if (rounded > uint.MaxValue)
            {
                throw new GDSLoadException(value + " does not fit the unsigned field " + fieldName + ".");
            }
            return (uint)rounded;
        }
        throw new GDSLoadException("The field " + fieldName + " of type " + fieldType.Name + " cannot take a number.");
    }

    /// <summary>Builds a single-record table from its name/value rows, applied in file order.</summary>
    public static object BuildObjTable(Type tableType, string text)
    {
        ObjectJsonItemTemp[] rows = JsonHelper.getJsonArray<ObjectJsonItemTemp>(text)
            ?? throw new GDSLoadException("the text yields no array");
        object table = Activator.CreateInstance(tableType)!;
        IReadOnlyList<FieldInfo> fields = JsonRecords.RecordFields(tableType);
        foreach (ObjectJsonItemTemp row in rows)
        {
            if (row == null)
            {
                throw new GDSLoadException("a row is null");
            }
            FieldInfo? field = null;
            foreach (FieldInfo f in fields)
            {
                if (string.Equals(f.Name, row.name, StringComparison.Ordinal))
                {
                    field = f;
                    break;
                }
            }
            if (field == null)
            {
                continue;
            }
            field.SetValue(table, ConvertValue(row.value, field.FieldType, field.Name));
        }
        return table;
    }

    /// <summary>Builds an array table from its JSON array text.</summary>
    public static object BuildArrayTable(Type tableType, Type rowType, string text)
    {
        object rows = s_parseRows.MakeGenericMethod(rowType).Invoke(null, new object[] { text })!;
        // The rows go in as one argument: a row array would otherwise be taken as the argument list.
        return Activator.CreateInstance(tableType, new object[] { rows })!;
    }

    private static object ParseRows<TRow>(string text)
    {
        TRow[]? rows = JsonHelper.getJsonArray<TRow>(text);
        if (rows == null)
        {
            throw new GDSLoadException("the text yields no array");
        }
        foreach (TRow row in rows)
        {
            if (row == null)
            {
                throw new GDSLoadException("a row is null");
            }
        }
        return rows;
    }

    // Every check runs before any map changes, so a refused registration leaves no trace.
    private void CheckNew(string tableName, Type tableType)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableName);
        ArgumentNullException.ThrowIfNull(tableType);
        if (!typeof(IBaseGDSData).IsAssignableFrom(tableType))
        {
            throw new ArgumentException(tableType.Name + " is not a game-data table.");
        }
        if (_gdsTypeMap.ContainsKey(tableName))
        {
            throw new ArgumentException("Table name " + tableName + " is already registered.");
        }
        if (_gdsDataTypeMap.ContainsKey(tableType))
        {
            throw new ArgumentException("Table type " + tableType.Name + " is already registered.");
        }
    }

    private void AddName(string tableName, Type tableType)
    {
        _gdsTypeMap.Add(tableName, tableType);
        _gdsTypeOrder.Add(new KeyValuePair<string, Type>(tableName, tableType));
    }
}
