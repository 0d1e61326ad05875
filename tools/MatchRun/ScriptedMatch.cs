using Engine;
using EventKit;
using Tennis;

namespace MatchRun;

/// <summary>
/// Runs one whole match from scripted inputs, the way the online engine drives it: both players'
/// actions per lockstep turn in ascending peer id, then the game turns. The inputs come from a
/// generator seeded with the script seed (joystick moves, how long each server waits before its
/// swing, sometimes never); the match's own shared random source is seeded with the match seed.
/// Records the state hash and the match state after every lockstep turn.
/// </summary>
public sealed class ScriptedMatch : IEventListener
{
    public uint SelfId = 1;
    public uint OpponentId = 2;

    /// <summary>The room's first server; all bits set means unknown, and the referee draws it.</summary>
    public uint FirstServer = 1;

    public uint TournamentId = 1;
    public int MatchSeed = 250;
    public int ScriptSeed = 1;
    public int MaxTurns = 60000;

    /// <summary>Game turns of 15 ms, four per lockstep turn, as online.</summary>
    public uint GameTurnInterval = 15;

    /// <summary>Servers that never swing, so their serve clock runs out.</summary>
    public readonly HashSet<uint> NeverStrike = new();

    public readonly List<ulong> Hashes = new();
    public readonly List<E_MatchState> States = new();
    public int ServeHits;

    public Match Match { get; private set; } = null!;

    private readonly InputController _opponentInput = new();
    private SeededRandom _script = null!;
    private readonly Dictionary<uint, int> _serveWait = new();
    private E_MatchState _lastState = E_MatchState.STATE_PREPARE;

