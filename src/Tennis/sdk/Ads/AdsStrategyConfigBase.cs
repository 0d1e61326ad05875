namespace Orvane;

/// <summary>The ads configuration: the strategy's class name and its units.</summary>
public class AdsStrategyConfigBase<T>
{
    public string? className;
    public T[]? allUnits;
}
