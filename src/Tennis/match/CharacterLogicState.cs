namespace Tennis;

/// <summary>A state of the character logic machine.</summary>
public class CharacterLogicState : LogicState
{
    public CharacterSnap Owner;
    public CharacterStateSnapData SnapData;
    public int ServeId;
    public E_CharacterState m_State;

    public CharacterLogicState(CharacterSnap owner)
    {
        Owner = owner;
        SnapData = new CharacterStateSnapData();
    }

    public E_CharacterState State => m_State;

    /// <summary>The state's own record with the state's current values written in (the record itself, not a copy).</summary>
    public virtual CharacterStateSnapData GetSnapData()
    {
        SnapData.Finished = m_Finished;
        return SnapData;
    }

    /// <summary>Takes the values of a record of this state's kind; any other record, or none, leaves the state as it is.</summary>
    public virtual void ApplySnapData(CharacterStateSnapData? data)
    {
    }

    /// <summary>The state's own simulation values.</summary>
    public virtual void Hash(ref StateHasher h)
    {
    }

    protected static LockStepMgr TurnClock => App.LockStepMgr!;
}
