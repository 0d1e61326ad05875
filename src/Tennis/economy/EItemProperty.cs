namespace Tennis;

/// <summary>The values an item can carry.</summary>
public enum EItemProperty
{
    Power = 0,
    Precision = 1,
    Spin = 2,
    Serve = 3,
    Stamina = 4,
    Speed = 5,
    StaminaCost = 6,
}
