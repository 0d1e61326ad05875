namespace Tennis;

/// <summary>What a hit input does. Early is never produced; consumers treat it like Ignore.</summary>
public enum E_HitResult
{
    Ignore = 0,
    Early = 1,
    Success = 2,
    Fail = 3,
}
