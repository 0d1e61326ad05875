/*
 * Checks what Config answers for ports, version, addresses and platform under a chosen build
 * flavour. The override is static state shared by the whole process, so each test sets it, reads
 * through Config's getters and clears it in a finally block. Without that reset a failed assertion
 * would leave its flavour in force for later tests.
 */
namespace Tennis.Tests.server;

public class ConfigTests
{
    [Theory]
    [InlineData(VersionStatus.RELEASE, 5100, 210)]
    [InlineData(VersionStatus.DEBUG, 9010, 112)]
    public void Flavour_decides_port_and_version(VersionStatus flavour, int port, int version)
    {
        try
        {
            Config.OverrideForTests(new ServerSettingsAsset(), flavour);
            Assert.Equal(port, Config.GetServerPort(ServerPortType.LOGIN_SERVER_PORT));
            Assert.Equal(0, Config.GetServerPort((ServerPortType)1));
            Assert.Equal(version, Config.GetAppVersion());
            // A blank settings asset gives an empty address, and so does an address type with no
            // entry: callers get "" and not an exception.
            Assert.Equal("", Config.GetServerURL(ServerURLType.RESOURCES_SERVER_URL));
            Assert.Equal("", Config.GetServerURL((ServerURLType)99));
            Assert.Equal(EPlatform.Google, Config.GetPlatfromType());
        }
        finally
        {
            Config.OverrideForTests(null, null);
        }
    }

    [Fact]
    public void The_settings_asset_gives_loopback_in_development()
    {
        // With null for the asset, Config uses its own settings, so this test depends on their
        // real development values.
        Config.OverrideForTests(null, VersionStatus.DEBUG);
        try
        {
            Assert.Equal("127.0.0.1", Config.GetServerURL(ServerURLType.LOGIN_SERVER_URL));
            Assert.EndsWith("/SkerryStatistic/logactions", Config.GetServerURL(ServerURLType.LOG_SERVER_URL));
        }
        finally
        {
            Config.OverrideForTests(null, null);
        }
    }
}
