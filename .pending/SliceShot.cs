namespace Tennis;

/// <summary>Slices: precision pulls the deep edge shorter.</summary>
public class SliceShot : BaseShot
{
    public SliceShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.Short;
        animHeights.Add(ShotHeight.Mid);
    }
}
