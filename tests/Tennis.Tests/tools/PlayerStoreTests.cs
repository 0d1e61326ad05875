/*
 * Runs PlayerStore on a real temporary folder and inspects the files it leaves there. xUnit builds
 * a new instance of the class for each test, so every test works in a folder of its own, which
 * Dispose removes. A second PlayerStore opened on the same folder shows what survives on disk,
 * apart from the memory of the first.
 */
using GameServer;

namespace Tennis.Tests.tools;

/// <summary>The player files keep only a hash of the device id, and files written with the id in the clear migrate.</summary>
public class PlayerStoreTests : IDisposable
{
    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tennis-ps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string[] FileTexts() => Directory.GetFiles(_folder).Select(File.ReadAllText).ToArray();

    [Fact]
    public void A_new_player_file_holds_the_hash_and_never_the_device_id()
    {
        var store = new PlayerStore(_folder);
        PlayerRecord created = store.GetOrCreate("secret-device-42", Now);
        string text = Assert.Single(FileTexts());
        Assert.DoesNotContain("secret-device-42", text);
        Assert.Contains(PlayerStore.HashOf("secret-device-42"), text);
        // A fresh store must find the account by hashing the same id again, so an equal pid shows
        // that the stored hash is enough to look a player up.
        Assert.Equal(created.pid, new PlayerStore(_folder).GetOrCreate("secret-device-42", Now).pid);
    }

    [Fact]
    public void A_file_with_the_device_id_in_the_clear_migrates_on_first_load()
    {
        var first = new PlayerStore(_folder);
        PlayerRecord made = first.GetOrCreate("old-device", Now);
        made.gold = 777;
        first.Save(made);
        // Rewrite the file as the store used to write it: the id itself as the key.
        string path = Directory.GetFiles(_folder).Single();
        // The replacement matches the exact spacing of the written JSON. If that format changes
        // nothing is replaced, and the next assertion stops the test before it could pass without
        // an old file.
        string legacy = File.ReadAllText(path).Replace("\"deviceHash\": \"" + PlayerStore.HashOf("old-device") + "\"", "\"deviceId\": \"old-device\"");
        Assert.Contains("\"deviceId\": \"old-device\"", legacy);
        File.WriteAllText(path, legacy);

        var migrated = new PlayerStore(_folder);
        // Checked before GetOrCreate is called, so constructing the store is what rewrites the
        // file.
        Assert.DoesNotContain("old-device", Assert.Single(FileTexts()));
        PlayerRecord again = migrated.GetOrCreate("old-device", Now);
        Assert.Equal((made.pid, 777), (again.pid, again.gold));
        Assert.Equal(1, migrated.Count);
    }

    [Theory]
    [InlineData("no key at all", "{\"pid\":100005}")]
    [InlineData("a key that is a path", "{\"deviceHash\":\"../../../../tmp/x0000000000000000000000000000000000000000000000000000\",\"pid\":100005}")]
    [InlineData("a key that is not hex", "{\"deviceHash\":\"zz\",\"pid\":100005}")]
    public void A_file_without_a_usable_key_is_skipped(string name, string json)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "broken.json"), json);
        var store = new PlayerStore(_folder);
        Assert.Equal(0, store.Count);
        // The skipped file names pid 100005, yet the first new account still gets FirstPid, so a
        // rejected file does not move the numbering.
        Assert.Equal(PlayerStore.FirstPid, store.GetOrCreate("fresh", Now).pid);
        Assert.NotNull(name);
    }
}
