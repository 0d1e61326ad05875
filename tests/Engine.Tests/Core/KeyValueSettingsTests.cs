/*
 * Checks that KeyValueSettings keeps string values in a file across instances and copes with
 * damaged files. A test writes through one instance and reads through a new one on the same path,
 * so what it sees comes from disk.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class KeyValueSettingsTests : IDisposable
{
    /// <summary>
    /// Only a path, unique to the test instance. The directory is not created here, so the first
    /// write through the settings has to create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory is missing, as it is if a test fails before
        // writing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_survive_a_reload()
    {
        string path = Path.Combine(_dir, "settings.json");
        var s = new KeyValueSettings(path);
        s.SetString("InstallTime", "123");
        s.SetString("OpenedMusic", "1");
        s.DeleteKey("OpenedMusic");
        // No save was called, so SetString and DeleteKey must each have reached the file by
        // themselves.
        var again = new KeyValueSettings(path);
        Assert.Equal("123", again.GetString("InstallTime"));
        Assert.False(again.HasKey("OpenedMusic"));
        Assert.Equal("dflt", again.GetString("missing", "dflt"));
    }

    [Fact]
    public void A_crash_during_save_leaves_the_previous_file_readable()
    {
        string path = Path.Combine(_dir, "settings.json");
        var s = new KeyValueSettings(path);
        s.SetString("InstallTime", "42");
        // A crash mid-save leaves only a half-written temporary file behind.
        File.WriteAllText(path + ".tmp", "{\"InstallTime\":\"4");
        var again = new KeyValueSettings(path);
        Assert.Equal("42", again.GetString("InstallTime"));
        // Saving must also work with the stale temporary file in the way, and must keep the older
        // key.
        again.SetString("OpenedEffect", "0");
        Assert.Equal("42", new KeyValueSettings(path).GetString("InstallTime"));
    }

    [Theory]
    [InlineData("{\"InstallTime\":\"4")]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":1}")]
    public void A_corrupt_file_is_reported_and_treated_as_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        // The event is static, so the log is reset in the finally block, even when an assertion
        // fails.
        Log.MessageReceived += (t, _, type) =>
        {
            if (type == LogType.Warning)
            {
                warnings.Add(t);
            }
        };
        try
        {
            var s = new KeyValueSettings(path);
            Assert.False(s.HasKey("InstallTime"));
            Assert.Single(warnings);
            // A damaged file must not block later saves: the new value replaces it and reads back.
            s.SetString("k", "v");
            Assert.Equal("v", new KeyValueSettings(path).GetString("k"));
        }
        finally
        {
            Log.ResetForTests();
        }
    }
}
