namespace GameServer;

/// <summary>Settings of a local game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = 9010;

    /// <summary>Heartbeat interval offered in the handshake, in seconds.</summary>
    public int HeartbeatSeconds { get; set; } = 10;

    /// <summary>Milliseconds a new connection has to finish its handshake before it is closed.</summary>
    public int HandshakeTimeoutMs { get; set; } = 5000;

    /// <summary>Folder of the player files.</summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "gameserver-data");

    /// <summary>Rendezvous endpoint and log-upload port announced in the login reply.</summary>
    public string UdpIp { get; set; } = "127.0.0.1";

    /// <summary>UDP port of the rendezvous and relay; 0, or a port already taken, picks a free one.</summary>
    public uint UdpPort { get; set; } = 9011;

    /// <summary>HTTP port of the match-log upload; 0, or a port already taken, picks a free one.</summary>
    public uint HttpPort { get; set; } = 9012;

    /// <summary>Milliseconds a player of a running game may stay disconnected before the game goes to the other side.</summary>
    public int OfflineLimitMs { get; set; } = 20000;

    /// <summary>Every match request is answered at once with a game against the server's robot.</summary>
    public bool RobotMatch { get; set; }

    /// <summary>Tournament table with the entry fees and trophy points; games are free without it.</summary>
    public string? TournamentTable { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "GDSData", "tournament.json");

    /// <summary>Folder of the game-data tables the economy draws on (chests, equipment, level-ups).</summary>
    public string TableFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "GDSData");

    /// <summary>Seed of the chest draws; null draws differently every run.</summary>
    public int? Seed { get; set; }

    /// <summary>Coins offered as the daily bonus, once per UTC day.</summary>
    public int DailyBonusGold { get; set; } = 100;

    /// <summary>
    /// The store's public key (PEM) that signs payment receipts; without one every payment verification is refused.
    /// A setting, never built in: only the store's own key may make a receipt genuine.
    /// </summary>
    public string? PurchaseVerifyKeyPem { get; set; }

    /// <summary>
    /// Carries out the developer console's game-master commands; off, they are refused. Only a server for development
    /// builds turns it on: the commands hand out coins, gems, items and chests unchecked.
    /// </summary>
    public bool DevelopmentMode { get; set; }

    /// <summary>Guide step of a player made at its first login: 0 sends a new player to the tutorial.</summary>
    public uint NewPlayerGuideStep { get; set; }

    /// <summary>Clock of the server's day and creation times.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;
}
