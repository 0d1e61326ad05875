/*
 * Checks how the desktop host creates and keeps its device id, and which command-line values its
 * option parser accepts. The id tests use real files in a temporary folder of their own, while the
 * option tests only call HostOptions.Parse, where a refused value shows as an ArgumentException.
 */
using Host.Desktop;

namespace Tennis.Tests.Host;

public sealed class DesktopOSUtilityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "devid-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The option tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void The_device_id_is_random_per_profile_and_stable_across_starts()
    {
        string a = new DesktopOSUtility(Path.Combine(_dir, "a")).GetDeviceID();
        // A second object on the same folder stands for the next start, so the id has to come from
        // the stored file.
        string again = new DesktopOSUtility(Path.Combine(_dir, "a")).GetDeviceID();
        string b = new DesktopOSUtility(Path.Combine(_dir, "b")).GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The rows are an empty file, an id that is too short and a long one with letters outside
    /// hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz")]
    public void A_malformed_stored_id_is_replaced(string stored)
    {
        string host = Path.Combine(_dir, "m");
        Directory.CreateDirectory(host);
        File.WriteAllText(Path.Combine(host, "device-id"), stored);
        string id = new DesktopOSUtility(host).GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The new id is written back with nothing around it, not even a line end, so that the next
        // start finds it valid.
        Assert.Equal(id, File.ReadAllText(Path.Combine(host, "device-id")));
    }

    /// <summary>
    /// The last name has only digits but is 33 characters long, so it is refused for its length.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("123456789012345678901234567890123")]
    public void Profile_names_that_are_not_plain_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--profile", name }));
    }

    [Fact]
    public void A_plain_profile_name_is_taken()
    {
        Assert.Equal("second_1", HostOptions.Parse(new[] { "--profile", "second_1" }).Profile);
    }

    /// <summary>
    /// A null in the second column marks a value that must be refused.
    /// </summary>
    [Theory]
    [InlineData("local", "local")]
    [InlineData("practice", "practice")]
    [InlineData("closeup", "closeup")]
    [InlineData("online", null)]
    [InlineData("", null)]
    public void The_start_option_takes_local_practice_or_the_close_up_editor_only(string value, string? taken)
    {
        if (taken == null)
        {
            Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--start", value }));
        }
        else
        {
            Assert.Equal(taken, HostOptions.Parse(new[] { "--start", value }).Start);
        }
    }

    /// <summary>
    /// 0 and 65536 lie just outside the valid range of 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("19310", 19310)]
    [InlineData("0", null)]
    [InlineData("65536", null)]
    [InlineData("port", null)]
    public void The_server_port_option_takes_a_port(string value, int? taken)
    {
        if (taken == null)
        {
            Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--server-port", value }));
        }
        else
        {
            // The extra --control shows that parsing goes on correctly after the port's value.
            HostOptions o = HostOptions.Parse(new[] { "--server-port", value, "--control" });
            Assert.Equal((taken.Value, true), (o.ServerPort, o.Control));
        }
    }
}
