/*
 * Turns the command line into a GameServerOptions, starts the server and keeps the process alive
 * until Ctrl+C. Arguments are read in one pass: options may stand anywhere and go straight into
 * the options object, while bare words are collected and checked afterwards as port and data
 * folder. A bad argument ends the run through Fail before anything is started. The exit code is 0
 * after help or a normal stop and 2 after a bad argument.
 */
using System.Globalization;
using Engine;
using GameServer;

// A local game server for development: dotnet run --project tools/GameServer/Cli [port [data folder]] [--udp-port N] [--http-port N] [--purchase-key FILE] [--robot] [--development] [--guide-step N]
var options = new GameServerOptions();
const string Usage = """
    Usage: dotnet run --project tools/GameServer/Cli -- [port [data folder]] [--udp-port N] [--http-port N] [--purchase-key FILE] [--robot] [--development] [--guide-step N]
      Runs the local game server on 127.0.0.1 until Ctrl+C.
      port           TCP port of the game connection (default 9010)
      data folder    folder of the player files (default gameserver-data beside the server)
      --udp-port N   UDP port of the rendezvous and relay (default 9011; 0 or a taken port picks a free one)
      --http-port N  HTTP port of the match-log upload (default 9012; 0 or a taken port picks a free one)
      --purchase-key FILE  the store's public key (PEM) that signs payment receipts; without it payments are refused
      --robot        answer every match request at once with a game against the server's robot
      --development  carry out the developer console's game-master commands (refused without it)
      --guide-step N guide step of a player made at its first login (default 0: the tutorial first; 2: past the guides)
    """;
if (args.Length > 0 && args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return 0;
}
var positional = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--udp-port" or "--http-port")
    {
        // NumberStyles.None takes bare digits, so "-1", "+80" and " 80" are refused. Unlike the
        // game port below, 0 is accepted here.
        if (i + 1 >= args.Length || !uint.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out uint value) || value > 65535)
        {
            return Fail(args[i] + " expects a port of 0 to 65535.");
        }
        if (args[i] == "--udp-port")
        {
            options.UdpPort = value;
        }
        else
        {
            options.HttpPort = value;
        }
        // Steps over the value just read; otherwise the next round would take it for a positional
        // argument.
        i++;
    }
    else if (args[i] == "--guide-step")
    {
        if (i + 1 >= args.Length || !uint.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out uint step))
        {
            return Fail("--guide-step expects a number of 0 or more.");
        }
        options.NewPlayerGuideStep = step;
        i++;
    }
    else if (args[i] == "--development")
    {
        options.DevelopmentMode = true;
    }
    else if (args[i] == "--purchase-key")
    {
        if (i + 1 >= args.Length || !File.Exists(args[i + 1]))
        {
            return Fail("--purchase-key expects a PEM file.");
        }
        options.PurchaseVerifyKeyPem = File.ReadAllText(args[i + 1]);
        i++;
    }
    else if (args[i] == "--robot")
    {
        options.RobotMatch = true;
    }
    else if (args[i].StartsWith("--", StringComparison.Ordinal))
    {
        return Fail("Unknown option " + args[i] + ".");
    }
    else
    {
        positional.Add(args[i]);
    }
}
// The loop cannot judge bare words until it has seen them all, so their count and the port's range
// are checked here. "9010 data" passes; "data" alone fails, because the first word must be the
// port.
if (positional.Count > 2 || (positional.Count > 0 && (!int.TryParse(positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)))
{
    return Fail("Expected a port of 1 to 65535 and at most a data folder after it.");
}
if (positional.Count > 0)
{
    // Cannot throw, since the check above has already parsed this same text.
    options.Port = int.Parse(positional[0], CultureInfo.InvariantCulture);
}
if (positional.Count > 1)
{
    options.DataFolder = positional[1];
}
Log.WriteToConsole = true;
using LocalGameServer server = LocalGameServer.Start(options);
Console.WriteLine("Game server on 127.0.0.1:" + server.Port + " (rendezvous UDP " + server.UdpPort + ", log upload HTTP " + server.HttpPort
    + "), players in " + options.DataFolder + ". Ctrl+C stops it.");
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process on Ctrl+C. Cancelling that lets the main
    // thread pass Wait and return, which disposes the server.
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;

static int Fail(string why)
{
    Console.Error.WriteLine(why);
    Console.Error.WriteLine(Usage);
    return 2;
}
