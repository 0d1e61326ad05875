/*
 * Builds a match and drives it turn by turn. Init creates the phase machine, StartMatch creates
 * the ball, characters, referee, snapshots and views, and only then is m_MatchLoaded set. From
 * there DoLockStepTurnAction applies the players' actions and advances the phases, while
 * DoGameTurnAction moves the characters and ball on the finer game turns. The phase states call
 * back into the hooks below, such as ResetGameTurn, OnPointFinish and OnMatchEnded, which pass the
 * event on to the parts. Teardown is OnMatchEnd followed by ClearMatch, which frees the static
 * instance.
 */
using System.Numerics;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The single access point of a running match: it owns the ball, the characters, the referee and
/// the state machine and hands each lockstep turn's actions to them in a fixed order. Created on
/// first use, initialised by the match room, built by the court scene and dropped by the room.
/// </summary>
public class Match : ILockStepObject
{
    /// <summary>
    /// Read when Instance creates a match, so a change has no effect on a match that already
    /// exists. Any value other than NORMAL gives a PracticeMatch.
    /// </summary>
    public static E_MatchType m_MatchType = E_MatchType.NORMAL;
    public static Match? m_Instance;

    /// <summary>
    /// Guards the parts StartMatch creates: the turn methods use the ball and characters without
    /// null checks once this is true.
    /// </summary>
    public bool m_MatchLoaded;
    public MatchLogicFSM? m_FSM;
    public CharacterManager? m_CharacterMgr;
    public Ball? m_TennisBall;
    public InputController? m_InputMgr;
    public CameraController? m_MatchCamera;
    public MatchSnap? m_nextSnap;
    public MatchReferee? m_Referee;
    public MatchAudioPlayer? m_AudioPlayer;
    public MatchLog? m_MatchLog;
    /// <summary>
    /// Gates the copying of the joystick into commands. It is part of the hash, so it has to change
    /// on the same turn for both peers.
    /// </summary>
    public bool m_IsInputAvailable;
    public uint m_CurLockStepTurn;
    public E_CourtType m_CourtType = E_CourtType.Hard;

    // A surface chosen before the match starts (the developer console's court) wins over the tournament's.
    private E_CourtType? m_ChosenCourtType;
    public GameplayUI? m_GameplayUI;
    public CloseupPlayer? m_Closeup;
    public bool m_MatchPaused;
    public bool m_MatchEnded;

    /// <summary>The current match, made on first use.</summary>
    public static Match Instance => m_Instance ??= m_MatchType == E_MatchType.NORMAL ? new Match() : new PracticeMatch();

    /// <summary>The current match, or none; never creates one.</summary>
    public static Match? Current => m_Instance;

    public static E_MatchType MatchType
    {
        get => m_MatchType;
        set
        {
            Log.Warning("test1.log set match type " + value);
            m_MatchType = value;
        }
    }

    public virtual bool IsShowEditor { get; set; }

    public CharacterManager? CharacterMgr => m_CharacterMgr;

    public Ball? TennisBall => m_TennisBall;

    public InputController? InputMgr => m_InputMgr;

    public CameraController? MatchCamera => m_MatchCamera;

    public virtual MatchSnap? Snap => m_nextSnap;

    public virtual MatchReferee? MatchReferee => m_Referee;

    public virtual MatchAudioPlayer? AudioPlayer => m_AudioPlayer;

    public virtual MatchLog? MatchLog => m_MatchLog;

    public MatchLogicFSM? FSM => m_FSM;

    public virtual bool IsInputAvailable => m_IsInputAvailable;

    public uint CurLockStepTurn => m_CurLockStepTurn;

    public E_CourtType CourtType => m_CourtType;

    public GameplayUI? GameplayUI => m_GameplayUI;

    public CloseupPlayer? CloseupPlayer => m_Closeup;

    public bool MatchEnded => m_MatchEnded;

