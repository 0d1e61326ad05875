using Engine;

namespace Tennis;

/// <summary>
/// A player's deterministic logic character: court position in 1/10000 m, side sign and run state,
/// owning the logic state machine. Stepped once per lockstep turn by its view character.
/// </summary>
public class CharacterSnap
{
    public uint lockStepTurn;
    public uint peerId;
    public int x;
    public int z;
    public int sign;
    public FixedVector2 moveDir;
    public FixedPoint speedFactor;
    public E_MoveState moveState;
    public Character Owner;
    public CharacterLogicFSM FSM = null!;

    private readonly List<ILockStepAction> _actions = new(1);

    public CharacterSnap(Character owner) => Owner = owner;

    public void Init(Character_Init_Data initData)
    {
        peerId = initData.serverID;
        x = initData.x;
        z = initData.z;
        sign = initData.dir == 0 ? 1 : -1;
        FSM = new CharacterLogicFSM { Owner = this };
        FSM.Initialize(null);
    }

    public FixedPoint Energy
    {
        get => Owner.Property.Energy;
        set => Owner.Property.Energy = value;
    }

    /// <summary>The position in metres; each coordinate is divided in single precision before the conversion.</summary>
    public FixedVector3 TransformPosFP => new(
        new FixedPoint((float)x / (float)LockStepAction.MOVE_SCALE),
        FixedPoint.Zero,
        new FixedPoint((float)z / (float)LockStepAction.MOVE_SCALE));

    public void DoLockStepTurnAction(ILockStepAction action)
    {
        lockStepTurn += 1;
        // Reused every turn: the states copy what they keep of it.
        _actions.SetSingle(action);
        FSM.DoLockStepAction(_actions);
        FSM.UpdateStates();
    }

    public void Hash(ref StateHasher h)
    {
        h.Add("character.peer", peerId);
        h.Add("character.turn", lockStepTurn);
        h.Add("character.x", x);
        h.Add("character.z", z);
        h.Add("character.sign", sign);
        h.Add("character.moveDir", moveDir);
        h.Add("character.speedFactor", speedFactor);
        h.Add("character.moveState", (int)moveState);
        FSM.Hash(ref h);
        Owner.Property.Hash(ref h);
    }
}
