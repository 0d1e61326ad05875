using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Json;

namespace GameServer;

/// <summary>Players by a hash of their device id, each in its own JSON file, so a restarted server knows them again.</summary>
public sealed class PlayerStore
{
    /// <summary>Pids are handed out from here upwards.</summary>
    public const uint FirstPid = 100001;

    /// <summary>Coins of a new player.</summary>
    public const int StartGold = 1000;

    /// <summary>Gems of a new player.</summary>
    public const int StartDiamond = 50;

    /// <summary>The starter racket, shoes and clothes every new player wears: those of the "default" table.</summary>
    public static readonly uint[] StarterItems = { 1001, 2001, 3001 };

    /// <summary>The chest a new player finds on the rack: the "default" table's guide chest.</summary>
    public const uint GuideChest = 1;

    private readonly object _lock = new();
    private readonly Dictionary<string, PlayerRecord> _byDeviceHash = new(StringComparer.Ordinal);
    private uint _nextPid = FirstPid;
    private readonly uint _newPlayerGuideStep;

    public PlayerStore(string folder, uint newPlayerGuideStep = 0)
    {
        Folder = folder;
        _newPlayerGuideStep = newPlayerGuideStep;
        Directory.CreateDirectory(folder);
        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            try
            {
                string text = File.ReadAllText(file);
                PlayerRecord record = JsonRecords.FromJson<PlayerRecord>(text);
                if (record.deviceHash.Length == 0 && !Migrate(file, text, record) || !IsHash(record.deviceHash))
                {
                    Log.Warning("GameServer: skipping player file " + Path.GetFileName(file) + " without a device key");
                    continue;
                }
                _byDeviceHash[record.deviceHash] = record;
                _nextPid = Math.Max(_nextPid, record.pid + 1);
            }
            catch (Exception ex) when (ex is JsonRecordException or IOException or JsonException or InvalidOperationException)
            {
                Log.Warning("GameServer: skipping unreadable player file " + Path.GetFileName(file) + ": " + ex.Message);
            }
        }
    }

    public string Folder { get; }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _byDeviceHash.Count;
            }
        }
    }

    /// <summary>The player of a device, created with starting values when the device is new.</summary>
    public PlayerRecord GetOrCreate(string deviceId, DateTimeOffset now)
    {
        lock (_lock)
        {
            string key = HashOf(deviceId);
            if (_byDeviceHash.TryGetValue(key, out PlayerRecord? existing))
            {
                return existing;
            }
            var record = new PlayerRecord
            {
                deviceHash = key,
                pid = _nextPid++,
                gold = StartGold,
                diamond = StartDiamond,
                createTime = (ulong)now.ToUnixTimeSeconds(),
                guideStep = _newPlayerGuideStep,
                racket = StarterItems[0],
                shoes = StarterItems[1],
                cloth = StarterItems[2],
            };
            record.name = "Player" + record.pid;
            foreach (uint id in StarterItems)
            {
                record.items.Add(new ItemRecord { itemId = id, level = 1 });
            }
            EconomyService.AddBox(record, GuideChest);
            _byDeviceHash[key] = record;
            SaveLocked(record);
            return record;
        }
    }

    /// <summary>Writes a changed player back to its file.</summary>
    public void Save(PlayerRecord record)
    {
        lock (_lock)
        {
            SaveLocked(record);
        }
    }

    private void SaveLocked(PlayerRecord record)
    {
        string path = PathOf(record.deviceHash);
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonRecords.ToJson(record, prettyPrint: true));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The account key of a device id: its SHA-256 in lower-case hex.</summary>
    public static string HashOf(string deviceId) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)));

    // The key names the file, so a file may only hold what this store writes: 64 lower-case hex digits.
    private static bool IsHash(string key) => key.Length == 64 && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    // Named by the first half of the key; the device id comes off the network, so it never becomes part of a path itself.
    private string PathOf(string deviceHash) => Path.Combine(Folder, deviceHash[..32] + ".json");

    // A file written before the key was hashed holds the device id in the clear: it is keyed by the id's hash
    // and written back without the id. False when the file holds no id either.
    private bool Migrate(string file, string text, PlayerRecord record)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        if (!doc.RootElement.TryGetProperty("deviceId", out JsonElement id) || id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0)
        {
            return false;
        }
        record.deviceHash = HashOf(id.GetString()!);
        SaveLocked(record);
        if (!string.Equals(Path.GetFullPath(file), Path.GetFullPath(PathOf(record.deviceHash)), StringComparison.Ordinal))
        {
            File.Delete(file);
        }
        Log.Info("GameServer: player file " + Path.GetFileName(file) + " now keeps only a hash of its device id");
        return true;
    }
}