    /// <summary>
    /// The PREPARE phase holds the machine until this turns true, which StartMatch does as its last
    /// step before posting MatchLoaded.
    /// </summary>
    public bool Loaded
    {
        get => m_MatchLoaded;
        set => m_MatchLoaded = value;
    }

    /// <summary>
    /// Relies on the numeric order of E_MatchState: serve prepare, serve begin, serve end and
    /// playing count, while opening and break do not. A state inserted into that range would count
    /// as playing too.
    /// </summary>
    public virtual bool IsPlaying => m_FSM != null
        && m_FSM.CurrentStateType is >= E_MatchState.STATE_SERVE_PREPARE and <= E_MatchState.STATE_PLAYING;

    public virtual bool IsPlayback => m_Closeup?.IsPlayback() ?? false;

    /// <summary>
    /// Stored twice because StartMatch overwrites m_CourtType; only the chosen value survives to
    /// take precedence over the tournament's court.
    /// </summary>
    public void SetCourtType(E_CourtType courtType)
    {
        m_CourtType = courtType;
        m_ChosenCourtType = courtType;
    }

    public void SetUIVisible(bool visible) => m_GameplayUI?.SetVisible(visible);

    public virtual void SetInputUIVisible(bool visible) => m_GameplayUI?.SetInputVisible(visible);

    public virtual void Init(MatchLogicFSMStartPara startPara)
    {
        m_AudioPlayer = new MatchAudioPlayer();
        m_AudioPlayer.Init();
        // The drivers started by PREPARE reach this match through these; they read it only once it is built.
        if (App.AIMgr is { } ai)
        {
            // The view wraps this very instance, so it is replaced for each match.
            ai.View = new MatchAIView(this);
        }
        if (App.LockStepMgr is { } online)
        {
            // An existing host is kept, since it looks up Match.Current when asked and holds no
            // match itself.
            online.Host ??= new MatchLockStepHost();
        }
        // Owner has to be set before Initialize, which passes it to every state it creates.
        m_FSM = new MatchLogicFSM { Owner = this };
        m_FSM.Initialize(startPara);
    }

    /// <summary>
    /// Needs LockStepMgr to hold this peer's id and at least one other id already, because
    /// PeerIds[0] is read without a check. The order matters too: InitView uses the characters,
    /// ball, referee and close-up player made before it.
    /// </summary>
    public virtual void StartMatch()
    {
        GDSKit.GDSMgr gds = App.GDSMgr!;
        CourtSettingGDSData court = gds.GetGDSObj<CourtSettingGDSData>();
        ShotFactory.InitShotTemplates();
        m_TennisBall = new Ball();
        m_CharacterMgr = new CharacterManager(court);

        LockStepMgr clock = App.LockStepMgr!;
        uint selfId = clock.SelfPeerId;
        uint opponentId = clock.PeerIds[0];
        // The last argument goes to the lower id, so both machines agree on it. With peers 3 and
        // 7, machine 3 passes true for itself and false for 7; machine 7 passes false for itself
        // and true for 3.
        m_CharacterMgr.CreatePlayer(selfId, true, selfId < opponentId);
        foreach (uint id in clock.PeerIds)
        {
            m_CharacterMgr.CreatePlayer(id, false, selfId >= opponentId);
        }

        TournamentGDSData tournaments = gds.GetGDSObj<TournamentGDSData>();
        uint tournamentId = App.GameMgr?.TournamentId ?? 0;
        // A tournament id of 0 is used when there is no game manager; the table is consulted only
        // if no court was chosen beforehand.
        m_CourtType = m_ChosenCourtType ?? (E_CourtType)tournaments.GetCourtTypeById(tournamentId);
        TournamentGDSITtem? row = tournaments.GetData(tournamentId);

        m_Referee = new MatchReferee { Owner = this };
        m_Referee.Init();
        m_Referee.SetWinConfig(row?.tour_setting ?? "0,1,1");
        // A room that knows no first server leaves -1 (all bits set), and the referee draws one.
        m_Referee.FirstServeId = unchecked((int)(App.GameMgr?.Room?.FirstServer ?? uint.MaxValue));

        m_nextSnap = new MatchSnap(this);
        m_Closeup = new CloseupPlayer(this);
        m_MatchLog = new MatchLog();
        m_AudioPlayer ??= new MatchAudioPlayer();
        m_AudioPlayer.LoadRest();
        InitView();

        // Set after every part exists, and before the event, so that listeners to MatchLoaded find
        // a match they can use.
        m_MatchLoaded = true;
        App.EventMgr?.Post(EventId.MatchLoaded);
    }

