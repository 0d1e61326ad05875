/// <summary>Replay camera placements ("replaycamera"); readers scan the rows.</summary>
public class ReplayCameraGDSData : BaseArrayGDSData<ReplayCameraItem>
{
    public ReplayCameraGDSData()
    {
    }

    public ReplayCameraGDSData(ReplayCameraItem[] items) : base(items)
    {
    }
}
