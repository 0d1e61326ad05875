/// <summary>Timing shared by the swing decision and the swing view.</summary>
public static class ShotAnimParam
{
    /// <summary>Milliseconds by which a swing's preparation may overlap the end of a run.</summary>
    public static readonly FixedPoint CrossFadeTime = new(150.0f);
}
