namespace Tennis;

/// <summary>Kind of the last hit of a point, as the replay rule reads it.</summary>
public enum E_SpecialHitType
{
    Normal = 0,
    Serve = 1,
    Smash = 2,
}
