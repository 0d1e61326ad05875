namespace Tennis;

/// <summary>
/// A saved copy of a player's logic character for point replays. Everything is copied by value: which logic
/// state runs and the values of every logic state (a replay can begin with a player in the middle of a swing
/// or a serve, and a state reads values left from its last run). The view's copy, taken at the same moment,
/// travels along for the view to be put back where it was; the simulation never reads it.
/// </summary>
public class CharacterSnapData
{
    public uint lockStepTurn;
    public uint peerId;
    public int x;
    public int z;
    public FixedVector2 moveDir;
    public FixedPoint speedFactor;
    public E_MoveState moveState;
    public int sign;
    public FixedPoint energy;

    /// <summary>The record of the state that was running (one of <see cref="stateRecords"/>).</summary>
    public CharacterStateSnapData? stateData;

    public E_CharacterState logicState;

    /// <summary>Every logic state's record, in the machine's state order.</summary>
    public CharacterStateSnapData?[] stateRecords = new CharacterStateSnapData?[3];

    /// <summary>The view as it stood (this copy's own, refilled each time); none before the view exists.</summary>
    public CharacterViewSnapData? view;

    private CharacterViewSnapData? _ownView;

    /// <summary>The match is over: the view's action copies go to the copies of later matches.</summary>
    internal void ReturnViewCopies() => _ownView?.ReturnActionCopies();

    public void CopyDataFrom(CharacterSnap s)
    {
        lockStepTurn = s.lockStepTurn;
        peerId = s.peerId;
        x = s.x;
        z = s.z;
        moveDir = s.moveDir;
        speedFactor = s.speedFactor;
        moveState = s.moveState;
        sign = s.sign;
        energy = s.Energy;
        logicState = s.FSM.GetCurrentCharacterState();
        List<LogicState> states = s.FSM.States;
        EnsureRecords(states.Count);
        for (int i = 0; i < states.Count; i++)
        {
            SetRecord(i, ((CharacterLogicState)states[i]).GetSnapData().CopyInto(stateRecords[i]));
        }
        stateData = stateRecords[(int)logicState];
        view = s.Owner.SaveView(_ownView ??= new CharacterViewSnapData());
    }

    public void CopyDataFrom(CharacterSnapData d)
    {
        lockStepTurn = d.lockStepTurn;
        peerId = d.peerId;
        x = d.x;
        z = d.z;
        moveDir = d.moveDir;
        speedFactor = d.speedFactor;
        moveState = d.moveState;
        sign = d.sign;
        energy = d.energy;
        logicState = d.logicState;
        EnsureRecords(d.stateRecords.Length);
        for (int i = 0; i < d.stateRecords.Length; i++)
        {
            SetRecord(i, d.stateRecords[i]?.CopyInto(stateRecords[i]));
        }
        stateData = (int)logicState < stateRecords.Length ? stateRecords[(int)logicState] : null;
        view = d.view == null ? null : (_ownView ??= new CharacterViewSnapData()).CopyFrom(d.view);
    }

    /// <summary>Restores the character from this copy: position, run values, energy and its logic state machine.</summary>
    public void CopyDataTo(CharacterSnap s)
    {
        s.lockStepTurn = lockStepTurn;
        s.peerId = peerId;
        s.x = x;
        s.z = z;
        s.moveDir = moveDir;
        s.moveState = moveState;
        s.speedFactor = speedFactor;
        s.sign = sign;
        s.Energy = energy;
        s.FSM.ApplyStateSnapData(logicState, stateRecords);
    }

    // A refilled record is the one already in its place: leaving it spares the store's element type check.
    private void SetRecord(int i, CharacterStateSnapData? record)
    {
        if (!ReferenceEquals(stateRecords[i], record))
        {
            stateRecords[i] = record;
        }
    }

    private void EnsureRecords(int count)
    {
        if (stateRecords.Length < count)
        {
            Array.Resize(ref stateRecords, count);
        }
    }
}
