namespace Tennis;

/// <summary>
/// A saved copy of a player's logic character for point replays. Everything is copied by value, the current
/// logic state's record included: a replay must start from the values of the turn the copy was taken.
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
    public CharacterStateSnapData? stateData;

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
        stateData = s.FSM.GetStateSnapData().CopyInto(stateData);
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
        stateData = d.stateData?.CopyInto(stateData);
    }

    /// <summary>Restores the character from this copy and hands the state record to its current logic state.</summary>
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
        s.FSM.ApplyStateSnapData(stateData);
    }
}
