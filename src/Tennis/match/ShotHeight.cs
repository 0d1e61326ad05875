/// <summary>Swing heights a shot family allows.</summary>
public enum ShotHeight
{
    Low = 0,
    Mid = 1,
    High = 2,
}
