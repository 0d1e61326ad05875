using Engine;

namespace Tennis;

/// <summary>The swing's values and the shot decision it runs on.</summary>
public class CharacterHitStateSnapData : CharacterStateSnapData
{
    public bool IsHitting;
    public uint Timer;
    public bool BeginHit;
    public int HitStateDuration;
    public uint Type;
    public int SpinType;
    public E_MoveState MoveState;
    public FixedVector2 MoveDir;
    public int MoveTimer;
    public FixedVector2 TargetPos;
    public uint CalculatorTouchType;
    public int CalculatorSpinType;
    public E_HitResult Result;

    /// <summary>The shot object of the decided type (one shared object per type).</summary>
    public BaseShot? Shot;

    public HitResultParam Param = new();

    protected override CharacterStateSnapData Create() => new CharacterHitStateSnapData();

    protected override void CopyValuesTo(CharacterStateSnapData into)
    {
        var h = (CharacterHitStateSnapData)into;
        h.IsHitting = IsHitting;
        h.Timer = Timer;
        h.BeginHit = BeginHit;
        h.HitStateDuration = HitStateDuration;
        h.Type = Type;
        h.SpinType = SpinType;
        h.MoveState = MoveState;
        h.MoveDir = MoveDir;
        h.MoveTimer = MoveTimer;
        h.TargetPos = TargetPos;
        h.CalculatorTouchType = CalculatorTouchType;
        h.CalculatorSpinType = CalculatorSpinType;
        h.Result = Result;
        h.Shot = Shot;
        // A saved record owns its decision record and refills it; only the live record holds the calculator's.
        if (ReferenceEquals(h.Param, Param))
        {
            h.Param = Param.Clone();
        }
        else
        {
            FieldCopy.Into(Param, h.Param);
        }
    }
}
