/// <summary>When a candidate set may meet the ball: before its bounce, after it, or either.</summary>
public enum E_ShotBounceType
{
    BeforeBounce = 0,
    AfterBounce = 1,
    Both = 2,
}
