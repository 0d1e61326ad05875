using Engine;
using EventKit;
using Tennis;

namespace HeadlessClient;

/// <summary>
/// Stands in for the lobby and the court scene of one client and plays its script: matchmaking after login (the real
/// matchmaking and result screens follow it), the court scene's start of the match, and give up, link drop or rematch;
/// or, in development builds, the developer console's test client matching a test account of its own and starting the
/// online match itself.
/// </summary>
public sealed class ClientScript : Component
{
    private readonly Queue<Action> _nextFrame = new();
    private ClientOptions _options = null!;
    private bool _hooked;
    private bool _matchRequested;
    private bool _scriptActed;
    private float _loadedAt = -1;
    private float _doneAt = -1;
    private bool _offlinePopupSeen;

    /// <summary>Set right after the component is added.</summary>
    public ClientOptions Options
    {
        get => _options;
        set => _options = value;
    }

    public ClientReport Report { get; } = new();

    public bool Done { get; private set; }

    private const uint DropAfterTurns = 10;

    public override void Update()
    {
        if (!_hooked && App.GameMgr != null)
        {
            Hook(App.GameMgr);
        }
        int n = _nextFrame.Count;
        for (int i = 0; i < n; i++)
        {
            _nextFrame.Dequeue()();
        }
        MatchRoom? room = App.GameMgr?.Room;
        if (room != null && room.MatchLoaded && _loadedAt < 0)
        {
            _loadedAt = Time.UnscaledTime;
        }
        // A drop waits until turns have run, which takes both sides' inputs: half a second after the own load alone let a
        // slow opponent receive the drop before its own match had loaded, a case the scenario does not mean to play.
        bool bothPlaying = _options.Script != "drop" || (App.LockStepMgr?.LockStepTurnID ?? 0) >= DropAfterTurns;
        if (!_scriptActed && _loadedAt >= 0 && Time.UnscaledTime - _loadedAt > 0.5f && bothPlaying && App.GameMgr?.GameState == EGameState.InMatch)
        {
            _scriptActed = true;
            if (_options.Script == "giveup")
            {
                App.TcpMgr?.GiveUpGame();
            }
            else if (_options.Script == "drop")
            {
                Log.Warning("Headless client drops its server link");
                App.TcpMgr?.Close();
            }
        }
        WatchOfflinePopup();
#if DEBUG
        WatchTestClient();
#endif
        if (_doneAt >= 0 && Time.UnscaledTime - _doneAt > 2f)
        {
            // Time for the match-log upload to reach the server.
            Report.finished = true;
            Done = true;
        }
    }

#if DEBUG
    private UIPopupDebugWindow? _console;
    private bool _testMatchRequested;
    private MatchLogicFSMStartPara? _testPara;

    private void OpenTestClient()
    {
        _console = App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupDebug) as UIPopupDebugWindow;
        // The console shows the game's own server address and port: the test account logs in there.
        _console?.OnConnectClicked();
    }

    private void WatchTestClient()
    {
        if (_console == null || _doneAt >= 0)
        {
            return;
        }
        if (!_testMatchRequested && UIPopupDebugWindow.isLogin)
        {
            _testMatchRequested = true;
            _console.OnMatchClicked();
        }
        _testPara ??= _console.startGamePara;
        if (App.GameMgr?.LastMatchResult is { } result && _testPara != null)
        {
            Report.pid = _testPara.selfId;
            Report.games++;
            Report.rooms.Add(UIPopupDebugWindow.s_roomId);
            Report.winners.Add(result.OrderByDescending(kv => kv.Value).First().Key);
            Report.direct.Add(_testPara.ip != UIPopupDebugWindow.m_RendezvousIp || _testPara.connectPort != (int)UIPopupDebugWindow.m_RendezvousPort);
            UdpSocket.UdpWrapperCounters? link = App.UdpSocketMgr?.GetWrapper().Counters;
            Report.holePunchDatagrams.Add(link?.DatagramsHolePunch ?? -1);
            Report.invalidDatagrams.Add(link?.DatagramsInvalid ?? -1);
            _doneAt = Time.UnscaledTime;
        }
    }
#endif

    private void WatchOfflinePopup()
    {
        UIBaseWindowManager? windows = App.UIWindowManager;
        if (windows == null)
        {
            return;
        }
        if (windows.IsShown(EWindowID.EWindowOpponentOffline))
        {
            _offlinePopupSeen = true;
            if (windows.GetWindowByID(EWindowID.EWindowOpponentOffline) is UIOpponentOffline { txtCountdown: { } text } && text.GameObject.ActiveSelf
                && text.Text.Length > 0 && (Report.countdowns.Count == 0 || Report.countdowns[^1] != text.Text))
            {
                Report.countdowns.Add(text.Text);
            }
        }
        else if (_offlinePopupSeen)
        {
            Report.offlinePopupClosed = true;
        }
    }

    private void Hook(GameMgr session)
    {
        _hooked = true;
        session.OneShot = true;
        SessionServices s = session.Services;
        Action<uint, object?> notify = s.Notify;
        s.Notify = (id, body) =>
        {
            notify(id, body);
            OnNote(session, id);
        };
    }

    private void OnNote(GameMgr session, uint id)
    {
        Report.notes.Add(id);
        switch (id)
        {
            case MsgId.MSG_LOGIN:
                Report.pid = session.PlayerId;
                if (_options.Script == "testclient")
                {
#if DEBUG
                    _nextFrame.Enqueue(OpenTestClient);
#endif
                }
                else if (!_matchRequested)
                {
                    _matchRequested = true;
                    int fee = App.GDSMgr?.GetGDSObj<TournamentGDSData>().GetData(_options.Tournament)?.coins_cost ?? 0;
                    session.TryMatch(_options.Tournament, fee);
                }
                break;
            case MsgId.MSG_BEGIN_MATCH:
                // The cup picker's part: the matchmaking screen opens as matchmaking begins. Its versus clip then
                // tells the room to start, and a rematch's screen is opened by the result screen.
                App.UIWindowManager?.ShowWindow(EWindowID.EWindowGameMatch);
                break;
            case MsgId.MSG_OPPONENT_OFFLINE:
                // The match screen's part: the countdown popup while the opponent is away.
                _nextFrame.Enqueue(() =>
                {
                    if (App.UIWindowManager is { } windows && !windows.IsShown(EWindowID.EWindowOpponentOffline))
                    {
                        windows.ShowWindow(EWindowID.EWindowOpponentOffline);
                    }
                });
                break;
            case MsgId.MSG_GAME_END:
                OnGameEnd(session);
                break;
        }
    }

    private void OnGameEnd(GameMgr session)
    {
        MatchRoom? room = session.Room;
        Report.games++;
        Report.rooms.Add(room?.RoomId ?? 0);
        Report.winners.Add(room?.WinnerId ?? 0);
        Report.direct.Add(room?.P2PAvailable ?? false);
        Report.gaveUp |= room?.IsGiveUp ?? false;
        UdpSocket.UdpWrapperCounters? link = App.UdpSocketMgr?.GetWrapper().Counters;
        Report.holePunchDatagrams.Add(link?.DatagramsHolePunch ?? -1);
        Report.invalidDatagrams.Add(link?.DatagramsInvalid ?? -1);
        _loadedAt = -1;
        _scriptActed = false;
        if (_options.Script == "rematch" && Report.games == 1)
        {
            _nextFrame.Enqueue(session.ReMatch);
            return;
        }
        _doneAt = Time.UnscaledTime;
    }
}