    public void InitView()
    {
        // The camera first: the views made next follow it.
        m_MatchCamera = CameraController.FindInScene();
        m_MatchCamera.Init();
        // Throws if there is no main player, so the characters have to be created first.
        m_InputMgr = InputController.CreateFor(m_CharacterMgr!.MainPlayer!.PeerId);
        m_TennisBall!.InitView();
        // Asks the referee who serves, which is why StartMatch sets FirstServeId before it calls
        // InitView.
        ResetBall();
        m_Closeup!.PlayOpening();
        InitGameplayUI();
    }

    private void InitGameplayUI()
    {
        m_GameplayUI = new GameplayUI();
        m_GameplayUI.InitGameplayUI(m_MatchCamera);
        m_GameplayUI.InitScoreboard(m_Referee);
        m_GameplayUI.InitGameNotice();
        m_GameplayUI.InitJoystick();
        m_GameplayUI.InitInputPanel();
        m_GameplayUI.InitDebugUI();
        Character main = m_CharacterMgr!.MainPlayer!;
        // The main player's sign is passed for the other characters' bars and timers as well, not
        // their own sign.
        int s = main.Sign;
        m_GameplayUI.AddEnergyBar(main, s);
        m_GameplayUI.AddServeTimer(main, s);
        foreach (Character c in m_CharacterMgr.PlayerPools.Values)
        {
            if (c != main)
            {
                m_GameplayUI.AddEnergyBar(c, s);
                m_GameplayUI.AddServeTimer(c, s);
            }
        }
        m_GameplayUI.SetVisible(false);
    }

