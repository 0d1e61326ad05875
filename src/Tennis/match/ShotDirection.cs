/// <summary>The aim an input gives a stroke.</summary>
public enum ShotDirection
{
    Left = 0,
    Mid = 1,
    Right = 2,
}
