/*
 * Holds one logic state's saved movement values, with Create making a blank record and
 * CopyValuesTo filling it, so a new field must also be added there.
 */
namespace Tennis;

public class CharacterMoveStateSnapData : CharacterStateSnapData
{
    public int MoveTimer;
    public FixedVector2 TargetDir;
    public int MoveX;
    public int MoveZ;

    protected override CharacterStateSnapData Create() => new CharacterMoveStateSnapData();

    protected override void CopyValuesTo(CharacterStateSnapData into)
    {
        var m = (CharacterMoveStateSnapData)into;
        m.MoveTimer = MoveTimer;
        m.TargetDir = TargetDir;
        m.MoveX = MoveX;
        m.MoveZ = MoveZ;
    }
}
