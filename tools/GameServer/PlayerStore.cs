using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Json;

namespace GameServer;

/// <summary>Players by device id, each in its own JSON file, so a restarted server knows them again.</summary>
public sealed class PlayerStore
{
    /// <summary>Pids are handed out from here upwards.</summary>
    public const uint FirstPid = 100001;

    /// <summary>Coins of a new player.</summary>
    public const int StartGold = 1000;

    /// <summary>Gems of a new player.</summary>
    public const int StartDiamond = 50;

    /// <summary>The starter racket, shoes and clothes every new player wears.</summary>
    public static readonly uint[] StarterItems = { 1101, 2101, 3101 };

    private readonly object _lock = new();
    private readonly Dictionary<string, PlayerRecord> _byDevice = new(StringComparer.Ordinal);
    private uint _nextPid = FirstPid;

    public PlayerStore(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            try
            {
                PlayerRecord record = JsonRecords.FromJson<PlayerRecord>(File.ReadAllText(file));
                _byDevice[record.deviceId] = record;
                _nextPid = Math.Max(_nextPid, record.pid + 1);
            }
            catch (Exception ex) when (ex is JsonRecordException or IOException)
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
                return _byDevice.Count;
            }
        }
    }

    /// <summary>The player of a device, created with starting values when the device is new.</summary>
    public PlayerRecord GetOrCreate(string deviceId, DateTimeOffset now)
    {
        lock (_lock)
        {
            if (_byDevice.TryGetValue(deviceId, out PlayerRecord? existing))
            {
                return existing;
            }
            var record = new PlayerRecord
            {
                deviceId = deviceId,
                pid = _nextPid++,
                gold = StartGold,
                diamond = StartDiamond,
                createTime = (ulong)now.ToUnixTimeSeconds(),
                racket = StarterItems[0],
                shoes = StarterItems[1],
                cloth = StarterItems[2],
            };
            record.name = "Player" + record.pid;
            foreach (uint id in StarterItems)
            {
                record.items.Add(new ItemRecord { itemId = id, level = 1 });
            }
            _byDevice[deviceId] = record;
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
        string path = PathOf(record.deviceId);
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonRecords.ToJson(record, prettyPrint: true));
        File.Move(temp, path, overwrite: true);
    }

    // The device id comes off the network, so it never becomes part of a path itself.
    private string PathOf(string deviceId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(deviceId));
        return Path.Combine(Folder, Convert.ToHexString(hash, 0, 16).ToLowerInvariant() + ".json");
    }
}
