using Engine;
using GameServer;

// A local game server for development: dotnet run --project tools/GameServer/Cli [port] [data folder]
var options = new GameServerOptions();
if (args.Length > 0 && int.TryParse(args[0], out int port))
{
    options.Port = port;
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
