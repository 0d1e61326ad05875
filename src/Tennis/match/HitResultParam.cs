namespace Tennis;

/// <summary>
/// The decision record of one hit input. A field a decision does not write keeps the value of
/// the same player's previous decision.
/// </summary>
public class HitResultParam
{
    public uint MoveTime;
    public uint BeginHitTime;
    public uint HitTime;
    public E_CharacterShotType ShotType;
    public E_CharacterShotAnim ShotAnimType;
    public int HitDir;
    public bool IsRunCrossfade;
    public FixedVector3 HitPosition;
    public int MoveType;
    public int TargetX;
    public int TargetZ;
    public int MoveX;
    public int MoveZ;
    public int MoveAnimEndX;
    public int MoveAnimEndZ;
    public FixedVector3 TargetPlacement;
    public FixedPoint BounceAtten;
    public FixedPoint BounceAngle;
    public FixedVector3 ShotVelocity;
    public FixedVector3 ShotAccelerate;
    public FixedVector3 ForcedShotDir;

    /// <summary>A copy of every value.</summary>
    public HitResultParam Clone() => (HitResultParam)MemberwiseClone();
}
