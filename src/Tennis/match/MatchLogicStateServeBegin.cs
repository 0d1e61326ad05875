namespace Tennis;

/// <summary>The serve clock runs until the server taps or swipes; a time violation waits a while and goes to BREAK.</summary>
public class MatchLogicStateServeBegin : MatchLogicState
{
    public bool m_ServeFail;
    public FixedPoint m_AdditionalTime = new(2000);
    public FixedPoint m_Timer;

    public MatchLogicStateServeBegin(Match owner) : base(owner)
    {
    }

    public bool isServeFail => m_ServeFail;

    public override void OnActivate(IReadOnlyList<ILockStepAction> actions)
    {
        base.OnActivate(actions);
        Owner.SetInputUIVisible(true);
        Owner.OnServeBegin();
        if (Owner.MatchCamera is { } camera)
        {
            camera.Mode = E_CameraMode.CM_Normal;
            camera.Reset();
        }
        m_Timer = FixedPoint.Zero;
        m_ServeFail = false;
        int server = Referee.GetServeId();
        Referee.StartServeTimer((uint)server);
    }

    public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions)
    {
        int server = Referee.GetServeId();
        // Indexed: a foreach over the interface would box its enumerator every turn.
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is LockStepAction action && server >= 0 && action.PeerId == (uint)server
                && action.TouchType != (uint)InputCommand.E_TYPE.E_JOYSTICK && action.TouchType != (uint)InputCommand.E_TYPE.E_SERVE)
            {
                Release();
            }
        }
        return !IsFinished();
    }

    public override void Update()
    {
        if (!m_ServeFail)
        {
            if (Referee.UpdateServeStatus(TurnLength) > 0)
            {
                m_ServeFail = true;
                if (Referee.IsMatchOver())
                {
                    Owner.AudioPlayer?.PlayBigApplause();
                }
                else if (Referee.IsNewGame())
                {
                    Owner.AudioPlayer?.PlayMidApplause();
                }
            }
            return;
        }
        m_Timer += new FixedPoint(TurnLength);
        if (m_Timer > m_AdditionalTime)
        {
            // A time violation goes to BREAK past PLAYING, where the post copy is otherwise taken: without it a
            // replay chosen in this BREAK would run from this serve's pre copy to an older post copy and never end.
            Owner.Snap?.RetrievePostSnapData();
            Release();
        }
    }

    public override void Hash(ref StateHasher h)
    {
        h.Add("serveBegin.fail", m_ServeFail);
        h.Add("serveBegin.timer", m_Timer);
    }
}
