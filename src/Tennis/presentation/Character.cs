using System.Numerics;

namespace Tennis;

/// <summary>
/// The view-side match character of one player. It hosts the simulation's logic character, its
/// attributes and equipment; its simplest form has no model, only the model position that
/// follows the logic snapshot.
/// </summary>
public class Character
{
    public CharacterSnap m_nextSnap = null!;
    public CharacterProperty m_Property = null!;
    public CharacterEquipment m_Equipment = null!;
    public int m_Sign;
    public List<IGameTurnAction> m_ActionList = new();
    public List<int> m_RemoveIdList = new();
    public CharacterFSM m_FSM = null!;

    /// <summary>Where the model stands, metres.</summary>
    public Vector3 m_Position;

    public bool m_UnderAnimationControl;

    public bool ModelShown { get; private set; }

    private uint _peerId;

    public uint PeerId => _peerId;

    public uint ServerId => _peerId;

    public CharacterSnap Snap => m_nextSnap;

    public CharacterProperty Property => m_Property;

    public CharacterEquipment Equipment => m_Equipment;

    public int Sign => m_Sign;

    public float X => m_Position.X;

    public float Z => m_Position.Z;

    public void Init(Character_Init_Data initData)
    {
        _peerId = initData.serverID;
        m_Equipment = new CharacterEquipment();
        m_Equipment.InitFromData(initData.playerInfo?.PlayerInfo ?? new Player());
        m_Property = new CharacterProperty();
        m_Property.Init(m_Equipment);
        if (initData.playerInfo is { IsRobot: true } info && App.GDSMgr?.GetGDSObj<AISettingGDSData>().GetData(info.m_AISettingId) is { } ai)
        {
            m_Property.AddAIExtraProperty(ai);
        }
        m_FSM = new CharacterFSM();
        m_nextSnap = new CharacterSnap(this);
        m_nextSnap.Init(initData);
        m_Sign = m_nextSnap.sign;
        LerpToSnap();
    }

    public void DoLockStepTurnAction(List<ILockStepAction> actions, uint gameTurnCount, uint lockStepTurn)
    {
        m_RemoveIdList.Clear();
        for (int i = m_ActionList.Count - 1; i >= 0; i--)
        {
            if (m_ActionList[i].IsFinished())
            {
                m_RemoveIdList.Add(i);
            }
        }
        foreach (int i in m_RemoveIdList)
        {
            ActionDone((CharacterAction)m_ActionList[i]);
            m_ActionList.RemoveAt(i);
        }
        LerpToSnap();
        m_nextSnap.DoLockStepTurnAction(actions[0]);
    }

    public void ActionDone(CharacterAction action) => CharacterActionFactory.Return(action);

    public void AddGameTurnAction(IGameTurnAction action)
    {
        if (Match.Current?.MatchReferee is { } referee && referee.IsMatchOver()
            && action is not CharacterActionCloseup && action is not CharacterActionServeFail)
        {
            return;
        }
        m_ActionList.Add(action);
    }

    public void DoGameTurnAction(uint gameFrameTurn)
    {
        if (gameFrameTurn < m_ActionList.Count)
        {
            m_FSM.DoGameTurnAction(m_ActionList[(int)gameFrameTurn]);
        }
        m_FSM.UpdateStates();
    }

    public void LerpToSnap()
    {
        if (m_UnderAnimationControl)
        {
            return;
        }
        m_Position = new Vector3((float)m_nextSnap.x / LockStepAction.MOVE_SCALE, m_Position.Y, (float)m_nextSnap.z / LockStepAction.MOVE_SCALE);
    }

    public void OnMoveLength(FixedPoint length) => m_Property.OnMove(length);

    public void OnHitBall(FixedPoint energyCost) => m_Property.ConsumeEnergy(energyCost);

    public void OnPointBegin() => m_Property.OnPointBegin();

    public void OnPointEnd()
    {
    }

    public void OnMatchStart() => ModelShown = true;

    public void OnMatchEnd() => ModelShown = false;

    public void OnMatchPause()
    {
    }

    public void OnMatchResume()
    {
    }

    /// <summary>Carrying the ball is the simulation's business (the serve sets the control type); the view only draws it in the hand.</summary>
    public void AttachBall(Ball ball)
    {
    }

    public void BounceBall(Ball ball) => ball.PlayBounceAnimation();

    public void ThrowBall(Ball ball) => ball.PlayThrowAnimation();

    public void PlayShotSound(E_CharacterShotType shotType)
    {
    }

    public void PlayShotGrunt(E_CharacterShotType shotType)
    {
    }
}
