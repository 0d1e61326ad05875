/*
 * Stores a serve in progress so that a saved character can resume it in the same phase, with the
 * same timers and power. CharacterLogicStateServe fills it in GetSnapData and reads it back in
 * ApplySnapData.
 */
namespace Tennis;

/// <summary>The serve's values, those a serve reads before it writes them included.</summary>
public class CharacterServeStateSnapData : CharacterStateSnapData
{
    public E_ServeState SubState;
    public InputCommand.E_TYPE InputType;
    public int ServeDirection;
    public bool Throwed;
    public int ThrowTime;
    public int HitTime;
    public int Timer;
    public int PowerTimer;
    public FixedPoint ServePower;
    public bool HitFinish;
    public bool StateFinish;

    protected override CharacterStateSnapData Create() => new CharacterServeStateSnapData();

    protected override void CopyValuesTo(CharacterStateSnapData into)
    {
        // The target must be a serve record, as Create supplies. A field left out here would keep
        // the target's earlier value when a record is reused.
        var s = (CharacterServeStateSnapData)into;
        s.SubState = SubState;
        s.InputType = InputType;
        s.ServeDirection = ServeDirection;
        s.Throwed = Throwed;
        s.ThrowTime = ThrowTime;
        s.HitTime = HitTime;
        s.Timer = Timer;
        s.PowerTimer = PowerTimer;
        s.ServePower = ServePower;
        s.HitFinish = HitFinish;
        s.StateFinish = StateFinish;
    }
}
