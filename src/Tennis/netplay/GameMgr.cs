using System.Collections.Generic;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The session under "Main": login identity, matchmaking, the current room and the close of every game.
/// Only the current room listens on the event bus; a replaced or dropped room is cleared first.
/// </summary>
public class GameMgr : Component, IEventListener
{
    public const uint ErrMatchAlreadyQueued = 201;
    public const uint ErrCancelNotQueued = 203;

    /// <summary>Where the session stands; only a room in play and a session not logged in have frame work.</summary>
    public EGameState m_GameState
    {
        get => _gameState;
        set
        {
            _gameState = value;
            if (HasFrameWork(value))
            {
                Wake();
            }
        }
    }

    private EGameState _gameState = EGameState.NotLogin;

    private static bool HasFrameWork(EGameState state) => state is EGameState.InMatch or EGameState.NotLogin;
    public MatchRoom? m_Room;
    public string m_Token = "";
    public MatchPlayerInfo? selfInfo;
    public uint m_TournamentId;
    public int m_MatchFee;
    public uint m_RoomId;
    public string m_RendezvousIp = "";
    public uint m_RendezvousPort;
    public uint m_LockstepLogPort;
    public bool m_bIsRematch;
    public string m_DevId = "NotGenerated";
    public bool m_bGameResultNotMatch;
    public bool OneShot { get; set; }
    public uint m_PlayerId;
    public bool m_bUdpBlocked;

    private SessionServices? _services;

    /// <summary>The rest of the game as the session reaches it; the application's managers unless replaced.</summary>
    public SessionServices Services
    {
        get => _services ??= SessionServices.FromApp();
        set => _services = value;
    }

    /// <summary>The current room; runners that play a match without a server set their own.</summary>
    public MatchRoom? Room
    {
        get => m_Room;
        set => m_Room = value;
    }
    public string Token => m_Token;
    public MatchPlayerInfo? SelfInfo => selfInfo;
    public string RendezvousIp => m_RendezvousIp;
    public uint RendezvousPort => m_RendezvousPort;
    public uint LockstepLogPort => m_LockstepLogPort;
    public bool IsRematch => m_bIsRematch;
    public EGameState GameState => m_GameState;
    public uint RoomId => m_RoomId;

    public uint PlayerId
    {
        get => m_PlayerId;
        set => m_PlayerId = value;
    }

    public uint TournamentId
    {
        get => m_TournamentId;
        set => m_TournamentId = value;
    }

    /// <summary>
    /// The set scores of the last match handed over by its END state; one map refilled at every match's end (a
    /// reader that keeps the scores past the next match copies them).
    /// </summary>
    public Dictionary<uint, int>? LastMatchResult { get; private set; }
    public int MatchFee => m_MatchFee;

    public string DevId
    {
        get => m_DevId;
        set => m_DevId = value;
    }

    public bool UdpBlocked
    {
        get => m_bUdpBlocked;
        set => m_bUdpBlocked = value;
    }

    public bool GameResultNotMatch
    {
        get => m_bGameResultNotMatch;
        set => m_bGameResultNotMatch = value;
    }

    public bool HasLogin => m_GameState != EGameState.NotLogin;

    public bool IsMatching => m_GameState == EGameState.Matching;

    public uint FirstServeId => m_Room!.FirstServeId;

    public uint WinnerId => m_Room!.WinnerId;

    public bool IsInited { get; private set; }

    public void Init()
    {
        Services.Register(EventId.PomeloMsg, this);
        IsInited = true;
    }

    public void Release() => Services.Unregister(EventId.PomeloMsg, this);

    /// <summary>Starts matchmaking for a tournament; the fee is spent only when the game starts.</summary>
    public void TryMatch(uint tournamentId, int fee)
    {
        PlayerManager? own = Services.Player();
        if (fee > 0 && own?.PlayerInfo != null && !own.IsProductEnough(EProductType.GOLD, fee))
        {
            // The cup picker checks too; a fee the player cannot pay never reaches the server or the balance.
            Log.Warning("TryMatch: fee " + fee + " above the balance " + own.PlayerInfo.Gold + "; not matching");
            return;
        }
        m_bIsRematch = false;
        m_TournamentId = tournamentId;
        m_MatchFee = fee;
        PlayerManager? player = Services.Player();
        selfInfo = player?.PlayerInfo != null ? new MatchPlayerInfo(player.PlayerInfo) : null;
        Services.Notify(MsgId.MSG_BEGIN_MATCH, null);
        if (player != null && player.NeedFTE)
        {
            player.FTEMatching = true;
            Services.UserStep(EUserStepType.USER_STEP_FTE_MATCH, true);
        }
        Services.Match(tournamentId);
    }

