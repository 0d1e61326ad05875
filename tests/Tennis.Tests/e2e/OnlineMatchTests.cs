/*
 * Plays whole online matches between separate client processes and checks them from both sides. A
 * Scenario starts a server, runs one HeadlessClient process per script and reads back the JSON
 * report each one writes. The scenario methods then compare these reports with the server's rooms
 * and, for some, with the input logs the clients uploaded. The single test runs the scenarios in
 * parallel and gathers their failures, so one that breaks does not hide the others.
 */
using System.Diagnostics;
using Engine.Json;
using GameServer;
using Google.Protobuf;
using HeadlessClientReport = Tennis.Tests.e2e.ClientReportCopy;

namespace Tennis.Tests.e2e;

/// <summary>The headless client's report, read back from its JSON.</summary>
public sealed class ClientReportCopy
{
    public uint pid;
    public bool finished;
    public string error = "";
    public List<uint> notes = new();
    /// <summary>
    /// Room ids in the order of play: a rematch adds a second one.
    /// </summary>
    public List<uint> rooms = new();
    public List<uint> winners = new();
    public List<bool> direct = new();
    public bool gaveUp;
    public int games;
    public List<long> holePunchDatagrams = new();
    public List<long> invalidDatagrams = new();
    public List<string> countdowns = new();
    public bool offlinePopupClosed;
}

/// <summary>
/// The local game server and two headless client processes play over loopback. A one-point match still takes
/// about half a minute of real time, so the scenarios run side by side, each with its own server and clients.
/// </summary>
public sealed class OnlineMatchTests
{
    /// <summary>
    /// Ten seconds more than the 90 given to the client as its own timeout, so a stuck client can
    /// still end by itself and write its report before it is killed.
    /// </summary>
    private static readonly TimeSpan ClientLimit = TimeSpan.FromSeconds(100);

