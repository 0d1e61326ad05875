using Engine;
using GameServer;

// A local game server for development: dotnet run --project tools/GameServer/Cli [port] [data folder]
var options = new GameServerOptions();
const string Usage = """
    Usage: dotnet run --project tools/GameServer/Cli -- [port [data folder]]
      Runs the local game server on 127.0.0.1 until Ctrl+C.
      port         TCP port of the game connection (default 9010); the rendezvous UDP port and the log-upload
                   HTTP port follow as 9011 and 9012, or free ones when those are taken
      data folder  folder of the player files (default gameserver-data beside the server)
    """;
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return 0;
}
if (args.Length > 2 || (args.Length > 0 && (!int.TryParse(args[0], out int port) || port is < 1 or > 65535)))
{
    Console.Error.WriteLine("Expected a port of 1 to 65535 and at most a data folder after it.");
    Console.Error.WriteLine(Usage);
    return 2;
}
if (args.Length > 0)
{
    options.Port = int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture);
}
if (args.Length > 1)
{
    options.DataFolder = args[1];
}
Log.WriteToConsole = true;
using LocalGameServer server = LocalGameServer.Start(options);
Console.WriteLine("Game server on 127.0.0.1:" + server.Port + ", players in " + options.DataFolder + ". Ctrl+C stops it.");
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
