namespace Tennis;

/// <summary>The computer opponent's play style; each names one behaviour tree.</summary>
public enum E_AIType
{
    Simple = 1,
    Smart = 2,
    Aggressive = 3,
    BaseLine = 4,
    NetLine = 5,
}
