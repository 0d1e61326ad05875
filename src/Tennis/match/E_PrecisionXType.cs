/// <summary>How precision shapes the sideways landing zone.</summary>
public enum E_PrecisionXType
{
    None = 0,
    Border = 1,
}
