using System.Numerics;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The practice court: the local player alone against a ball machine (peer 2) that launches balls toward the
/// player's half, at most three in play. The tutorial launches with given velocities (<see cref="Serve"/>); the
/// developers' practice mode launches aimed balls from <see cref="BallMoveParam"/> and shows editor panels.
/// </summary>
public class PracticeMatch : Match
{
    public const string MachineResource = "Obj/BallMachine";

    public PracticeMatchLogicFSM? m_PracticeFSM;
    public GameObject? m_Machine;
    public PracticeInputController? m_PracticeInput;
    public PracticePropertyEditor? m_PropertyEditor;
    public CameraMoveEditor? m_CameraEditor;
    public BallMoveParam m_MoveParam = new();
    public CameraMoveParam m_CameraParam = new();
    public Queue<Ball> m_Balls = new();
    public bool m_BallPaused;
    public bool m_MoveEnable;
    public bool m_InputAvailable;
    public bool m_IsShowEditor;

    public PracticeMatch()
    {
        m_MoveEnable = true;
        m_InputAvailable = true;
    }

    public PracticeMatchLogicFSM? PracticeFSM => m_PracticeFSM;

    public override bool IsInputAvailable => m_InputAvailable;

    public override bool IsPlaying => true;

    public override bool IsPlayback => false;

    public override bool IsShowEditor
    {
        get => m_IsShowEditor;
        set => m_IsShowEditor = value;
    }

    /// <summary>The start parameters are not used: the practice court always has peers 1 and 2.</summary>
    public override void Init(MatchLogicFSMStartPara startPara)
    {
        m_PracticeFSM = new PracticeMatchLogicFSM { Owner = this };
        m_PracticeFSM.Initialize(null);
    }

    public override void StartMatch()
    {
        GDSKit.GDSMgr gds = App.GDSMgr!;
        m_Balls = new Queue<Ball>();
        m_TennisBall = new Ball();
        m_Balls.Enqueue(m_TennisBall);

        m_CharacterMgr = new CharacterManager(gds.GetGDSObj<CourtSettingGDSData>());
        m_CharacterMgr.CreatePlayer(App.LockStepMgr!.SelfPeerId, true, true);

        m_Machine = App.ResMgr?.InstantiateResource(MachineResource, "Machine", typeof(GameObject)) ?? new GameObject("Machine");
        m_Machine.Name = "Machine";
        m_Machine.Transform.Position = new Vector3(0f, 0f, 12f);

        m_MoveParam = new BallMoveParam();
        // Its own copy: the camera panel edits it and the camera takes it every game turn.
        m_CameraParam = CameraMoveParam.Load() ?? new CameraMoveParam();

        m_InputMgr = InputController.CreateFor(m_CharacterMgr.MainPlayer!.PeerId);
        m_TennisBall.InitView();
        m_MatchCamera = CameraController.FindInScene();
        m_MatchCamera.Init();
        // No opening state here to start the tracking later.
        m_MatchCamera.StartTrack();
        InitGameplayUI();

        m_nextSnap = new MatchSnap(this);
        // Practice has no replays: a recorder listening to the shared draws would keep every ball machine draw for ever.
        if (App.LockStepRandom?.m_Listener == m_nextSnap)
        {
            App.LockStepRandom.RegisterListener(null);
        }
        m_Referee = new MatchReferee { Owner = this };
        m_Referee.Init();
        m_Referee.SetPractice();
        m_AudioPlayer ??= new MatchAudioPlayer();
        m_AudioPlayer.Init();
        m_AudioPlayer.LoadRest();
        if (App.AIMgr is { } ai)
        {
            ai.View = new MatchAIView(this);
        }
        m_MatchLoaded = true;
        // A practice or tutorial court can be the first match of the run: its hits need the shot objects too.
        ShotFactory.InitShotTemplates();
    }