    /// <summary>
    /// Order within a turn: install the replay's turn count, copy the joystick, let the snapshot
    /// prepare the actions, apply them to characters and ball, advance the phases, then let the
    /// snapshot finish. Both peers must run the same order, or their states drift apart.
    /// </summary>
    public virtual void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        // Before loading, a turn still gets through once the phase machine exists, because PREPARE
        // needs turns to notice that loading is done. Characters and ball are skipped until then.
        if (m_MatchEnded || !m_MatchLoaded && m_FSM == null)
        {
            return;
        }
        LockStepMgr clock = App.LockStepMgr!;
        uint savedInterval = clock.gameTurnInterval;
        uint savedCount = clock.gameTurnCountPerLockStepTurn;
        if (IsPlayback && m_nextSnap != null)
        {
            // During a replay the clock runs with the recorded number of game turns, so it has to
            // be installed before the snapshot and the ball work on this turn.
            clock.gameTurnCountPerLockStepTurn = m_nextSnap.GetGameTurnCount();
        }
        if (m_IsInputAvailable && m_InputMgr != null)
        {
            InputCommand? cmd = m_InputMgr.create(InputCommand.E_TYPE.E_JOYSTICK);
            if (cmd != null && m_InputMgr.JoyStick is { } stick)
            {
                // The stick's velocity lies in the ground plane, so its Z, not its Y, becomes the
                // command's Y.
                cmd.JoystickX = stick.Velocity.X;
                cmd.JoystickY = stick.Velocity.Z;
            }
        }
        // Receives the same list that the characters, ball and phase machine read below, so it has
        // to run before them.
        m_nextSnap?.DoPreLockStepTurnAction(actions);
        bool replayedPointEnd = m_nextSnap?.IsReplayedPointEnd() ?? false;
        m_CurLockStepTurn = lockStepTurn;
        if (m_MatchLoaded)
        {
            foreach (ILockStepAction action in actions)
            {
                // An action whose peer id matches no character is skipped.
                m_CharacterMgr!.GetPlayerById(action.GetPeerId())?.DoLockStepTurnAction(action);
            }
            m_TennisBall!.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);
        }
        LerpToSnap();
        // The transition is decided first and the current phase updated second, so a phase that
        // finishes in UpdateStates is left on the next turn. Entering END here sets m_MatchEnded,
        // yet the rest of this turn still runs and restores the clock.
        m_FSM!.DoLockStepAction(actions);
        m_FSM.UpdateStates();
        if (replayedPointEnd)
        {
            // The replay does not award the point again; the views are told where the live point ended.
            m_CharacterMgr?.MainPlayer?.OnPointEnd();
            m_CharacterMgr?.OpponentPlayer?.OnPointEnd();
        }
        App.LogMgr?.DebugPBMatchState((uint)m_FSM.CurrentStateType);
        m_nextSnap?.DoLockStepTurnAction(actions);
        m_nextSnap?.DoPostLockStepTurnAction(actions);
        // Always: a replay that ends inside this turn would otherwise leave the recorded count installed.
        clock.gameTurnInterval = savedInterval;
        clock.gameTurnCountPerLockStepTurn = savedCount;
    }

    /// <summary>
    /// Unlike the lockstep entry point, this one does nothing at all before loading, as there is no
    /// phase work on game turns.
    /// </summary>
    public virtual void DoGameTurnAction(uint gameFrameTurn)
    {
        if (m_MatchEnded || !m_MatchLoaded)
        {
            return;
        }
        m_CharacterMgr!.DoGameTurnAction(gameFrameTurn);
        m_TennisBall!.DoGameTurnAction(gameFrameTurn);
        m_GameplayUI?.DoGameTurnAction();
    }

    /// <summary>
    /// Empty here; a derived match can override it to act after the actions are applied and before
    /// the phases advance.
    /// </summary>
    public virtual void LerpToSnap()
    {
    }

    // ---- point and game hooks ----

    /// <summary>Places server and receiver for the coming point.</summary>
    public void StartServe()
    {
        MatchReferee referee = m_Referee!;
        GDSKit.GDSMgr gds = App.GDSMgr!;
        CourtSettingGDSData court = gds.GetGDSObj<CourtSettingGDSData>();
        ServeConfigGDSData serve = gds.GetGDSObj<ServeConfigGDSData>();
        // Switches the court half after each point: even counts give 1, odd counts give -1.
        int d = referee.PointCount % 2 == 0 ? 1 : -1;
        Character server = m_CharacterMgr!.GetPlayerById((uint)referee.GetServeId())!;
        int s = server.Sign;
        CharacterSnap ss = server.Snap;
        // Snapshot coordinates are court units times 10000, and the server stands midway between
        // the centre and the sideline. With half_width 4, s = 1 and d = 1, x is 1 * 4 * 10000 *
        // 0.5 = 20000; on the next point it is -20000.
        ss.x = (int)(d * ((s * court.half_width) * 10000f * 0.5f));
        // Half a unit behind the baseline on the side opposite to the sign. With half_length 12
        // and s = 1, z is -1 * 12.5 * 10000 = -125000.
        ss.z = (new FixedPoint(-s) * (new FixedPoint(court.half_length) + new FixedPoint(0.5f)) * new FixedPoint(10000)).ToInt();
        // Brings the character to the snapshot values just written; the receiver gets the same
        // call below.
        server.LerpToSnap();

        // Each player's own side sign: the receiver stands diagonally across the net from the server.
        Character receiver = m_CharacterMgr.GetOpponentPlayer(server.PeerId);
        int r = receiver.Sign;
        CharacterSnap rs = receiver.Snap;
        // Both coordinates carry the receiver's sign, so with opposite signs and positive settings
        // the x values of server and receiver have opposite signs as well.
        rs.x = (int)(d * (10000f * (r * serve.return_serve_x)));
        rs.z = (int)(10000f * (serve.return_serve_z * r));
        receiver.LerpToSnap();
    }

    /// <summary>Shows the ball.</summary>
    public void BeginServeBall() => m_TennisBall?.Show(true);

    /// <summary>The main player's position in screen pixels (origin bottom left) through the match camera; zero without either.</summary>
    public Vector3 GetPlayerScreenPosition()
    {
        Character? main = m_CharacterMgr?.MainPlayer;
        Camera? camera = m_MatchCamera?.m_Camera;
        if (main == null || camera == null)
        {
            return Vector3.Zero;
        }
        // Prefers the model's position and falls back to the character's own m_Position when it
        // has no transform.
        return camera.WorldToScreenPoint(main.Transform?.Position ?? main.m_Position);
    }

    public void ResetBall()
    {
        // Falls back to the main player when the serve id matches no character, so the ball has
        // someone to be reset to.
        Character server = m_CharacterMgr!.GetPlayerById((uint)m_Referee!.GetServeId()) ?? m_CharacterMgr.MainPlayer!;
        m_TennisBall!.Reset(server);
        m_TennisBall.UpdateTrail(E_CharacterShotType.Serve);
        m_TennisBall.Show(false);
    }

    /// <summary>
    /// The referee goes before ResetBall, which asks it for the server.
    /// </summary>
    public void OnPointBegin()
    {
        m_GameplayUI?.SetInputVisible(true);
        m_Referee!.OnPointBegin();
        m_Closeup?.OnPointBegin();
        m_MatchLog?.OnPointBegin();
        ResetBall();
        m_TennisBall!.ControlType = E_BallControlType.BCT_Physics;
        // Needed again because ResetBall has just hidden the ball.
        m_TennisBall.Show(true);
        m_CharacterMgr!.MainPlayer?.OnPointBegin();
        m_CharacterMgr.OpponentPlayer?.OnPointBegin();
    }

    public void OnServeBegin()
    {
        m_InputMgr?.EnableInput();
        m_IsInputAvailable = true;
    }

    /// <summary>
    /// Closes input in both places: the flag stops commands being created in the turn, and the
    /// input manager stops listening. The stick is reset as well, so the finished rally's movement
    /// is not left in it.
    /// </summary>
    public void OnPointEnded()
    {
        m_nextSnap?.MarkPointEnd();
        m_IsInputAvailable = false;
        m_InputMgr?.DisableInput();
        m_GameplayUI?.SetInputVisible(false);
        m_InputMgr?.JoyStick?.Reset();
        m_CharacterMgr?.MainPlayer?.OnPointEnd();
        m_CharacterMgr?.OpponentPlayer?.OnPointEnd();
    }

    /// <summary>
    /// Called when the break phase starts, after the close-up has been chosen and started.
    /// </summary>
    public void OnPointFinish()
    {
        if (m_TennisBall != null)
        {
            m_TennisBall.m_TrailOn = false;
        }
        m_Closeup?.OnPointFinish();
        m_MatchLog?.OnPointFinish();
    }

    public void OnGameBegin() => m_MatchLog?.OnGameBegin();

    public void OnGameFinish()
    {
        m_MatchLog?.OnGameFinish();
        // The log is uploaded in debug environments only, numbered by the referee's total of
        // games.
        if (AppEnv.IsDebug && m_Referee != null)
        {
            App.LogMgr?.UploadLog((uint)m_Referee.GetTotalGameCount());
        }
    }

    public virtual void OnMatchStart()
    {
        m_CharacterMgr?.MainPlayer?.OnMatchStart();
        m_CharacterMgr?.OpponentPlayer?.OnMatchStart();
        m_MatchLog?.OnMatchBegin();
    }

    /// <summary>Nobody has hit; the rally counters start again.</summary>
    public void ResetGameTurn()
    {
        if (m_TennisBall != null)
        {
            // -1 stands for nobody, as player ids are unsigned.
            m_TennisBall.Snap.hitPlayerId = -1;
        }
        m_Referee?.ResetGroundTimes();
    }

    /// <summary>The serve releases the ball to the simulation.</summary>
    public void DeattachBall()
    {
        Ball ball = m_TennisBall!;
        // The animation has to stop and the ball take its snapshot position before physics gets
        // control, so that the flight starts from the simulated state and not from the animated
        // one.
        ball.StopAnimation();
        ball.Show(true);
        ball.LerpToSnap();
        ball.ControlType = E_BallControlType.BCT_Physics;
        ball.m_TrailOn = true;
    }

    /// <summary>Entering END: the turn entry points do nothing from now on.</summary>
    public void OnMatchEnded() => m_MatchEnded = true;

    /// <summary>
    /// The turn methods do not test m_MatchPaused, so pausing acts through the handlers of the ball
    /// and the two players.
    /// </summary>
    public virtual void PauseMatch()
    {
        m_MatchPaused = true;
        m_TennisBall?.OnMatchPause();
        m_CharacterMgr?.MainPlayer?.OnMatchPause();
        m_CharacterMgr?.OpponentPlayer?.OnMatchPause();
    }

    public virtual void ResumeMatch()
    {
        m_MatchPaused = false;
        m_TennisBall?.OnMatchResume();
        m_CharacterMgr?.MainPlayer?.OnMatchResume();
        m_CharacterMgr?.OpponentPlayer?.OnMatchResume();
    }

    /// <summary>The room's teardown.</summary>
    public void OnMatchEnd()
    {
        // Logged before the players are told, because the log reads the main player's remaining
        // energy.
        m_MatchLog?.OnMatchEnd(m_CharacterMgr?.MainPlayer);
        if (m_MatchCamera != null)
        {
            m_MatchCamera.Enabled = false;
        }
        m_CharacterMgr?.MainPlayer?.OnMatchEnd();
        m_CharacterMgr?.OpponentPlayer?.OnMatchEnd();
    }

    /// <summary>Releases the match; the next <see cref="Instance"/> makes a new one.</summary>
    public void ClearMatch()
    {
        // Cleared first, so DoGameTurnAction returns at once while the parts are being taken down.
        m_MatchLoaded = false;
        // The game object may already have been destroyed together with its scene, hence the check
        // that it is alive.
        if (m_InputMgr != null && GameObject.IsAlive(m_InputMgr.GameObject))
        {
            GameObject.Destroy(m_InputMgr.GameObject);
        }
        m_Closeup?.OnMatchEnd();
        m_Referee?.OnMatchEnd();
        m_GameplayUI?.OnMatchEnd();
        m_nextSnap?.OnMatchEnd();
        m_AudioPlayer?.OnMatchEnd();
        // Drops the static reference only if it still points here, so clearing an old match cannot
        // remove a newer one.
        if (ReferenceEquals(m_Instance, this))
        {
            m_Instance = null;
        }
    }

    /// <summary>The whole simulation state of this turn: state machine, referee, ball and characters in ascending peer id.</summary>
    public void Hash(ref StateHasher h)
    {
        // Peers can compare hashes only if the values are added in the same order on each side, so
        // new simulation state must be added at a fixed place.
        h.Add("match.turn", m_CurLockStepTurn);
        h.Add("match.inputAvailable", m_IsInputAvailable);
        h.Add("match.ended", m_MatchEnded);
        m_FSM?.Hash(ref h);
        m_Closeup?.Hash(ref h);
        m_Referee?.Hash(ref h);
        m_TennisBall?.Hash(ref h);
        if (m_CharacterMgr != null)
        {
            // PlayerPools is not used here since its order may differ between machines; sorting by
            // id makes it the same.
            foreach (Character c in m_CharacterMgr.SortedCharacters())
            {
                c.Snap.Hash(ref h);
            }
        }
    }

    /// <summary>
    /// Starts from a fresh hasher on each call and changes nothing in the match.
    /// </summary>
    public ulong ComputeHash()
    {
        StateHasher h = StateHasher.Create();
        Hash(ref h);
        return h.Value;
    }
}
