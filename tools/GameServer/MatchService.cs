/*
 * Carries a player from login through queue, room, result and rematch, keyed by pid, and looks up
 * the connection only when an envelope is addressed. OnLogin must come first, because it fills the
 * record, session and token tables that the other steps read. Match and ReMatch lead to StartRoom,
 * which takes the entry fee; GameFinish, GiveUp and CheckDeadlines lead to Settle, which pays out
 * and ends the game. These steps only collect Delivery values under the lock, and sending follows
 * once it is released. CheckDeadlines runs on a timer and so sends its own.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Engine;
using Engine.Json;
using Tennis;

namespace GameServer;

/// <summary>An envelope for one player's connection.</summary>
public readonly record struct Delivery(PomeloServerSession Session, Message Message);

/// <summary>
/// Matchmaking and rooms of the local server: queues per tournament, game start with one seed, rendezvous
/// bookkeeping, result comparison, rewards, offline and online notices, give up, rematch and the stored match logs.
/// Every entry runs under one lock; the envelopes it returns are sent by the caller after the reply.
/// </summary>
public sealed class MatchService : IDisposable
{
    public const uint ErrAlreadyMatching = 201;
    public const uint ErrNotMatching = 203;
    /// <summary>
    /// Used in two opposite cases: GiveUp returns it when the player has no running game, and Match
    /// when the player still has one.
    /// </summary>
    public const uint ErrNoRoom = 2;

    /// <summary>Player status in a login reply: in the lobby, matching, in a game.</summary>
    public const uint StatusLobby = 0, StatusMatching = 1, StatusGaming = 2;

    private readonly object _lock = new();
    private readonly GameServerOptions _options;
    private readonly PlayerStore _store;
    /// <summary>
    /// Tournament id to waiting pids, in order of arrival. A pid stands in at most one queue,
    /// because Match takes it out of all of them before adding it.
    /// </summary>
    private readonly Dictionary<uint, List<uint>> _queues = new();
    /// <summary>
    /// Rooms stay here after their end, so a match log that arrives late still finds its room.
    /// </summary>
    private readonly Dictionary<uint, GameRoom> _rooms = new();
    /// <summary>
    /// The player's latest room, kept after the game ends so that a rematch can find it. An entry
    /// therefore doesn't mean the player is in a game; check Running as well. LeaveRoom removes it
    /// and StartRoom overwrites it.
    /// </summary>
    private readonly Dictionary<uint, GameRoom> _roomOf = new();
    /// <summary>
    /// The player's current connection. There is no entry while the player is disconnected, which
    /// is how Match and Tell recognise it.
    /// </summary>
    private readonly Dictionary<uint, PomeloServerSession> _sessionOf = new();
    private readonly Dictionary<uint, PlayerRecord> _records = new();
    /// <summary>
    /// Each login adds a token, so one issued before a reconnect still leads to the same pid.
    /// </summary>
    private readonly Dictionary<string, uint> _tokens = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint room, uint pid), byte[]> _uploads = new();
    /// <summary>
    /// Stays empty without a table. Lookups then fall back to a fee of 0, a win of 30 trophies and
    /// a loss of 10.
    /// </summary>
    private readonly Dictionary<uint, TournamentGDSITtem> _tournaments = new();
    /// <summary>
    /// Measures elapsed time, so changing the system clock neither shortens nor extends an offline
    /// deadline.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Timer _deadlineTimer;
    private uint _nextRoomId = 1;

    public MatchService(GameServerOptions options, PlayerStore store)
    {
        _options = options;
        _store = store;
        LoadTournaments(options.TournamentTable);
        // Checks every 50 ms, so a game can end slightly after its deadline. The callback runs on
        // a pool thread, at the same time as requests, and so needs the lock too.
        _deadlineTimer = new Timer(_ => CheckDeadlines(), null, 50, 50);
    }

    /// <summary>Set by the owner: whether the relay is forced (punching is made to fail).</summary>
    public bool ForceRelay { get; set; }

    /// <summary>Set by the owner: the port that swallows punches when the relay is forced.</summary>
    public int SinkPort { get; set; }

    /// <summary>The UDP endpoint announced as the rendezvous server (also the relay).</summary>
    public Func<int> RendezvousPort { get; set; } = () => 0;

    public IReadOnlyList<GameRoom> Rooms
    {
        get
        {
            lock (_lock)
            {
                // The array is a snapshot, but its rooms are the live objects and keep changing
                // after the lock is released.
                return _rooms.Values.OrderBy(r => r.Id).ToArray();
            }
        }
    }

    /// <summary>The match log one player uploaded for one room; null when none came.</summary>
    public byte[]? UploadOf(uint roomId, uint pid)
    {
        lock (_lock)
        {
            return _uploads.TryGetValue((roomId, pid), out byte[]? data) ? data : null;
        }
    }

    public int UploadCount
    {
        get
        {
            lock (_lock)
            {
                return _uploads.Count;
            }
        }
    }

    /// <summary>
    /// Stops further checks but doesn't wait for one that is already running.
    /// </summary>
    public void Dispose() => _deadlineTimer.Dispose();

    /// <summary>Registers a login; fills the reply's status and room id, and tells the opponent when a dropped player is back.</summary>
    public List<Delivery> OnLogin(PomeloServerSession session, PlayerRecord record, string token, Player reply)
    {
        var out_ = new List<Delivery>();
        lock (_lock)
        {
            _records[record.pid] = record;
            _sessionOf[record.pid] = session;
            _tokens[token] = record.pid;
            reply.Status = StatusLobby;
            // Only a login made while the older connection is still open can find itself queued,
            // since OnSessionClosed empties the player's queue places. A running room, checked
            // next, overrides this status.
            if (_queues.Values.Any(q => q.Contains(record.pid)))
            {
                reply.Status = StatusMatching;
            }
            if (_roomOf.TryGetValue(record.pid, out GameRoom? room) && room.Running)
            {
                reply.Status = StatusGaming;
                reply.RoomId = room.Id;
                // Remove cancels the deadline and also tells whether the player was offline at
                // all. A second login that merely replaces an open connection finds no deadline,
                // so the opponent gets no notice.
                if (room.OfflineDeadlines.Remove(record.pid))
                {
                    Tell(out_, room.Other(record.pid), new Message
                    {
                        MessageType = MessageType.PPlayerOnline,
                        PPlayerOnline = new PPlayerOnline { Pid = record.pid },
                    });
                }
            }
        }
        return out_;
    }

    /// <summary>A connection closed: the player leaves the queue, and in a running game goes offline.</summary>
    public List<Delivery> OnSessionClosed(PomeloServerSession session)
    {
        var out_ = new List<Delivery>();
        // A connection that never logged in carries no record and holds no place in a queue or
        // room.
        if (session.Tag is not PlayerRecord record)
        {
            return out_;
        }
        lock (_lock)
        {
            if (!_sessionOf.TryGetValue(record.pid, out PomeloServerSession? current) || current != session)
            {
                // An older connection of a player who has logged in again.
                return out_;
            }
            _sessionOf.Remove(record.pid);
            foreach (List<uint> q in _queues.Values)
            {
                q.Remove(record.pid);
            }
            if (_roomOf.TryGetValue(record.pid, out GameRoom? room) && room.Running)
            {
                // With a limit of 20000 ms and the clock at 5000, the deadline is 25000, and
                // CheckDeadlines ends the game from then on. A robot room gets a deadline as well,
                // though there is no opponent to tell.
                room.OfflineDeadlines[record.pid] = _clock.ElapsedMilliseconds + _options.OfflineLimitMs;
                Tell(out_, room.Other(record.pid), new Message
                {
                    MessageType = MessageType.PPlayerOffline,
                    PPlayerOffline = new PPlayerOffline { Pid = record.pid, LeftTime = (uint)_options.OfflineLimitMs },
                });
            }
        }
        return out_;
    }

    /// <summary>The match request: the reply, and the game-start pushes when a room forms.</summary>
    public Message Match(PlayerRecord record, uint tournamentId, List<Delivery> out_)
    {
        var reply = new Message { MessageType = MessageType.SMatch, SMatch = new SMatch() };
        lock (_lock)
        {
            // Only a running game blocks the request. A player still attached to a finished room
            // may queue again, and StartRoom then replaces that room.
            if (_roomOf.TryGetValue(record.pid, out GameRoom? running) && running.Running)
            {
                reply.Errno = ErrNoRoom;
                reply.Errmsg = "already in a game";
                return reply;
            }
            // An unknown tournament costs 0, so it passes. Nothing is taken yet: the fee is
            // charged in StartRoom, once a room forms.
            if (record.gold < (_tournaments.GetValueOrDefault(tournamentId)?.coins_cost ?? 0))
            {
                reply.Errno = EconomyService.ErrCannotAfford;
                reply.Errmsg = "cannot pay the entry fee";
                return reply;
            }
            if (_options.RobotMatch)
            {
                StartRoom(tournamentId, new[] { record.pid }, true, out_);
                return reply;
            }
            if (!_queues.TryGetValue(tournamentId, out List<uint>? queue))
            {
                queue = new List<uint>();
                _queues[tournamentId] = queue;
            }
            if (queue.Contains(record.pid))
            {
                reply.Errno = ErrAlreadyMatching;
                return reply;
            }
            // Asking for another tournament moves the player out of the old queue, which keeps the
            // one-queue rule. This must follow the duplicate check above, which would otherwise
            // never find the player.
            foreach (List<uint> q in _queues.Values)
            {
                q.Remove(record.pid);
            }
            // Takes the longest-waiting player who is still connected. FirstOrDefault gives 0 when
            // there is none, so 0 can't serve as a real pid.
            uint partner = queue.FirstOrDefault(p => _sessionOf.ContainsKey(p));
            if (partner == 0)
            {
                queue.Add(record.pid);
                return reply;
            }
            queue.Remove(partner);
            StartRoom(tournamentId, new[] { partner, record.pid }, false, out_);
        }
        return reply;
    }

    /// <summary>
    /// Succeeds only while the player is queued. Once a partner was found the pid has left the
    /// queue, so a late cancel gets ErrNotMatching and the game goes on.
    /// </summary>
    public Message CancelMatch(PlayerRecord record)
    {
        var reply = new Message { MessageType = MessageType.SCancelMatch, SCancelMatch = new SCancelMatch() };
        lock (_lock)
        {
            bool removed = false;
            foreach (List<uint> q in _queues.Values)
            {
                // The |= operator evaluates its right side even when removed is already true, so
                // no queue is skipped.
                removed |= q.Remove(record.pid);
            }
            if (!removed)
            {
                reply.Errno = ErrNotMatching;
            }
        }
        return reply;
    }

    /// <summary>A final score report; once the room has all of them, the result is settled or refused.</summary>
    public void GameFinish(PlayerRecord record, CGameFinish? finish, List<Delivery> out_)
    {
        lock (_lock)
        {
            // A player's first report counts. A repeated one, or one arriving after the game was
            // settled, is dropped without an answer.
            if (finish == null || !_roomOf.TryGetValue(record.pid, out GameRoom? room) || !room.Running || room.Reports.ContainsKey(record.pid))
            {
                return;
            }
            var scores = new Dictionary<uint, int>();
            foreach (GameResult r in finish.GameResult)
            {
                scores[r.Pid] = (int)r.Score;
            }
            room.Reports[record.pid] = scores;
            // A robot room has one pid, so its single report settles the game at once.
            if (room.Reports.Count < room.Pids.Length)
            {
                return;
            }
            Dictionary<uint, int>[] reports = room.Reports.Values.ToArray();
            // Equal counts plus each pair found in the first report make the maps equal, whatever
            // their order. For example 7:2, 9:1 matches 9:1, 7:2 but not 7:2, 9:0.
            bool same = reports.All(r => r.Count == reports[0].Count && r.All(kv => reports[0].TryGetValue(kv.Key, out int v) && v == kv.Value));
            if (!same)
            {
                // This path bypasses Settle: no coins or trophies move and WinnerId stays 0. The
                // fee taken at the start is not paid back.
                room.ResultMismatch = true;
                room.Finished = true;
                foreach (uint pid in room.Pids)
                {
                    Tell(out_, pid, new Message { MessageType = MessageType.PResultNotMatch, PResultNotMatch = new PResultNotMatch() });
                    Tell(out_, pid, new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = room.Id } });
                }
                return;
            }
            // The most sets wins; a report without a winner gives the game to nobody.
            uint winner = 0;
            // Starting at 0 with a strict comparison means a score must be above 0 to win: 2 to 1
            // picks the player with 2, while 0 to 0 leaves the winner at 0.
            int best = 0;
            foreach (KeyValuePair<uint, int> kv in reports[0])
            {
                if (kv.Value > best)
                {
                    best = kv.Value;
                    winner = kv.Key;
                }
            }
            // The robot's id is not among Pids, so a robot win is settled as winner 0.
            Settle(room, room.Has(winner) ? winner : 0, out_);
        }
    }

    /// <summary>
    /// Settles at once in the opponent's favour, or with winner 0 in a robot room. A score report
    /// that comes later is ignored because the room no longer runs.
    /// </summary>
    public Message GiveUp(PlayerRecord record, List<Delivery> out_)
    {
        var reply = new Message { MessageType = MessageType.SGiveUp, SGiveUp = new SGiveUp() };
        lock (_lock)
        {
            if (!_roomOf.TryGetValue(record.pid, out GameRoom? room) || !room.Running)
            {
                reply.Errno = ErrNoRoom;
                reply.Errmsg = "not in a game";
                return reply;
            }
            Settle(room, room.Other(record.pid), out_);
        }
        return reply;
    }

    /// <summary>
    /// Valid only between the end of the game and the first departure. The last player to agree
    /// starts the new room; until then the other one is sent an invitation.
    /// </summary>
    public void ReMatch(PlayerRecord record, List<Delivery> out_)
    {
        lock (_lock)
        {
            if (!_roomOf.TryGetValue(record.pid, out GameRoom? room) || !room.Finished || room.Closed)
            {
                return;
            }
            // A set, so asking twice doesn't count as two players. In a robot room one wish is
            // enough.
            room.RematchWanted.Add(record.pid);
            if (room.RematchWanted.Count < room.Pids.Length)
            {
                Tell(out_, room.Other(record.pid), new Message { MessageType = MessageType.PReMatchInvite, PReMatchInvite = new PReMatchInvite() });
                return;
            }
            // Closing the old room makes RelayTarget skip it. Otherwise the same endpoints could
            // match there first instead of in the new room.
            room.Closed = true;
            StartRoom(room.TournamentId, room.Pids, room.IsRobot, out_);
        }
    }

    /// <summary>
    /// Ignored while the game runs; giving up is the way out then. The first to leave closes the
    /// room and the other is told, while the second only loses the link to it.
    /// </summary>
    public void LeaveRoom(PlayerRecord record, List<Delivery> out_)
    {
        lock (_lock)
        {
            if (!_roomOf.TryGetValue(record.pid, out GameRoom? room) || room.Running)
            {
                return;
            }
            _roomOf.Remove(record.pid);
            if (!room.Closed)
            {
                room.Closed = true;
                Tell(out_, room.Other(record.pid), new Message { MessageType = MessageType.PPlayerLeaveRoom });
            }
        }
    }

    /// <summary>A rendezvous datagram: counts when its token is a player's of a running two-player room; the first per player registers.</summary>
    public bool OnRendezvous(string token, IPEndPoint from, CRendezvous record, List<Delivery> out_)
    {
        lock (_lock)
        {
            if (!_tokens.TryGetValue(token, out uint pid) || !_roomOf.TryGetValue(pid, out GameRoom? room) || !room.Running || room.IsRobot)
            {
                return false;
            }
            // Repeated datagrams still count as valid but don't change the endpoint registered
            // first.
            if (room.PublicEndpoints.ContainsKey(pid))
            {
                return true;
            }
            room.PublicEndpoints[pid] = from;
            room.LocalEndpoints[pid] = (record.LocalIp, record.LocalPort);
            if (room.PublicEndpoints.Count < room.Pids.Length || room.RendezvousAnswered)
            {
                return true;
            }
            // Set once both endpoints are known, so the answer goes out a single time. It travels
            // as a push over the players' connections, not back over UDP.
            room.RendezvousAnswered = true;
            var answer = new SRendezvous();
            foreach (uint p in room.Pids)
            {
                IPEndPoint pub = room.PublicEndpoints[p];
                (string ip, uint port) local = room.LocalEndpoints[p];
                // When the relay is forced, the local address must point to the sink as well, or
                // the peers could still reach each other through it.
                answer.Peers.Add(ForceRelay
                    ? new Peer { Pid = p, Ip = "127.0.0.1", Port = (uint)SinkPort, LocalIp = "127.0.0.1", LocalPort = (uint)SinkPort }
                    : new Peer { Pid = p, Ip = pub.Address.ToString(), Port = (uint)pub.Port, LocalIp = local.ip, LocalPort = local.port });
            }
            foreach (uint p in room.Pids)
            {
                Tell(out_, p, new Message { MessageType = MessageType.SRendezvous, SRendezvous = answer.Clone() });
            }
            return true;
        }
    }

    /// <summary>Where the relay sends a datagram from the given source: the other endpoint registered in its room.</summary>
    public IPEndPoint? RelayTarget(IPEndPoint from)
    {
        lock (_lock)
        {
            foreach (GameRoom room in _rooms.Values)
            {
                // Finished rooms keep relaying until someone leaves or a rematch starts. Requiring
                // two endpoints guarantees that the lookup of the other player below succeeds.
                if (room.Closed || room.IsRobot || room.PublicEndpoints.Count < 2)
                {
                    continue;
                }
                foreach (KeyValuePair<uint, IPEndPoint> kv in room.PublicEndpoints)
                {
                    // Compares address and port by value. The source endpoint is all that
                    // identifies the sender here; no token is checked.
                    if (kv.Value.Equals(from))
                    {
                        return room.PublicEndpoints[room.Other(kv.Key)];
                    }
                }
            }
            return null;
        }
    }

    /// <summary>A match log: kept when the token's player played in that room.</summary>
    public bool OnUpload(uint roomId, string token, byte[] file)
    {
        lock (_lock)
        {
            if (!_tokens.TryGetValue(token, out uint pid) || !_rooms.TryGetValue(roomId, out GameRoom? room) || !room.Has(pid))
            {
                return false;
            }
            // A second upload by the same player for the same room replaces the first.
            _uploads[(roomId, pid)] = file;
            return true;
        }
    }

    /// <summary>Ends running games whose offline player did not come back in time.</summary>
    public void CheckDeadlines()
    {
        var out_ = new List<Delivery>();
        lock (_lock)
        {
            long now = _clock.ElapsedMilliseconds;
            foreach (GameRoom room in _rooms.Values.Where(r => r.Running).ToArray())
            {
                // Loops over a copy because Settle clears this dictionary.
                foreach (KeyValuePair<uint, long> kv in room.OfflineDeadlines.ToArray())
                {
                    // Running is tested again because both players may be overdue. The first one
                    // handled loses, and without the test the second would settle and pay the same
                    // game again.
                    if (now >= kv.Value && room.Running)
                    {
                        Settle(room, room.Other(kv.Key), out_);
                    }
                }
            }
        }
        // Sent after the lock is released, so network work doesn't hold up other requests.
        Send(out_);
    }

    /// <summary>Sends envelopes in order to their connections.</summary>
    public static void Send(IEnumerable<Delivery> deliveries)
    {
        foreach (Delivery d in deliveries)
        {
            d.Session.Push(LocalGameServer.PushEvent, LocalGameServer.DataBody(d.Message));
        }
    }

    /// <summary>
    /// The caller must hold the lock, and each pid must have logged in, because the _records lookup
    /// throws for an unknown one.
    /// </summary>
    private void StartRoom(uint tournamentId, uint[] pids, bool robot, List<Delivery> out_)
    {
        // The upper bound is exclusive, so the seed is from 1 to int.MaxValue - 1 and keeps its
        // value when cast to uint.
        int seed = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        var room = new GameRoom(_nextRoomId++, tournamentId, pids, robot, seed);
        _rooms[room.Id] = room;
        TournamentGDSITtem? row = _tournaments.GetValueOrDefault(tournamentId);
        int fee = row?.coins_cost ?? 0;
        var start = new PGameStart
        {
            RoomId = room.Id,
            RandomSeed = (uint)seed,
            Cost = new Reward { Type = 0, Amount = fee },
            IsRobot = robot,
            RobotId = robot ? (row?.AI_ID ?? 1) : 0,
            AiLib = robot ? "ai" : "",
        };
        foreach (uint pid in pids)
        {
            _roomOf[pid] = room;
            // With 60 coins left and a fee of 100, the balance becomes 0 rather than -40.
            PlayerRecord record = _records[pid];
            // A partner who spent coins while queued pays what is left.
            record.gold = Math.Max(0, record.gold - fee);
            _store.Save(record);
            // Copied after the charge, so the start message shows the balance with the fee already
            // taken.
            start.Players.Add(LocalGameServer.ToPlayer(record));
        }
        // A second loop, because the message is complete only when the first has added all
        // players. Cloning inside the first would leave the later players out of the earlier
        // copies.
        foreach (uint pid in pids)
        {
            Tell(out_, pid, new Message { MessageType = MessageType.PGameStart, PGameStart = start.Clone() });
        }
    }

    /// <summary>
    /// Opens every tournament whose trophy mark the player has reached (the first one's mark is 0, so a new player
    /// may enter it); a tournament once open stays open.
    /// </summary>
    public void RaiseMaxTournament(PlayerRecord record)
    {
        // Each row is tested by itself, so table order doesn't matter. With marks 0, 100 and 300
        // for tournaments 1, 2 and 3, 150 trophies open 2, and falling to 50 later keeps it. The
        // change is in memory only; Settle saves it afterwards.
        foreach (TournamentGDSITtem row in _tournaments.Values)
        {
            if (row.levelup_point <= record.trophies && row.tour_id > record.maxTournament)
            {
                record.maxTournament = row.tour_id;
            }
        }
    }

    /// <summary>
    /// The caller must hold the lock and have checked that the room is running, since a second call
    /// would pay again. With winner 0, everyone in the room is treated as a loser.
    /// </summary>
    private void Settle(GameRoom room, uint winner, List<Delivery> out_)
    {
        room.Finished = true;
        room.WinnerId = winner;
        room.OfflineDeadlines.Clear();
        TournamentGDSITtem? row = _tournaments.GetValueOrDefault(room.TournamentId);
        int fee = row?.coins_cost ?? 0;
        // Type 0 is added to gold and type 4 to trophies below. The winner gets twice the fee:
        // after paying 100 at the start, 200 comes back, a net gain of 100.
        var winnerRewards = new List<Reward>
        {
            new() { Type = 0, Amount = fee * 2 },
            new() { Type = 4, Amount = row?.win_point ?? 30 },
        };
        foreach (uint pid in room.Pids)
        {
            PlayerRecord record = _records[pid];
            List<Reward> self;
            if (pid == winner)
            {
                self = winnerRewards.Select(r => r.Clone()).ToList();
            }
            else
            {
                // The loss is capped at what the player has, so trophies don't drop below 0: a
                // loss of 10 takes 4 from a player with 4, and the reward then reads -4.
                int lose = Math.Min(row?.lose_point ?? 10, Math.Max(0, record.trophies));
                self = new List<Reward> { new() { Type = 4, Amount = -lose } };
            }
            // The account is changed from the same list that is sent, so the stored balance and
            // the announced reward agree.
            foreach (Reward r in self)
            {
                if (r.Type == 0)
                {
                    record.gold += r.Amount;
                }
                else if (r.Type == 4)
                {
                    record.trophies += r.Amount;
                }
            }
            // Runs after the trophies change and before the save, so a newly opened tournament is
            // stored with them.
            RaiseMaxTournament(record);
            _store.Save(record);
            var reward = new PGameReward { WinnerId = winner };
            reward.Self.AddRange(self);
            reward.Winner.AddRange(winnerRewards.Select(r => r.Clone()));
            Tell(out_, pid, new Message { MessageType = MessageType.PGameReward, PGameReward = reward });
            Tell(out_, pid, new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = room.Id } });
        }
    }

    /// <summary>
    /// Messages for pid 0 or a disconnected player are dropped, not kept for later. Callers can
    /// therefore pass the result of Other without checking it.
    /// </summary>
    private void Tell(List<Delivery> out_, uint pid, Message message)
    {
        if (pid != 0 && _sessionOf.TryGetValue(pid, out PomeloServerSession? session))
        {
            out_.Add(new Delivery(session, message));
        }
    }

    private void LoadTournaments(string? path)
    {
        // The table is optional: without it the dictionary stays empty and games cost nothing.
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return;
        }
        try
        {
            foreach (TournamentGDSITtem row in JsonRecords.ListFromJson<TournamentGDSITtem>(File.ReadAllText(path)))
            {
                // If an id occurs twice, the later row wins.
                _tournaments[row.tour_id] = row;
            }
        }
        catch (Exception ex) when (ex is JsonRecordException or IOException)
        {
            Log.Warning("GameServer: tournament table unreadable, games are free: " + ex.Message);
        }
    }
}
