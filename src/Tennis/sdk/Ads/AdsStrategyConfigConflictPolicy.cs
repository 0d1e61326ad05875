namespace Orvane;

/// <summary>How a merged ads configuration treats the units already configured.</summary>
public enum AdsStrategyConfigConflictPolicy
{
    ClearCurrent = 0,
    UseNewConfig = 1,
    UseOldConfig = 2,
}
