/*
 * Keeps string pairs in a dictionary that mirrors one JSON file. The constructor loads the file
 * once; after that, lookups are answered from memory, and a change rewrites the whole file before
 * the call returns. One lock per instance covers lookups, changes and the write, while a separate
 * static lock guards the shared instance, which is built on first use.
 */
using System.Text.Json;

namespace Engine;

/// <summary>String settings kept in one JSON file; every change is written through a temporary file and a rename.</summary>
public sealed class KeyValueSettings
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public KeyValueSettings(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The settings of the running game, in the persistent data folder.</summary>
    public static KeyValueSettings Shared
    {
        get
        {
            lock (s_sharedLock)
            {
                return s_shared ??= new KeyValueSettings(Path.Combine(EngineEnv.PersistentDataPath, "settings.json"));
            }
        }
        set
        {
            lock (s_sharedLock)
            {
                s_shared = value;
            }
        }
    }

    private static readonly object s_sharedLock = new();
    private static KeyValueSettings? s_shared;

    public bool HasKey(string key)
    {
        lock (_lock)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
        {
            return _values.TryGetValue(key, out string? v) ? v : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            _values[key] = value;
            // Save takes the same lock again, which works because a thread may re-enter a lock it
            // holds.
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            // Removing an absent key changes nothing, so the disk write is skipped.
            if (_values.Remove(key))
            {
                Save();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Save();
        }
    }

    /// <summary>Writes the file; a crash part-way leaves the previous file intact.</summary>
    public void Save()
    {
        lock (_lock)
        {
            string? dir = Path.GetDirectoryName(FilePath);
            // A bare file name such as "settings.json" gives an empty directory, which
            // CreateDirectory would reject with an exception.
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            string tmp = FilePath + ".tmp";
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(_values, s_options);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Forces the bytes to disk before the rename, so the final name does not come to
                // point at unwritten data. The stream must also be closed before the move, as it
                // was opened without sharing.
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
    }

    private static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    /// <summary>
    /// Takes no lock: it runs only from the constructor, before other threads can hold the
    /// instance.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            // A non-string value, as in {"a":1}, throws JsonException, so no entry of that file is
            // kept.
            var loaded = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(FilePath));
            if (loaded != null)
            {
                foreach (KeyValuePair<string, string> kv in loaded)
                {
                    // JSON can put null in a non-nullable string; {"a":null,"b":"x"} loads only b,
                    // so GetString("a") returns its default.
                    if (kv.Value != null)
                    {
                        _values[kv.Key] = kv.Value;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Settings file " + FilePath + " is unreadable and is treated as empty: " + ex.Message);
        }
    }
}