    private void InitGameplayUI()
    {
        m_GameplayUI = new GameplayUI();
        m_GameplayUI.InitGameplayUI(m_MatchCamera);
        m_GameplayUI.InitJoystick();
        m_GameplayUI.InitInputPanel();
        Character main = m_CharacterMgr!.MainPlayer!;
        m_GameplayUI.AddServeTimer(main, 1);
        if (!m_IsShowEditor)
        {
            return;
        }
        EnableInput(true);
        m_GameplayUI.AddEnergyBar(main, 1);
        m_PropertyEditor = Panel<PracticePropertyEditor>("Editor/MachineConfigUI", "MachineConfigUI");
        m_CameraEditor = Panel<CameraMoveEditor>("Editor/CameraEditUI", "CameraEditUI");
        m_CameraEditor.GameObject.SetActive(false);
        m_PracticeInput = Panel<PracticeInputController>("Editor/PracticeEditor", "PracticeEditor");
        m_PropertyEditor.SetParam(m_MoveParam);
        m_CameraEditor.SetParam(m_CameraParam);
        m_PracticeInput.EditorPanel = m_PropertyEditor;
        m_PracticeInput.CameraEditPanel = m_CameraEditor;
    }

    // The panel templates lie outside the game; without one a bare object carries the component.
    private T Panel<T>(string resource, string name) where T : Component, new()
    {
        GameObject go = App.ResMgr?.InstantiateResource(resource, name, typeof(GameObject)) ?? new GameObject(name);
        go.Name = name;
        m_GameplayUI?.AddCustomUI(go.Transform);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    public override void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        if (IsInputAvailable && m_MoveEnable && m_InputMgr != null)
        {
            InputCommand? cmd = m_InputMgr.create(InputCommand.E_TYPE.E_JOYSTICK);
            if (cmd != null && m_InputMgr.JoyStick is { } stick)
            {
                cmd.JoystickX = stick.Velocity.X;
                cmd.JoystickY = stick.Velocity.Z;
            }
        }
        if (m_MatchPaused)
        {
            return;
        }
        m_CurLockStepTurn = lockStepTurn;
        if (m_MatchLoaded)
        {
            uint self = App.LockStepMgr!.SelfPeerId;
            foreach (ILockStepAction action in actions)
            {
                // The machine's peer moves nothing; its balls come from explicit launches.
                if (action.GetPeerId() == self)
                {
                    m_CharacterMgr!.MainPlayer!.DoLockStepTurnAction(action);
                }
            }
            if (!m_BallPaused)
            {
                foreach (Ball ball in m_Balls)
                {
                    ball.DoLockStepTurnAction(actions, gameTurnCount, lockStepTurn);
                }
            }
        }
        LerpToSnap();
        m_PracticeFSM!.DoLockStepAction(actions);
        m_PracticeFSM.UpdateStates();
    }

    public override void DoGameTurnAction(uint gameFrameTurn)
    {
        if (m_MatchPaused || !m_MatchLoaded)
        {
            return;
        }
        m_CharacterMgr!.DoGameTurnAction(gameFrameTurn);
        if (!m_BallPaused)
        {
            foreach (Ball ball in m_Balls)
            {
                ball.DoGameTurnAction(gameFrameTurn);
            }
        }
        // Edits made in the camera panel take effect at once.
        m_MatchCamera?.SetMoveParam(m_CameraParam);
        if (m_Machine != null)
        {
            m_Machine.Transform.Position = new Vector3(m_MoveParam.posX, 0f, m_MoveParam.posZ);
        }
        if (m_IsShowEditor)
        {
            m_GameplayUI?.DoGameTurnAction();
            if (m_PracticeInput != null && m_PracticeInput.ServeTouched())
            {
                ServeBall();
            }
        }
    }

    public override void LerpToSnap()
    {
    }

    /// <summary>An aimed launch with the machine's parameters; the oldest of three balls goes first.</summary>
    public void ServeBall()
    {
        DropOldestBall();
        ServeBall(m_MoveParam);
    }

