namespace GameServer;

/// <summary>Settings of a local game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = 9010;

    /// <summary>Heartbeat interval offered in the handshake, in seconds.</summary>
    public int HeartbeatSeconds { get; set; } = 10;

    /// <summary>Folder of the player files.</summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "gameserver-data");

    /// <summary>Rendezvous endpoint and log-upload port announced in the login reply.</summary>
    public string UdpIp { get; set; } = "127.0.0.1";

    public uint UdpPort { get; set; } = 9011;

    public uint HttpPort { get; set; } = 9012;

    /// <summary>Coins offered as the daily bonus, once per UTC day.</summary>
    public int DailyBonusGold { get; set; } = 100;

    /// <summary>Clock of the server's day and creation times.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;
}