    /// <summary>Starts the application and waits until every table has loaded.</summary>
    public static void StartGame(EngineHost host)
    {
        App.Start();
        host.RunUntil(() => App.GDSMgr!.LoadedTableCount >= 23, 200);
        // No login follows here, so the start's loading window would cover the court and take its taps.
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowLoading);
        // The runner builds its matches itself, without a court scene: as far as the scene switch knows, the game
        // is on a court already, so no court scene loads and rebuilds the match half-way.
        if (App.SceneMgr is { } scenes)
        {
            scenes.CurrentSceneType = ESceneType.SCENE_GAME;
        }
    }

    public void OnEvent(EventId eventId, object? param) => ServeHits++;

    /// <summary>Builds the match and runs it to its end (or MaxTurns).</summary>
    public void Run(Action<ScriptedMatch, uint>? afterTurn = null)
    {
        _script = new SeededRandom(ScriptSeed);
        App.SetRandomSeed(MatchSeed);
        GameMgr game = App.GameMgr!;
        game.TournamentId = TournamentId;
        game.Room = new MatchRoom { m_FirstServer = FirstServer, m_RobotId = 1 };
        game.Room.m_SelfInfo.m_PlayerInfo = DefaultPlayer(SelfId);
        game.Room.m_OpponentInfo.m_PlayerInfo = DefaultPlayer(OpponentId);
        App.EventMgr!.Register(EventId.ServeHit, this);

        LockStepMgr clock = App.LockStepMgr!;
        clock.Reset();
        Match.MatchType = E_MatchType.NORMAL;
        Match = Match.Instance;
        // Started as a local match, but this runner drives the turns itself, as the online engine
        // would: the offline driver runs only in engine frames, and none run during the match.
        Match.Init(new MatchLogicFSMStartPara(true, SelfId, OpponentId, "0,0,0,0", 0, 10, 0));
        clock.gameTurnInterval = GameTurnInterval;
        Match.StartMatch();
        // The script's own joystick; the HUD's, found when frames run, would read the keyboard instead.
        Match.InputMgr!.JoyStick = new JoyStickController();
        Match.InputMgr.m_Init = true;
        _opponentInput.PeerId = OpponentId;

        for (uint turn = 1; turn <= MaxTurns && !Match.MatchEnded; turn++)
        {
            clock.lockStepTurnID = turn;
            Script();
            var actions = new List<ILockStepAction>
            {
                Match.InputMgr.GenerateLockStepAction(),
                _opponentInput.GenerateLockStepAction(),
            };
            actions.Sort(static (a, b) => a.GetPeerId().CompareTo(b.GetPeerId()));
            Match.DoLockStepTurnAction(actions, clock.GameTurnCountPerLockStepTurn, turn);
            for (uint g = 0; g < clock.GameTurnCountPerLockStepTurn; g++)
            {
                Match.DoGameTurnAction(g);
            }
            Hashes.Add(Match.ComputeHash());
            States.Add(Match.FSM!.CurrentStateType);
            afterTurn?.Invoke(this, turn);
        }
        App.EventMgr.Remove(EventId.ServeHit, this);
    }

    /// <summary>Tears the match down as the room does when the player leaves: drivers stopped and reset, AI cleared.</summary>
    public void Clear()
    {
        App.LocalRelayMgr!.EndGame();
        App.LocalRelayMgr.Reset();
        App.LockStepMgr!.EndGame();
        App.LockStepMgr.Reset();
        App.AIMgr!.ClearAI();
        Match.OnMatchEnd();
        Match.ClearMatch();
    }

    private static Player DefaultPlayer(uint id)
    {
        DefaultItemGDSData d = App.GDSMgr!.GetGDSObj<DefaultGDSData>().GetData()!;
        return new Player
        {
            Pid = id,
            Racket = new Item { ItemId = (uint)d.racket, Level = 1 },
            Shoes = new Item { ItemId = (uint)d.shoes, Level = 1 },
            Cloth = new Item { ItemId = (uint)d.clothing, Level = 1 },
        };
    }

    private void Script()
    {
        MatchLogicFSM fsm = Match.FSM!;
        MatchReferee referee = Match.MatchReferee!;
        E_MatchState state = fsm.CurrentStateType;
        if (state != _lastState && state == E_MatchState.STATE_SERVE_BEGIN)
        {
            _serveWait.Clear();
        }
        _lastState = state;

        // Joystick: a new deflection every few turns, centred half of the time.
        if (_script.Next(4) == 0)
        {
            Match.InputMgr!.JoyStick!.Velocity = Deflection();
        }
        if (_script.Next(4) == 0)
        {
            System.Numerics.Vector3 v = Deflection();
            InputCommand? stick = _opponentInput.create(InputCommand.E_TYPE.E_JOYSTICK);
            stick!.JoystickX = v.X;
            stick.JoystickY = v.Z;
        }

        int server = referee.GetServeId();
        if (server < 0 || Match.CharacterMgr!.GetPlayerById((uint)server) is not { } serverCharacter)
        {
            return;
        }
        InputController serverInput = (uint)server == SelfId ? Match.InputMgr! : _opponentInput;
        // The other device queues its own serve command on entering SERVE_PREPARE, as this one does.
        if (state == E_MatchState.STATE_SERVE_PREPARE && (uint)server == OpponentId
            && serverCharacter.Snap.FSM.GetCurrentCharacterState() != E_CharacterState.STATE_SERVE)
        {
            _opponentInput.create(InputCommand.E_TYPE.E_SERVE);
        }
        if (state == E_MatchState.STATE_SERVE_BEGIN
            && serverCharacter.Snap.FSM.GetCurrentCharacterState() == E_CharacterState.STATE_SERVE)
        {
            if (!_serveWait.TryGetValue((uint)server, out int wait))
            {
                // One serve in eight is never struck: the serve clock runs out.
                wait = _script.Next(8) == 0 || NeverStrike.Contains((uint)server) ? int.MaxValue : _script.Next(0, 12);
            }
            if (wait == 0)
            {
                serverInput.create(InputCommand.E_TYPE.E_TOUCH);
            }
            _serveWait[(uint)server] = wait == int.MaxValue ? wait : wait - 1;
        }
    }

    private System.Numerics.Vector3 Deflection()
    {
        if (_script.Next(2) == 0)
        {
            return System.Numerics.Vector3.Zero;
        }
        float x = (_script.Next(0, 5) - 2) * 0.5f;
        float z = (_script.Next(0, 5) - 2) * 0.5f;
        return new System.Numerics.Vector3(x, 0f, z);
    }
}