    public void CancelMatch() => Services.CancelMatch();

    public void ReMatch() => Services.ReMatch();

    public void LeaveRoom()
    {
        m_Room!.ClearRoom();
        m_Room = null;
        Services.LeaveRoom();
        Services.Notify(MsgId.MSG_LEAVE_ROOM, null);
    }

    public void ExitGame()
    {
        m_bIsRematch = true;
        m_Room?.ExitGame();
    }

    /// <summary>The match's end with the referee's sets by peer id; a local room closes at once.</summary>
    public void EndMatch(Dictionary<uint, int> setScores)
    {
        // A copy (the referee's map is reset for the next match), into the map kept from the last match: the
        // match's end comes inside a turn.
        Dictionary<uint, int> result = LastMatchResult ??= new Dictionary<uint, int>();
        if (!ReferenceEquals(result, setScores))
        {
            result.Clear();
            foreach (KeyValuePair<uint, int> kv in setScores)
            {
                result[kv.Key] = kv.Value;
            }
        }
        if (m_Room == null)
        {
            return;
        }
        m_Room.EndMatch(result);
        if (m_Room.IsLocal)
        {
            CheckResultAndClearRoom();
        }
    }

    /// <summary>Closes the current game: tutorial progress, sound, heartbeat, match-log upload, exit.</summary>
    public void CheckResultAndClearRoom()
    {
        Log.Warning("ClearRoom");
        PlayerManager? player = Services.Player();
        if (player != null && player.NeedFTE)
        {
            player.PlayerInfo!.GuideStep = 1;
            Services.UpdateGuideStep(1);
        }
        Services.SetSoundSourceEnable(true);
        Services.OnMatchEnd();
        m_GameState = EGameState.Login;
        uint roomId = m_RoomId;
        m_RoomId = 0;
        if (m_Room == null)
        {
            return;
        }
        // A mismatch has already cleared the id and run the exit; the upload still belongs to that room.
        if (roomId == 0 && !m_Room.IsLocal)
        {
            roomId = m_Room.RoomId;
        }
        if (!m_Room.IsRobot && !m_Room.IsLocal && Services.Connected() && m_Room.MatchStarted)
        {
            Services.UploadPbLog(m_LockstepLogPort, m_Token, roomId, m_bGameResultNotMatch);
        }
        m_bIsRematch = true;
        m_Room.ExitGame();
    }

    /// <summary>Quits 2 s from now; a pending matchmaking is cancelled first.</summary>
    public void ExitApp()
    {
        if (m_GameState == EGameState.Matching)
        {
            Services.CancelMatch();
        }
        Services.ScheduleQuit();
    }

    public void ForceWinMatch(bool isSelf) => m_Room?.ForceWinMatch(isSelf);

    public void InitLocalInfo(int aiProfileId) => NewLocalRoom().InitLocal(m_PlayerId, aiProfileId);

    public void InitFTEInfo()
    {
        Player? record = Services.Player()?.PlayerInfo;
        NewLocalRoom().InitFTE(record ?? new Player { Pid = m_PlayerId });
    }

    public void InitPracticeInfo() => NewLocalRoom().InitPractice(m_PlayerId);

