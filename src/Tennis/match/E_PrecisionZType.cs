/// <summary>How precision moves the depth landing zone.</summary>
public enum E_PrecisionZType
{
    None = 0,
    Short = 1,
    Long = 2,
}
