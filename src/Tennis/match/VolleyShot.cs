namespace Tennis;

/// <summary>Volleys: precision pulls the deep edge shorter.</summary>
public class VolleyShot : BaseShot
{
    public VolleyShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.Short;
        animHeights.Add(ShotHeight.Mid);
        animHeights.Add(ShotHeight.Low);
        animHeights.Add(ShotHeight.High);
    }
}