    public void OnEvent(EventId eventId, object? param)
    {
        if (eventId != EventId.PomeloMsg || param is not Message msg)
        {
            return;
        }
        switch (msg.MessageType)
        {
            case MessageType.SLogin:
                if (msg.Errno != 0)
                {
                    Log.Error("Login refused: " + msg);
                    return;
                }
                Services.Player()?.OnLogin(msg.SLogin);
                if (m_RoomId != 0)
                {
                    OnReloginSuccess(msg);
                }
                else
                {
                    OnLoginSuccess(msg.SLogin);
                }
                break;
            case MessageType.SMatch:
                if (msg.Errno is 0 or ErrMatchAlreadyQueued)
                {
                    m_GameState = EGameState.Matching;
                }
                break;
            case MessageType.SCancelMatch:
                if (msg.Errno is 0 or ErrCancelNotQueued)
                {
                    m_GameState = EGameState.Login;
                    Services.Notify(MsgId.MSG_CANCEL_MATCH, null);
                }
                break;
            case MessageType.PReMatchInvite:
                if (msg.Errno == 0)
                {
                    Log.Warning("OnWantReMatch");
                    Services.Notify(MsgId.MSG_WANT_REMATCH, null);
                }
                break;
            case MessageType.PGameStart:
                if (msg.Errno == 0 && msg.PGameStart != null)
                {
                    OnGameStart(msg.PGameStart);
                }
                break;
            case MessageType.PGameEnd:
                if (msg.Errno == 0)
                {
                    CheckResultAndClearRoom();
                }
                break;
            case MessageType.PResultNotMatch:
                OnGameResultNotMatch();
                break;
            case MessageType.PPlayrChange:
                if (msg.Errno == 0 && msg.PPlayerChange != null)
                {
                    PlayerManager? player = Services.Player();
                    foreach (Reward r in msg.PPlayerChange.Rewards)
                    {
                        player?.AddProduct(r, true);
                    }
                }
                break;
        }
    }

    public override void Update()
    {
        if (!HasFrameWork(_gameState))
        {
            Sleep();
            return;
        }
        switch (_gameState)
        {
            case EGameState.InMatch:
                m_Room?.Update(Time.DeltaTime);
                break;
            case EGameState.NotLogin:
                m_GameState = EGameState.WaitForLoginResponse;
                break;
        }
    }

    private void OnLoginSuccess(SLogin login)
    {
        m_PlayerId = login.Player?.Pid ?? 0;
        m_GameState = EGameState.Login;
        m_Token = login.Token;
        m_RendezvousIp = login.ServerInfo?.UdpIp ?? "";
        m_RendezvousPort = login.ServerInfo?.UdpPort ?? 0;
        m_LockstepLogPort = login.ServerInfo?.HttpPort ?? 0;
        Services.Notify(MsgId.MSG_LOGIN, null);
        if (login.Player?.GuideStep == 0)
        {
            Services.UserStep(EUserStepType.USER_STEP_AFTER_LOGIN, true);
        }
    }

    private void OnReloginSuccess(Message msg)
    {
        if (m_Room != null)
        {
            m_Room.OnReloginSuccess(msg);
        }
        else
        {
            Services.Notify(MsgId.MSG_RELOGIN, null);
        }
    }

    private void OnGameStart(PGameStart start)
    {
        // A start for a room while one is being played would reseed and replace it mid-game.
        if (m_GameState == EGameState.InMatch && m_Room is { HasExited: false })
        {
            Log.Warning("Ignored a game start for room " + start.RoomId + " while room " + m_RoomId + " is played");
            return;
        }
        Services.SetRandomSeed(unchecked((int)start.RandomSeed));
        Log.Warning("AI lib " + start.AiLib);
        m_Room?.ClearRoom();
        if (!start.IsRobot)
        {
            // Before the room names the local port in its rendezvous: datagrams still addressed to the last match
            // (late through the relay, or replayed) must find no socket.
            Services.NewMatchSocket();
        }
        m_RoomId = start.RoomId;
        m_Room = CreateRoom(start.RoomId, m_bIsRematch);
        m_Room.Init(m_TournamentId, start);
        Services.OnMatchStart();
        m_GameState = EGameState.InMatch;
        m_bGameResultNotMatch = false;
        Services.Player()?.SpendGold(-m_MatchFee, true);
    }

    private void OnGameResultNotMatch()
    {
        m_bGameResultNotMatch = true;
        Log.Warning("OnGameResultNotMatch");
        m_GameState = EGameState.Login;
        m_RoomId = 0;
        m_bIsRematch = true;
        m_Room?.ExitGame();
    }

    private MatchRoom NewLocalRoom()
    {
        m_Room?.ClearRoom();
        m_Room = CreateRoom(0, false);
        return m_Room;
    }

    /// <summary>Makes the room of a game; tests put a recording room in its place.</summary>
    protected virtual MatchRoom CreateRoom(uint roomId, bool rematch) => new(roomId, rematch, this, Services);
}
