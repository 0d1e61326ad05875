using Engine.Json;

/// <summary>JSON arrays and lists through single-field wrapper records.</summary>
public static class JsonHelper
{
    /// <summary>Carries an array under the key "array".</summary>
    public sealed class Wrapper<T>
    {
        public T[]? array;
    }

    /// <summary>Carries a list under the key "v".</summary>
    public sealed class WrapperList<T>
    {
        public List<T> v = new();
    }

    /// <summary>Reads a bare JSON array.</summary>
    public static T[]? getJsonArray<T>(string json) => JsonRecords.FromJson<Wrapper<T>>("{ \"array\": " + json + "}").array;

    /// <summary>The text itself when it is an object, else the text wrapped as the value of "v".</summary>
    public static string FixJson(string json) => json.StartsWith('{') ? json : "{\"v\":" + json + "}";

    /// <summary>Reads a bare JSON array or an object with the key "v".</summary>
    public static List<T> FromListJson<T>(string json) => JsonRecords.FromJson<WrapperList<T>>(FixJson(json)).v;

    public static string ToArrayJson<T>(T[] array) => ToArrayJson(array, false);

    /// <summary>An object with the single key "array".</summary>
    public static string ToArrayJson<T>(T[] array, bool prettyPrint) => JsonRecords.ToJson(new Wrapper<T> { array = array }, prettyPrint);

    public static string ToListJson<T>(List<T> list) => ToListJson(list, false);

    /// <summary>An object with the single key "v".</summary>
    public static string ToListJson<T>(List<T> list, bool prettyPrint) => JsonRecords.ToJson(new WrapperList<T> { v = list }, prettyPrint);
}