    /// <summary>One server, two clients and their folder.</summary>
    private sealed class Scenario : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "tennis-online-" + Guid.NewGuid().ToString("N"));

        public Scenario(bool robot = false)
        {
            Directory.CreateDirectory(_folder);
            Server = LocalGameServer.Start(new GameServerOptions
            {
                Port = 0,
                UdpPort = 0,
                HttpPort = 0,
                DataFolder = Path.Combine(_folder, "server"),
                RobotMatch = robot,
                // Past the tutorial, so the clients go from the login to the lobby.
                NewPlayerGuideStep = 1,
            });
        }

        public LocalGameServer Server { get; }

        /// <summary>
        /// The server goes first because its data folder lies inside the one deleted here. A file
        /// still in use leaves the folder behind rather than failing the scenario.
        /// </summary>
        public void Dispose()
        {
            Server.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// Shorthand for two clients. "is var r" matches whatever Play returns and only gives the
        /// array a name, so the default branch is never taken.
        /// </summary>
        public (HeadlessClientReport a, HeadlessClientReport b) Play(string scriptA, string scriptB) => (Play(("a", scriptA), ("b", scriptB)) is var r ? (r[0], r[1]) : default);

        /// <summary>
        /// Starts a client for each script and returns the reports in the same order. They share
        /// the data folder and are kept apart by their profile name, which also names the report
        /// file.
        /// </summary>
        public HeadlessClientReport[] Play(params (string profile, string script)[] clients)
        {
            string dll = ClientDll();
            var processes = new List<(Process p, string report, string profile)>();
            foreach ((string profile, string script) in clients)
            {
                string report = Path.Combine(_folder, profile + ".json");
                var info = new ProcessStartInfo("dotnet") { UseShellExecute = false };
                foreach (string arg in new[] { dll, "--profile", profile, "--server-port", Server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--script", script, "--report", report, "--data", _folder, "--timeout", "90" })
                {
                    // Each argument is added on its own, so a path with spaces needs no quoting.
                    info.ArgumentList.Add(arg);
                }
                processes.Add((Process.Start(info)!, report, profile));
            }
            // Waiting begins only when all clients are running: they are each other's opponents,
            // and waiting for the first before starting the second would leave it without one.
            foreach ((Process p, _, _) in processes)
            {
                using (p)
                {
                    if (!p.WaitForExit(ClientLimit))
                    {
                        // A killed client is not reported here; Read fails on it, for want of a
                        // report or of its finished flag.
                        p.Kill(entireProcessTree: true);
                    }
                }
            }
            return processes.Select(p => Read(p.report, p.profile)).ToArray();
        }

        /// <summary>
        /// Turns a client's own failure into a failure of the scenario, with its error text and the
        /// last 30 lines of its log, since the process itself is gone by now.
        /// </summary>
        private HeadlessClientReport Read(string path, string profile)
        {
            Assert.True(File.Exists(path), "client " + profile + " wrote no report\n" + Tail(profile));
            HeadlessClientReport r = JsonRecords.FromJson<HeadlessClientReport>(File.ReadAllText(path));
            Assert.True(r.finished, "client " + profile + ": " + r.error + "\n" + Tail(profile));
            // Nothing but packages reaches the link's parser: the room's punching words are counted apart.
            string log = Path.Combine(_folder, "profiles", profile, "client.log");
            Assert.DoesNotContain(File.ReadLines(log), l => l.Contains("While parsing a protocol message"));
            Assert.All(r.invalidDatagrams, n => Assert.Equal(0, n));
            return r;
        }

        private string Tail(string profile)
        {
            string log = Path.Combine(_folder, "profiles", profile, "client.log");
            return File.Exists(log) ? string.Join("\n", File.ReadAllLines(log).TakeLast(30)) : "";
        }

        /// <summary>
        /// In lockstep both ends compute the match from the same inputs, so the two uploaded logs
        /// have to agree turn by turn. The counts are compared first: this keeps the index within
        /// both lists and catches a log that merely stops earlier. The first turn that differs is
        /// named.
        /// </summary>
        public void AssertSameInputs(uint roomId, uint pidA, uint pidB)
        {
            byte[]? a = Server.Match.UploadOf(roomId, pidA), b = Server.Match.UploadOf(roomId, pidB);
            Assert.NotNull(a);
            Assert.NotNull(b);
            CUploadLockstepLog la = CUploadLockstepLog.Parser.ParseFrom(a), lb = CUploadLockstepLog.Parser.ParseFrom(b);
            Assert.Equal(roomId, la.RoomId);
            Assert.NotEmpty(la.Inputs);
            Assert.Equal(la.Inputs.Count, lb.Inputs.Count);
            for (int i = 0; i < la.Inputs.Count; i++)
            {
                Assert.True(la.Inputs[i].Equals(lb.Inputs[i]), "turn " + la.Inputs[i].TurnId + " differs: " + la.Inputs[i] + " / " + lb.Inputs[i]);
            }
            Assert.Empty(la.States);
        }
    }

    private static string ClientDll() => Tennis.Tests.tools.ToolPaths.Dll("tools/HeadlessClient", "HeadlessClient");

    private static void DirectOrRelay(Scenario sc, bool relay)
    {
        if (relay)
        {
            // Set before the clients start, so the whole match runs under it. One datagram in ten
            // is to be lost and the rest delayed by 80 ms, with a fixed seed for the choice.
            sc.Server.ForceRelay = true;
            sc.Server.RelayFaults = new RelayFaults { LossRate = 0.1, DelayMs = 80, Seed = 3 };
        }
        (HeadlessClientReport a, HeadlessClientReport b) = sc.Play("play", "play");
        GameRoom room = Assert.Single(sc.Server.Match.Rooms);
        Assert.True(room.Finished);
        Assert.False(room.ResultMismatch);
        Assert.Equal(new[] { room.Id }, a.rooms);
        Assert.Equal(new[] { room.Id }, b.rooms);
        Assert.Equal(new[] { room.WinnerId }, a.winners);
        Assert.Equal(new[] { room.WinnerId }, b.winners);
        Assert.Contains(room.WinnerId, new[] { a.pid, b.pid });
        // One game, so one entry: true on the direct path, false over the relay.
        Assert.Equal(new[] { !relay }, a.direct);
        Assert.Equal(new[] { !relay }, b.direct);
        if (!relay)
        {
            // The opponent's extra acks at the game start reach the link and are named by its counter.
            Assert.True(a.holePunchDatagrams.Single() > 0 || b.holePunchDatagrams.Single() > 0,
                "hole-punch datagrams counted: " + a.holePunchDatagrams.Single() + ", " + b.holePunchDatagrams.Single());
        }
        foreach (HeadlessClientReport r in new[] { a, b })
        {
            Assert.Contains(MsgId.MSG_GAME_START, r.notes);
            Assert.Contains(MsgId.MSG_GAME_END_MATCH, r.notes);
            Assert.Contains(MsgId.MSG_GAME_END, r.notes);
        }
        if (relay)
        {
            // Shows that traffic did pass through the relay and that some of it was lost;
            // otherwise the match could have ended well without meeting any fault.
            Assert.True(sc.Server.Rendezvous.Relayed > 0);
            Assert.True(sc.Server.Rendezvous.FaultLost > 0);
        }
        // Holds for the relay as well: lost and late datagrams may slow the match but must not
        // change its inputs.
        sc.AssertSameInputs(room.Id, a.pid, b.pid);
    }

    private static void Drop(Scenario sc)
    {
        (HeadlessClientReport a, HeadlessClientReport b) = sc.Play("play", "drop");
        // IndexOf gives -1 for a missing note, so the check below demands both notes and the
        // offline one first.
        int offline = a.notes.IndexOf(MsgId.MSG_OPPONENT_OFFLINE), online = a.notes.IndexOf(MsgId.MSG_OPPONENT_ONLINE);
        Assert.True(offline >= 0 && online > offline, string.Join(",", a.notes));
        Assert.Contains(MsgId.MSG_SELF_OFFLINE, b.notes);
        // The popup counted down in whole seconds, never below none, and went when the opponent was back.
        Assert.NotEmpty(a.countdowns);
        // "12s" gives 12.
        var seconds = a.countdowns.Select(t => int.Parse(t.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.All(a.countdowns, t => Assert.EndsWith("s", t));
        Assert.All(seconds, n => Assert.InRange(n, 0, 60));
        // Equal to its own descending order means that the countdown never rises; the same second
        // may show twice.
        Assert.Equal(seconds.OrderByDescending(n => n), seconds);
        Assert.True(a.offlinePopupClosed, string.Join(",", a.countdowns));
        GameRoom room = Assert.Single(sc.Server.Match.Rooms);
        Assert.True(room.Finished);
        Assert.Equal(new[] { room.WinnerId }, a.winners);
        Assert.Equal(new[] { room.WinnerId }, b.winners);
    }

    private static void GiveUp(Scenario sc)
    {
        (HeadlessClientReport a, HeadlessClientReport b) = sc.Play("giveup", "play");
        Assert.True(a.gaveUp);
        // The player who stayed wins, and both clients and the server have to agree on it.
        Assert.Equal(new[] { b.pid }, a.winners);
        Assert.Equal(new[] { b.pid }, b.winners);
        Assert.Equal(b.pid, Assert.Single(sc.Server.Match.Rooms).WinnerId);
    }

    private static void Rematch(Scenario sc)
    {
        (HeadlessClientReport a, HeadlessClientReport b) = sc.Play("rematch", "rematch");
        Assert.Equal(2, a.games);
        // Both clients pass through the same rooms in the same order, and the second differs from
        // the first, so the rematch is a new game on the server too. Its inputs are the ones
        // compared below.
        Assert.Equal(a.rooms, b.rooms);
        Assert.NotEqual(a.rooms[0], a.rooms[1]);
        Assert.All(sc.Server.Match.Rooms, r => Assert.True(r.Finished));
        sc.AssertSameInputs(a.rooms[1], a.pid, b.pid);
    }

    private static void Robot(Scenario sc)
    {
        // One client alone: the scenario's server has RobotMatch on and supplies the opponent.
        HeadlessClientReport a = sc.Play(("a", "play"))[0];
        GameRoom room = Assert.Single(sc.Server.Match.Rooms);
        Assert.True(room.IsRobot && room.Finished);
        Assert.Equal(new[] { room.Id }, a.rooms);
        Assert.Equal(2, a.notes.Count(n => n == MsgId.MSG_GAME_START));
        Assert.Contains(MsgId.MSG_GAME_END, a.notes);
        // No log of a robot game goes up.
        Assert.Null(sc.Server.Match.UploadOf(room.Id, a.pid));
    }

    private static void TestClients(Scenario sc)
    {
        (HeadlessClientReport a, HeadlessClientReport b) = sc.Play("testclient", "testclient");
        // The consoles' test accounts, not the sessions' own players, were matched into the one room.
        GameRoom room = Assert.Single(sc.Server.Match.Rooms);
        Assert.Equal(new[] { room.Id }, a.rooms);
        Assert.Equal(new[] { room.Id }, b.rooms);
        Assert.True(room.Has(a.pid) && room.Has(b.pid) && a.pid != b.pid, room.Id + ": " + a.pid + ", " + b.pid);
        // Both ends played the same match to the same end, straight between the punched sockets.
        Assert.Equal(a.winners, b.winners);
        Assert.Contains(a.winners.Single(), new[] { a.pid, b.pid });
        Assert.Equal(new[] { true }, a.direct);
        Assert.Equal(new[] { true }, b.direct);
    }

    [Fact]
    public void Two_headless_clients_play_through_the_local_server()
    {
        // The last value switches on the server's robot, for the scenario that has just one
        // client.
        var scenarios = new (string name, Action<Scenario> run, bool robot)[]
        {
            ("direct path: one-point match to its end with reward and identical input logs", sc => DirectOrRelay(sc, false), false),
            ("forced relay with 10% loss and 80 ms delay", sc => DirectOrRelay(sc, true), false),
            ("opponent drops its server link: offline, then online after relogin", Drop, false),
            ("give up", GiveUp, false),
            ("rematch: a second game in a new room", Rematch, false),
            ("one client against the server's robot", Robot, true),
            ("the developer console's test clients match and play online", TestClients, false),
        };
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The limit equals the number of scenarios, so it holds none of them back; they spend
        // their time mostly waiting for their client processes.
        System.Threading.Tasks.Parallel.ForEach(scenarios, new System.Threading.Tasks.ParallelOptions { MaxDegreeOfParallelism = scenarios.Length }, s =>
        {
            // Failed assertions are exceptions as well. Caught here, they let the other scenarios
            // run to their end, and the scenario's server and folder are already cleaned up by
            // then.
            try
            {
                using var sc = new Scenario(s.robot);
                s.run(sc);
            }
            catch (Exception ex)
            {
                failures.Add(s.name + ": " + ex.Message);
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
    }
}
