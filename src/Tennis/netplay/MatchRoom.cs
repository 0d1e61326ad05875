/*
 * Takes one game from pairing to the return to the lobby, as a state machine on m_RoomState. An
 * Init method fills both sides; local modes start their match right there, while server games only
 * prepare start parameters. Update then advances the timed steps each frame (rendezvous, punching,
 * extra acks, preparing), and OnEvent handles server messages and window events, with
 * MatchAnimPlayed starting the prepared match. EndMatch reports the scores and ExitGame tears down
 * and picks the window to show. The constructor registers for events, so ClearRoom has to be
 * called before the room is dropped.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;
using Engine.Net.Udp;
using EventKit;
using Google.Protobuf;

namespace Tennis;

/// <summary>
/// One game's room: rendezvous, hole punching with "syn"/"ack" and the relay fall-back, the first server, both sides'
/// offline state, give up, reward, the final scores and the way back to the lobby.
/// </summary>
public class MatchRoom : IEventListener
{
    public const string EmptyScene = "scn_empty";
    public const string LocalIp = "0,0,0,0";
    public const uint OnlineTurnsPerSec = 16;
    public const uint LocalTurnsPerSec = 10;

    public uint m_RoomId;
    public bool m_bIsRematch;
    public uint m_TournamentId;
    public ERoomState m_RoomState = ERoomState.Rendezvousing;
    public MatchPlayerInfo? selfInfo;
    public MatchPlayerInfo? opponentInfo;
    public uint m_FirstServeId;
    public PGameReward? m_GameReward;
    /// <summary>
    /// Written twice in a normal ending: EndMatch sets the side with the most sets, then the reward
    /// message overwrites it.
    /// </summary>
    public uint m_WinnerId;
    public bool m_bOpponentLeft;
    public bool m_bMatchLoaded;
    /// <summary>
    /// ReadPunches compares incoming datagrams with these same two texts, so a change here must be
    /// made there and on the opponent's device alike.
    /// </summary>
    public readonly byte[] m_SynData = Encoding.ASCII.GetBytes("syn");
    public readonly byte[] m_AckData = Encoding.ASCII.GetBytes("ack");
    public IPEndPoint? m_AnyIP;
    /// <summary>
    /// Built once in Init and sent unchanged at each repeat, so the token and local port are those
    /// of that moment.
    /// </summary>
    public byte[]? m_RendezvousData;
    public string m_RendezvousIp;
    public uint m_RendezvousPort;
    public uint m_LockstepLogPort;
    /// <summary>
    /// In seconds. It spaces three things: the delay before the first rendezvous datagram, its
    /// repeats, and the punching rounds.
    /// </summary>
    public float m_TryPunchingInterval = 0.1f;
    /// <summary>
    /// Seconds to wait for the rendezvous answer, counted from the first datagram; repeats do not
    /// extend it.
    /// </summary>
    public float m_WaitRendezvousing = 1.0f;
    /// <summary>
    /// Shared by the timed states, so whoever moves the room into one of them sets it to 0 first; a
    /// leftover value would cut that state's wait short.
    /// </summary>
    public float m_Timer;
    public float m_P2PTryCount;
    public float m_P2PMaxTryCount = 20;
    public bool m_bP2PAvailable;
    public bool m_bP2PPublic;
    /// <summary>
    /// Seconds for which a side with a direct path goes on sending acks before it prepares the
    /// match.
    /// </summary>
    public float m_ExtraAckTime = 1.0f;
    public float m_OfflineTimeout = 20;
    public bool m_bSelfOffline;
    public bool m_bOpponentOffline;
    /// <summary>
    /// A point on the _s.Now() clock, not a duration. The own and the opponent's countdown share
    /// it, so the latest writer decides when both run out.
    /// </summary>
    public float m_OpponentDropTime;
    public bool isGiveUp;
    public bool isRendezvousingFail;
    public bool m_bMatchWindowReady;
    public bool m_bIsLocal;
    public bool m_bIsRobot;
    public int m_RobotId;
    /// <summary>
    /// Null until InitRobot or OnTryP2PResult has made it; MatchAnimPlayed does nothing while it is
    /// null. Local modes pass their parameters on directly and leave it null.
    /// </summary>
    public RoomStartPara? m_StartGamePara;

    /// <summary>
    /// One list for both registering and unregistering, so the two cannot drift apart. An event
    /// handled in OnEvent must also be listed here to arrive.
    /// </summary>
    private static readonly EventId[] Events =
    {
        EventId.PomeloMsg, EventId.MatchLoaded, EventId.MatchWindowEnter, EventId.MatchAnimPlayed, EventId.TCPDisconnected,
    };

    private readonly GameMgr? _session;
    private readonly SessionServices _s;
    /// <summary>
    /// Reused for each datagram, which is why ReadPunches hands the link a copy: the next Receive
    /// overwrites these bytes.
    /// </summary>
    private readonly byte[] _receiveBuffer = new byte[2048];
    private readonly List<KeyValuePair<uint, int>> _finalScores = new(2); // made before the end's turn
    /// <summary>
    /// Time since the last rendezvous datagram. It is kept apart from m_Timer, which runs on
    /// towards the failure limit while this one restarts at each repeat.
    /// </summary>
    private float _waitTimer;
    private bool _exited;
    private bool _matchStarted;

    public MatchRoom(uint roomId, bool rematch, GameMgr? session, SessionServices services)
    {
        m_RoomId = roomId;
        m_bIsRematch = rematch;
        // A first game has no window to wait for. A rematch starts as not ready, and RematchStart
        // holds its start back until MatchWindowEnter arrives.
        m_bMatchWindowReady = !rematch;
        _session = session;
        _s = services;
        m_RendezvousIp = session?.RendezvousIp ?? "";
        m_RendezvousPort = session?.RendezvousPort ?? 0;
        foreach (EventId id in Events)
        {
            _s.Register(id, this);
        }
        if (rematch)
        {
            _s.Notify(MsgId.MSG_GAME_START, null);
        }
    }

    /// <summary>A room outside any session, for runners that play a match without a server.</summary>
    public MatchRoom() : this(0, false, null, new SessionServices())
    {
    }

    public uint RoomId => m_RoomId;
    public ERoomState RoomState => m_RoomState;
    public MatchPlayerInfo? SelfInfo => selfInfo;
    public MatchPlayerInfo? OpponentInfo => opponentInfo;
    public uint FirstServeId => m_FirstServeId;

    /// <summary>The first server under the name the match reads.</summary>
    public uint FirstServer => m_FirstServeId;

    /// <summary>The first server under the name the match runners set.</summary>
    public uint m_FirstServer
    {
        get => m_FirstServeId;
        set => m_FirstServeId = value;
    }

    /// <summary>Both sides, created empty on first use, for runners that fill them.</summary>
    public MatchPlayerInfo m_SelfInfo => selfInfo ??= new MatchPlayerInfo();

    public MatchPlayerInfo m_OpponentInfo => opponentInfo ??= new MatchPlayerInfo();

    public uint WinnerId => m_WinnerId;
    public PGameReward? GameReward => m_GameReward;
    public bool IsOpponentLeft => m_bOpponentLeft;
    public bool MatchLoaded => m_bMatchLoaded;
    public bool SelfOffline => m_bSelfOffline;
    public bool OpponentOffline => m_bOpponentOffline;
    public bool IsGiveUp => isGiveUp;
    public bool IsRendezvousingFail => isRendezvousingFail;
    public bool IsLocal => m_bIsLocal;
    public bool IsRobot => m_bIsRobot;
    public int RobotId => m_RobotId;
    public bool IsP2PConnecting => m_RoomState == ERoomState.P2PConnecting;
    public bool P2PAvailable => m_bP2PAvailable;
    public bool P2PPublic => m_bP2PPublic;
    public RoomStartPara? StartGamePara => m_StartGamePara;

    /// <summary>True once the exit to the lobby has run; a second exit does nothing.</summary>
    public bool HasExited => _exited;

    /// <summary>True once this room's match was started, so that a log of it exists.</summary>
    public bool MatchStarted => _matchStarted;

    /// <summary>
    /// Every endpoint the opponent may be heard from: public, private and the relay. Each side chooses its own path,
    /// so one may go direct while the other falls back to the relay.
    /// </summary>
    public List<UdpSocket.UdpEndpoint> OpponentKnownEndpoints()
    {
        var list = new List<UdpSocket.UdpEndpoint>();
        if (opponentInfo != null)
        {
            list.Add(new UdpSocket.UdpEndpoint(opponentInfo.publicIP, (int)opponentInfo.publicPort));
            list.Add(new UdpSocket.UdpEndpoint(opponentInfo.privateIP, (int)opponentInfo.privatePort));
        }
        // Added even when the opponent is still unknown, so the list holds at least the relay.
        list.Add(new UdpSocket.UdpEndpoint(m_RendezvousIp, (int)m_RendezvousPort));
        return list;
    }

    /// <summary>Whole seconds left of the offline countdown, never below 0.</summary>
    public float OpponentDropLeftTime => MathF.Truncate(MathF.Max(0f, m_OpponentDropTime - _s.Now()));

    /// <summary>
    /// The player manager's id wins over the session's; 0 means that neither exists.
    /// </summary>
    private uint OwnPid => _s.Player()?.PlayerId ?? _session?.PlayerId ?? 0;

    /// <summary>Online initialisation on the game-start push, after the shared random source was seeded from it.</summary>
    public virtual void Init(uint tournamentId, PGameStart start)
    {
        m_TournamentId = tournamentId;
        m_bIsRobot = start.IsRobot;
        if (m_bIsRobot)
        {
            // For a robot game the first listed player is taken as the own side without comparing
            // pids; with an empty list a bare record carrying only the own pid stands in.
            InitRobot(start.RobotId, start.Players.Count > 0 ? start.Players[0] : new Player { Pid = OwnPid });
            // There is no peer to find, so the rendezvous and punching states are skipped.
            m_RoomState = ERoomState.StartingMatch;
            _s.Notify(MsgId.MSG_GAME_START, null);
        }
        else
        {
            uint own = OwnPid;
            // Sides are told apart by pid alone: whatever is not the own pid becomes the opponent.
            // A side missing from the list stays null until OnRendezvousSuccess creates it.
            foreach (Player p in start.Players)
            {
                if (p.Pid == own)
                {
                    selfInfo = new MatchPlayerInfo(p);
                }
                else
                {
                    opponentInfo = new MatchPlayerInfo(p);
                }
            }
            m_RoomState = ERoomState.Rendezvousing;
            _s.Notify(MsgId.MSG_ROOM_PICKED, null);
            m_Timer = 0;
            m_RendezvousData = BuildRendezvousData();
        }
        // Both devices draw from the equally seeded source and get the same number, so the choice
        // must not depend on which side is "self". With pids 7 and 12, a draw of 0 gives 7 and any
        // other gives 12 on both devices. In a robot game InitRobot has already drawn the robot's
        // pid and perhaps its trophies, so moving this line changes the outcome for a given seed.
        int draw = _s.Random()?.Next(2, true) ?? 0;
        uint a = selfInfo?.pid ?? 0, b = opponentInfo?.pid ?? 0;
        m_FirstServeId = draw != 0 ? Math.Max(a, b) : Math.Min(a, b);
    }

    /// <summary>The rendezvous datagram: the envelope with only its type and the rendezvous record set.</summary>
    public byte[] BuildRendezvousData() => new Message
    {
        MessageType = MessageType.CRendezvous,
        CRendezvous = new CRendezvous
        {
            Token = _session?.Token ?? "",
            LocalIp = _s.LocalIp(),
            LocalPort = _s.UdpLocalPort(),
        },
    }.ToByteArray();

    /// <summary>
    /// Offline match against an AI profile. It is initialised inside this call instead of waiting
    /// for MatchAnimPlayed; the computer side gets the pid after the own one, and the own side
    /// serves first without a draw.
    /// </summary>
    public virtual void InitLocal(uint ownPid, int aiProfileId)
    {
        m_bIsLocal = true;
        m_bIsRobot = true;
        m_RobotId = aiProfileId;
        Player own = _s.Player()?.PlayerInfo ?? new Player { Pid = ownPid };
        selfInfo = new MatchPlayerInfo(own);
        // Puts the given pid over the one from the account record; the endpoints stay empty
        // because no datagram is sent to either side.
        selfInfo.InitPeerInfo(ownPid, "", 0, "", 0);
        AISettingGDSItem? row = _s.AiRow(aiProfileId);
        // Named as the server's robot is, so the scoreboard has a name to show.
        var robot = new Player { Name = RobotName(ownPid + 1) };
        ApplyAiEquipment(robot, row);
        opponentInfo = new MatchPlayerInfo(robot) { isRobot = true, robotInfo = row, m_AISettingId = aiProfileId };
        // The robot's record is made without a pid, so the side needs its pid set here for the
        // match to tell the two apart.
        opponentInfo.InitPeerInfo(ownPid + 1, "", 0, "", 0);
        _s.SetCameraCullingMaskGame();
        _s.InitMatch(new RoomStartPara(true, ownPid, ownPid + 1, LocalIp, 0, LocalTurnsPerSec, 0, false));
        _matchStarted = true;
        m_FirstServeId = ownPid;
    }

    /// <summary>
    /// Plays the given record against a clone of itself. The clone keeps the two sides' records
    /// separate, and InitPeerInfo gives the second side pid 2, while its cloned record still
    /// carries the pid of the first.
    /// </summary>
    public virtual void InitFTE(Player record)
    {
        Log.Warning("InitFTEInfo");
        m_bIsLocal = true;
        selfInfo = new MatchPlayerInfo(record);
        selfInfo.InitPeerInfo(record.Pid, "", 0, "", 0);
        opponentInfo = new MatchPlayerInfo(record.Clone());
        opponentInfo.InitPeerInfo(2, "", 0, "", 0);
        _s.SetCameraCullingMaskGame();
        _s.InitMatch(new RoomStartPara(true, record.Pid, 2, LocalIp, 0, LocalTurnsPerSec, 0, true));
        _matchStarted = true;
    }

    /// <summary>
    /// Both sides get the same fixed equipment at level 0, so practice does not depend on what the
    /// account owns. As in InitFTE, the second side is a clone under pid 2, and the match is
    /// initialised at once.
    /// </summary>
    public virtual void InitPractice(uint ownPid)
    {
        m_bIsLocal = true;
        var own = new Player
        {
            Pid = ownPid,
            Racket = new Item { ItemId = 1101, Level = 0 },
            Shoes = new Item { ItemId = 2101, Level = 0 },
            Cloth = new Item { ItemId = 3101, Level = 0 },
        };
        selfInfo = new MatchPlayerInfo(own);
        selfInfo.InitPeerInfo(ownPid, "", 0, "", 0);
        opponentInfo = new MatchPlayerInfo(own.Clone());
        opponentInfo.InitPeerInfo(2, "", 0, "", 0);
        _s.SetCameraCullingMaskGame();
        _s.InitMatch(new RoomStartPara(true, ownPid, 2, LocalIp, 0, LocalTurnsPerSec, 0, true));
        _s.ShowPracticeEditor();
        _matchStarted = true;
    }

    /// <summary>A computer opponent's name: "player" and its pid.</summary>
    public static string RobotName(uint pid) => "player" + pid.ToString(CultureInfo.InvariantCulture);

    /// <summary>A robot pid from the shared source.</summary>
    public uint GetRobotId() => (uint)(_s.Random()?.Next(100000, 999999, true) ?? 100000);

    /// <summary>Robot trophies from the tournament's "min,max" range, drawn from the shared source.</summary>
    public int GetRobotTrophy(TournamentGDSITtem? row)
    {
        string[] parts = (row?.AI_trophy ?? "").Split(',');
        // "100,200" draws between the two numbers. A missing row, a single number, text, or a
        // range such as "200,200" or "200,100" gives 0 and takes no draw from the shared source,
        // which shifts the draws that follow.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int min)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int max) || max <= min)
        {
            return 0;
        }
        return _s.Random()?.Next(min, max, true) ?? min;
    }

    /// <summary>
    /// Fills both sides and the start parameters but does not start the match; MatchAnimPlayed
    /// does. The pid is drawn before the trophies, and swapping them would give other values for
    /// the same seed.
    /// </summary>
    private void InitRobot(int robotId, Player own)
    {
        m_bIsRobot = true;
        selfInfo = new MatchPlayerInfo(own);
        selfInfo.InitPeerInfo(own.Pid, "", 0, "", 0);
        m_RobotId = robotId;
        AISettingGDSItem? row = _s.AiRow(robotId);
        TournamentGDSITtem? tournament = _s.TournamentRow(m_TournamentId);
        uint robotPid = GetRobotId();
        var robot = new Player { Name = RobotName(robotPid) };
        robot.Trophies = GetRobotTrophy(tournament);
        uint robotMax = 0;
        // Called for its ref result, which becomes the robot's highest tournament, so that it fits
        // the trophies just drawn.
        PlayerManager.GetPlayerTrophies(robot.Trophies, 0, ref robotMax);
        robot.MaxTournament = robotMax;
        ApplyAiEquipment(robot, row);
        opponentInfo = new MatchPlayerInfo(robot) { isRobot = true, robotInfo = row, m_AISettingId = robotId };
        opponentInfo.InitPeerInfo(robotPid, "", 0, "", 0);
        // The match itself is started as a local one, yet m_bIsLocal stays false: the game came
        // from the server, and IsLocal tells it apart from the offline modes.
        m_StartGamePara = new RoomStartPara(true, own.Pid, robotPid, LocalIp, 0, LocalTurnsPerSec, 0, false);
    }

    private static void ApplyAiEquipment(Player robot, AISettingGDSItem? row)
    {
        // Without a profile row the robot keeps a record with no equipment set.
        if (row == null)
        {
            return;
        }
        robot.Racket = ParseItem(row.equip_racket);
        robot.Shoes = ParseItem(row.equip_shoes);
        robot.Cloth = ParseItem(row.equip_cloth);
    }

    /// <summary>An "id:level" text as an item; null when it does not hold two unsigned numbers.</summary>
    public static Item? ParseItem(string text)
    {
        // "1101:3" gives item 1101 at level 3. Null or empty text, "1101" and "1101:3:1" fail on
        // the number of parts; "1101:-1" and "1101: 3" fail because NumberStyles.None accepts
        // digits only, with no sign or space.
        string[] parts = (text ?? "").Split(':');
        if (parts.Length != 2 || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out uint id)
            || !uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out uint level))
        {
            return null;
        }
        return new Item { ItemId = id, Level = level };
    }

    /// <summary>The per-frame step while the session is in a game.</summary>
    public virtual void Update(float deltaTime)
    {
        // While the server connection is down the pairing states stand still, timers included, and
        // go on from the same point afterwards. Only a running match still checks its own offline
        // countdown.
        if (!_s.Connected())
        {
            if (m_RoomState == ERoomState.InMatch)
            {
                CheckSelfOffline();
            }
            return;
        }
        switch (m_RoomState)
        {
            case ERoomState.Rendezvousing:
                m_Timer += deltaTime;
                if (m_Timer > m_TryPunchingInterval)
                {
                    // Both timers restart here because SendRendezvousInfo moves the room to
                    // RendezvousingWait, which counts with both from this moment.
                    m_Timer = 0;
                    _waitTimer = 0;
                    SendRendezvousInfo();
                }
                break;
            case ERoomState.RendezvousingWait:
                m_Timer += deltaTime;
                _waitTimer += deltaTime;
                // Tested before the repeat, so once the limit has passed no further datagram goes
                // out.
                if (m_Timer > m_WaitRendezvousing)
                {
                    // ExitGame reads this flag: it skips the result window and closes the match
                    // window instead.
                    isRendezvousingFail = true;
                    _session?.CheckResultAndClearRoom();
                }
                else if (_waitTimer > m_TryPunchingInterval)
                {
                    // One lost datagram must not end the game: repeat it until the answer comes.
                    _waitTimer = 0;
                    SendRendezvousInfo();
                }
                break;
            case ERoomState.P2PConnecting:
                m_Timer += deltaTime;
                if (m_Timer > m_TryPunchingInterval)
                {
                    // The count is tested before it is raised, so counts 0 to 20 each get a round,
                    // 21 in all; the next due step finds 21 > 20 and falls back to the relay. With
                    // more than 0.1 s between steps that takes at least 2.2 s.
                    if (m_P2PTryCount > m_P2PMaxTryCount)
                    {
                        OnTryP2PResult(false, false);
                        m_Timer = 0;
                    }
                    else
                    {
                        // A round every tenth of a second, not every frame: on quick frames 21 rounds were over
                        // before a busier opponent had started punching, and the pair fell back to the relay.
                        m_Timer = 0;
                        m_P2PTryCount += 1;
                        TryToRendezvous();
                    }
                }
                break;
            case ERoomState.StartingMatch:
                // This side has its ack, but the opponent may still be waiting for one and would
                // fall back to the relay. So acks go to both its endpoints every frame for the
                // extra time, and the break keeps the room in this state. Robot and relay games go
                // straight on.
                if (!m_bIsRobot && m_bP2PAvailable)
                {
                    m_Timer += deltaTime;
                    if (m_Timer < m_ExtraAckTime)
                    {
                        SendTo(m_AckData, opponentInfo!.publicIP, opponentInfo.publicPort);
                        SendTo(m_AckData, opponentInfo.privateIP, opponentInfo.privatePort);
                        break;
                    }
                }
                // PreparingMatch has no case in this switch, so the notification below is sent
                // once; the room then waits for MatchAnimPlayed.
                m_RoomState = ERoomState.PreparingMatch;
                if (!m_bIsRematch)
                {
                    _s.Notify(MsgId.MSG_GAME_START, null);
                }
                else
                {
                    _s.StartRoutine(RematchStart());
                }
                break;
            case ERoomState.InMatch:
                // Also needed while connected: the connection can be back before a login reply has
                // cleared m_bSelfOffline, and the countdown goes on until then.
                CheckSelfOffline();
                break;
        }
    }

    /// <summary>
    /// Looks at the flag once per frame until MatchWindowEnter sets it. If the window is ready
    /// already, the notification goes out without waiting a frame.
    /// </summary>
    private IEnumerator RematchStart()
    {
        while (!m_bMatchWindowReady)
        {
            yield return null;
        }
        _s.Notify(MsgId.MSG_REMATCH_START, null);
    }

    private void SendRendezvousInfo()
    {
        Log.Info("SendRendezvousInfo " + m_RendezvousIp + ", " + m_RendezvousPort.ToString(CultureInfo.InvariantCulture));
        // Only the first send changes the state; repeats come from RendezvousingWait. The change
        // does not depend on the send succeeding, since a failed one is made good by the next
        // repeat.
        if (m_RoomState == ERoomState.Rendezvousing)
        {
            m_RoomState = ERoomState.RendezvousingWait;
        }
        SendTo(m_RendezvousData ?? Array.Empty<byte>(), m_RendezvousIp, m_RendezvousPort);
    }

    /// <summary>
    /// One punching round: a "syn" to the public and the private endpoint, as either may turn out
    /// to be the one that works, then a read of what has arrived.
    /// </summary>
    private void TryToRendezvous()
    {
        Log.Info("TryToRendezvous");
        if (!SendTo(m_SynData, opponentInfo!.publicIP, opponentInfo.publicPort) || !SendTo(m_SynData, opponentInfo.privateIP, opponentInfo.privatePort))
        {
            return;
        }
        ReadPunches();
    }

    /// <summary>
    /// Reads the waiting datagrams without blocking, until none is left or an accepted ack ends the
    /// punching through OnTryP2PResult.
    /// </summary>
    private void ReadPunches()
    {
        IUdpSocket? socket = _s.Udp();
        if (socket == null)
        {
            return;
        }
        try
        {
            // Once the punching has a result the rest is the link's to read.
            while (m_RoomState == ERoomState.P2PConnecting && socket.HasDatagram)
            {
                int n = socket.Receive(_receiveBuffer, out IPEndPoint sender);
                m_AnyIP = sender;
                if (!UdpSocket.UdpWrapper.IsHolePunch(_receiveBuffer.AsSpan(0, n)))
                {
                    // The opponent's first link packages can come before its last punch; the link takes them.
                    _s.ToLink(_receiveBuffer.AsSpan(0, n).ToArray(), sender);
                    continue;
                }
                string text = Encoding.ASCII.GetString(_receiveBuffer, 0, n);
                string from = sender.Address.ToString();
                if (text == "syn")
                {
                    // Answered to the address the datagram came from, not to the announced one. A
                    // "syn" only proves the way in, so it does not end the punching; an "ack"
                    // proves that the own "syn" got through as well.
                    SendTo(m_AckData, from, (uint)sender.Port);
                }
                else if (text == "ack")
                {
                    // An ack counts only when address and port both match one of the two announced
                    // endpoints. From elsewhere it is ignored, because the match would then be
                    // started towards an endpoint that has not answered.
                    if (from == opponentInfo!.publicIP && (uint)sender.Port == opponentInfo.publicPort)
                    {
                        OnTryP2PResult(true, true);
                    }
                    else if (from == opponentInfo.privateIP && (uint)sender.Port == opponentInfo.privatePort)
                    {
                        OnTryP2PResult(true, false);
                    }
                }
            }
        }
        catch (Exception ex)
        {
            // A socket error ends only this read. The state is unchanged, so the next round tries
            // again until the rounds are used up.
            Log.Warning(ex.Message);
        }
    }

    /// <summary>
    /// Returns false when there is no socket or the send throws; the exception stops here, so the
    /// frame step goes on. True means only that the socket took the datagram, not that it arrived.
    /// </summary>
    private bool SendTo(byte[] data, string host, uint port)
    {
        IUdpSocket? socket = _s.Udp();
        if (socket == null)
        {
            return false;
        }
        try
        {
            socket.Send(data, host, (int)port);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning(ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Ends the punching and fixes where this side sends: the public or private endpoint when
    /// direct, otherwise the rendezvous server as relay. The value of isPublic chooses nothing when
    /// direct is false.
    /// </summary>
    public void OnTryP2PResult(bool direct, bool isPublic)
    {
        Log.Info("OnTryP2PResult " + direct + ", " + isPublic);
        m_RoomState = ERoomState.StartingMatch;
        // The extra second of acks in StartingMatch is counted from here.
        m_Timer = 0;
        m_bP2PAvailable = direct;
        m_bP2PPublic = isPublic;
        (string ip, uint port) = !direct ? (m_RendezvousIp, m_RendezvousPort)
            : isPublic ? (opponentInfo!.publicIP, opponentInfo.publicPort) : (opponentInfo!.privateIP, opponentInfo.privatePort);
        m_StartGamePara = new RoomStartPara(false, selfInfo?.pid ?? OwnPid, opponentInfo?.pid ?? 0, ip, (int)port, OnlineTurnsPerSec, 0, false)
        {
            // Each side picks its own path, so the other may reach us direct while we go through the relay.
            knownEndpoints = OpponentKnownEndpoints(),
        };
    }

    public void OnEvent(EventId eventId, object? param)
    {
        switch (eventId)
        {
            case EventId.TCPDisconnected:
                // Only the first disconnect counts; repeated events would otherwise push the
                // deadline back each time.
                if (!m_bSelfOffline)
                {
                    m_bSelfOffline = true;
                    _s.AddMainThreadTask(() =>
                    {
                        m_OpponentDropTime = _s.Now() + m_OfflineTimeout;
                        _s.Notify(MsgId.MSG_SELF_OFFLINE, null);
                    });
                }
                break;
            case EventId.MatchLoaded:
                OnMatchLoaded();
                break;
            case EventId.MatchWindowEnter:
                m_bMatchWindowReady = true;
                break;
            case EventId.MatchAnimPlayed:
                // Only a room that has its start parameters can start its match.
                if (m_StartGamePara == null || _matchStarted)
                {
                    break;
                }
                _s.SetCameraCullingMaskGame();
                _s.InitMatch(m_StartGamePara);
                _matchStarted = true;
                // From here on Update does nothing but watch the own offline countdown.
                m_RoomState = ERoomState.InMatch;
                break;
            case EventId.PomeloMsg:
                if (param is Message msg)
                {
                    OnPomelo(msg);
                }
                break;
        }
    }

    private void OnPomelo(Message msg)
    {
        switch (msg.MessageType)
        {
            // The "or" below joins two patterns, not two conditions, so the error and null checks
            // hold for both states. An answer with an error is ignored, and the wait then runs
            // into its time limit.
            case MessageType.SRendezvous:
                // A late or repeated answer must not restart the punching of a room that has moved on.
                if (msg.Errno == 0 && msg.SRendezvous != null && m_RoomState is ERoomState.Rendezvousing or ERoomState.RendezvousingWait)
                {
                    OnRendezvousSuccess(msg.SRendezvous);
                }
                break;
            case MessageType.PPlayerLeaveRoom:
                if (msg.Errno == 0)
                {
                    m_bOpponentLeft = true;
                    _s.Notify(MsgId.MSG_OPPONENT_LEAVE_ROOM, null);
                }
                break;
            case MessageType.SGiveUp:
                // Set only when the server accepts. CheckSelfOffline then no longer clears the
                // room, and ExitGame leaves out the result window.
                isGiveUp = msg.Errno == 0;
                _s.CloseIndicator();
                break;
            case MessageType.PPlayerOffline:
                m_bOpponentOffline = true;
                // LeftTime is in milliseconds: 15000 puts the deadline 15 s from now, and a
                // missing record puts it at now. Before the match has loaded no deadline is set
                // here; OnMatchLoaded sets one.
                if (m_bMatchLoaded)
                {
                    m_OpponentDropTime = _s.Now() + (msg.PPlayerOffline?.LeftTime ?? 0) / 1000f;
                }
                _s.Notify(MsgId.MSG_OPPONENT_OFFLINE, null);
                break;
            case MessageType.PPlayerOnline:
                m_bOpponentOffline = false;
                _s.Notify(MsgId.MSG_OPPONENT_ONLINE, null);
                break;
            case MessageType.PGameReward:
                if (msg.Errno == 0 && msg.PGameReward != null)
                {
                    m_GameReward = msg.PGameReward;
                    // The server's word replaces the winner that EndMatch worked out from the
                    // sets.
                    m_WinnerId = msg.PGameReward.WinnerId;
                    PlayerManager? player = _s.Player();
                    foreach (Reward r in msg.PGameReward.Self)
                    {
                        player?.AddProduct(r, true);
                    }
                }
                break;
        }
    }

    private void OnRendezvousSuccess(SRendezvous answer)
    {
        Log.Info("OnRendezvousSuccess");
        m_RoomState = ERoomState.P2PConnecting;
        _s.Notify(MsgId.MSG_OPPONENT_PICKED, null);
        m_Timer = 0;
        m_P2PTryCount = 0;
        uint own = OwnPid;
        foreach (Peer p in answer.Peers)
        {
            // A side already known from the start push keeps its account record and only has its
            // pid and endpoints overwritten. A missing one is created with a bare record, so both
            // can be addressed by the punching.
            MatchPlayerInfo? side = p.Pid == own ? selfInfo : opponentInfo;
            if (side == null)
            {
                side = new MatchPlayerInfo(new Player { Pid = p.Pid });
                if (p.Pid == own)
                {
                    selfInfo = side;
                }
                else
                {
                    opponentInfo = side;
                }
            }
            side.InitPeerInfo(p.Pid, p.Ip, p.Port, p.LocalIp, p.LocalPort);
        }
    }

    /// <summary>
    /// A side that dropped out during loading gets its full countdown from this moment, so a long
    /// load does not use it up. The 20 s also replace any deadline set earlier.
    /// </summary>
    private void OnMatchLoaded()
    {
        m_bMatchLoaded = true;
        if (m_bSelfOffline)
        {
            m_OpponentDropTime = _s.Now() + m_OfflineTimeout;
            if (m_bIsRobot)
            {
                // Stopped while the own side is offline; OnReloginSuccess starts it again if the
                // server still reports the game as running.
                _s.SetLocalRelayStarted(false);
            }
            _s.ShowWindow(EWindowID.EWindowOpponentOffline, null);
        }
        if (m_bOpponentOffline)
        {
            m_OpponentDropTime = _s.Now() + m_OfflineTimeout;
            _s.ShowWindow(EWindowID.EWindowOpponentOffline, null);
        }
    }

    private void CheckSelfOffline()
    {
        // Ends the game only for the own side's absence, once the match has loaded and the
        // deadline has passed. After an accepted give up it leaves the room alone; an absent
        // opponent is not handled here.
        if (m_bSelfOffline && m_bMatchLoaded && _s.Now() > m_OpponentDropTime && !isGiveUp)
        {
            _session?.CheckResultAndClearRoom();
        }
    }

    /// <summary>The reconnect login reply during a game.</summary>
    public virtual void OnReloginSuccess(Message msg)
    {
        bool gaming = (msg.SLogin?.Player?.Status ?? 0) == (uint)EPlayerStatus.Gaming;
        // Outside a running match the reply only updates the flag. If the match is still loading,
        // OnMatchLoaded acts on it later.
        if (m_RoomState != ERoomState.InMatch)
        {
            m_bSelfOffline = !gaming;
            return;
        }
        if (gaming)
        {
            m_bSelfOffline = false;
            if (m_bIsRobot)
            {
                _s.SetLocalRelayStarted(true);
            }
            return;
        }
        // The connection is back but the server no longer has the player in a game, so the side
        // stays marked offline. ExitGame then shows the match error tips instead of a result.
        m_bSelfOffline = true;
        if (m_bMatchLoaded)
        {
            _session?.CheckResultAndClearRoom();
        }
    }

    /// <summary>
    /// Undoes the constructor's registrations; without it the room would go on receiving events,
    /// and a later game's messages would change it. The match itself is not touched.
    /// </summary>
    public virtual void ClearRoom()
    {
        foreach (EventId id in Events)
        {
            _s.Unregister(id, this);
        }
    }

    /// <summary>Sends the final scores; the winner is the side with the most sets until the server's reward names it.</summary>
    public virtual void EndMatch(Dictionary<uint, int> setScores)
    {
        Log.Warning("EndMatch");
        _s.Notify(MsgId.MSG_GAME_END_MATCH, null);
        m_RoomState = ERoomState.WaitingForReward;
        uint own = selfInfo?.pid ?? OwnPid;
        List<KeyValuePair<uint, int>> scores = _finalScores;
        // The list is reused, so scores from an earlier call would otherwise be sent again.
        scores.Clear();
        uint winner = 0;
        int best = 0;
        foreach (KeyValuePair<uint, int> kv in setScores)
        {
            // A robot is reported under pid 0, while m_WinnerId keeps its real one. With own pid 7
            // and robot 123456 at one set to two, (7, 1) and (0, 2) are sent and the winner is
            // 123456.
            scores.Add(new KeyValuePair<uint, int>(m_bIsRobot && kv.Key != own ? 0 : kv.Key, kv.Value));
            // Strictly greater, so on a tie the side listed first stays the winner, and when no
            // side has a set the winner stays 0.
            if (kv.Value > best)
            {
                best = kv.Value;
                winner = kv.Key;
            }
        }
        m_WinnerId = winner;
        _s.GameFinish(scores);
    }

    /// <summary>Leaves the match for the lobby; only the first call acts.</summary>
    public virtual void ExitGame()
    {
        if (_exited)
        {
            return;
        }
        // Set before anything else runs, so a call back into this method from one of the
        // notifications below returns at once.
        _exited = true;
        Log.Warning("ExitGame");
        // Comes before the teardown so that no further turn is run on a match that is being taken
        // apart.
        _s.StopTurnDrivers();
        _s.StartRoutine(Teardown());
        _s.LoadScene(EmptyScene);
        string court = _s.CourtScene(m_TournamentId);
        if (court.Length > 0 && _s.ActiveScene() == court)
        {
            Log.Warning("Unload sceneName:" + court);
        }
        _s.SwitchToLobby();
        _s.Notify(MsgId.MSG_GAME_END, null);
        _s.CloseWindow(EWindowID.EWindowPopupGameSetting);
        _s.CloseWindow(EWindowID.EWindowMessageBox);
        _s.CloseWindow(EWindowID.EWindowGameBottomScore);
        _s.SetCameraCullingMaskMain();
        _s.ShowMainCanvasOnly();
        PlayerManager? player = _s.Player();
        bool needFte = player?.NeedFTE ?? false;
        bool settingFte = _s.IsSettingFte();
        // An ordinary ending shows the result, also when only the opponent is offline. The other
        // branch opens the main screen. If nothing but needFte holds, neither branch runs and no
        // window is opened here.
        if (!needFte && !settingFte && !m_bSelfOffline && !isGiveUp && !isRendezvousingFail)
        {
            _s.Post(EventId.AvatarActive, true);
            _s.ShowWindow(EWindowID.EWindowGameResult, null);
        }
        else if (settingFte || m_bSelfOffline || m_bOpponentOffline || isGiveUp || isRendezvousingFail)
        {
            if (isRendezvousingFail)
            {
                _s.CloseWindow(EWindowID.EWindowGameMatch);
            }
            _s.PopupMain();
            if (m_bSelfOffline)
            {
                _s.PopupMatchErrorTips();
            }
        }
        if (player != null && player.FTEMatching)
        {
            player.FTEMatching = false;
        }
    }

    private IEnumerator Teardown()
    {
        _s.OnMatchEndTeardown();
        // The clearing waits for the end of the frame, so the remaining steps of this frame run
        // before the match is cleared.
        yield return WaitForEndOfFrame.Instance;
        _s.ClearMatch();
    }

    /// <summary>Development: names the winner without playing on.</summary>
    public void ForceWinMatch(bool isSelf) => m_WinnerId = isSelf ? (selfInfo?.pid ?? OwnPid) : (opponentInfo?.pid ?? 0);
}