    /// <summary>The aimed launch from the machine's position with these parameters.</summary>
    public BallMachineLaunch.Result ServeBall(BallMoveParam param)
    {
        Ball ball = NewBall();
        Vector3 machine = MachinePosition;
        GDSKit.GDSMgr gds = App.GDSMgr!;
        BallMachineLaunch.Result r = BallMachineLaunch.Launch(ball.Snap, new FixedPoint(machine.X), new FixedPoint(machine.Z), param,
            new FixedPoint(gds.GetGDSObj<PhysicsSettingGDSData>().gravity), App.LockStepRandom!, gds.GetGDSObj<EquipPropertyGDSData>());
        ball.LerpToSnap();
        ball.Velocity = r.Velocity;
        ball.Accelerate = r.Acceleration;
        ball.BounceAngle = ball.Snap.bounceAngle;
        ball.BounceAtten = ball.Snap.bounceAtten;
        return r;
    }

    /// <summary>The tutorial's launch with a given velocity.</summary>
    public virtual void Serve(FTEBallMoveParam param)
    {
        App.EventMgr?.Post(EventId.FteMachineServe);
        DropOldestBall();
        Ball ball = NewBall();
        BallSnap s = ball.Snap;
        s.hitPlayerId = 2;
        Vector3 machine = MachinePosition;
        s.pos = new FixedVector3(new FixedPoint(machine.X), new FixedPoint(param.startPosY), new FixedPoint(machine.Z));
        ball.LerpToSnap();
        s.vel = new FixedVector3(new FixedPoint(param.velX), new FixedPoint(param.velY), new FixedPoint(param.velZ));
        ball.Velocity = s.vel;
        s.accl = FixedVector3.Zero;
        ball.Accelerate = FixedVector3.Zero;
        s.bounceAngle = new FixedPoint(param.bounceAngle);
        s.bounceAtten = new FixedPoint(param.bounceAtten);
        ball.BounceAngle = s.bounceAngle;
        ball.BounceAtten = s.bounceAtten;
    }

    private Vector3 MachinePosition => m_Machine?.Transform.Position ?? new Vector3(0f, 0f, 12f);

    private Ball NewBall()
    {
        var ball = new Ball();
        m_TennisBall = ball;
        m_Balls.Enqueue(ball);
        ball.InitView();
        ball.ControlType = E_BallControlType.BCT_Physics;
        ball.Show(true);
        return ball;
    }

    private void DropOldestBall()
    {
        if (m_Balls.Count > 2)
        {
            Ball old = m_Balls.Dequeue();
            if (old.SceneObject != null)
            {
                GameObject.Destroy(old.SceneObject);
            }
        }
    }

    public override void OnMatchStart() => m_CharacterMgr?.MainPlayer?.OnMatchStart();

    public override void PauseMatch()
    {
        m_MatchPaused = true;
        m_GameplayUI?.OnMatchPause();
        m_TennisBall?.OnMatchPause();
        m_CharacterMgr?.MainPlayer?.OnMatchPause();
    }

    public override void ResumeMatch()
    {
        m_MatchPaused = false;
        m_GameplayUI?.OnMatchResume();
        m_TennisBall?.OnMatchResume();
        m_CharacterMgr?.MainPlayer?.OnMatchResume();
    }

    public virtual void EnableInput(bool enable)
    {
        m_InputAvailable = enable;
        if (enable)
        {
            m_InputMgr?.EnableInput();
        }
        else
        {
            m_InputMgr?.DisableInput();
        }
    }

    /// <summary>Shows or hides the HUD's joystick alone and turns its sampling on or off.</summary>
    public virtual void EnableMove(bool enable)
    {
        m_GameplayUI?.GetJoystick().SetVisible(enable);
        m_MoveEnable = enable;
    }

    /// <summary>Puts the local player at x, z (metres; single-precision products truncated); y is ignored.</summary>
    public virtual void SetPlayerPosition(Vector3 position)
    {
        Character main = m_CharacterMgr!.MainPlayer!;
        main.Snap.x = (int)(position.X * (float)LockStepAction.MOVE_SCALE);
        main.Snap.z = (int)(position.Z * (float)LockStepAction.MOVE_SCALE);
        main.LerpToSnap();
    }

    public virtual void SetServeMachineVisible(bool vis) => m_Machine?.SetActive(vis);

    public virtual void PauseBall() => m_BallPaused = true;

    public virtual void ResumeBall() => m_BallPaused = false;

    public void PausePlayerAnimator()
    {
    }
}
