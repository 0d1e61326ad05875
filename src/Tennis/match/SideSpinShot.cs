/*
 * Configures BaseShot for side spin with no z precision type and a mid swing height.
 */
namespace Tennis;

/// <summary>Side-spin drives: the base behaviour.</summary>
public class SideSpinShot : BaseShot
{
    public SideSpinShot(E_CharacterShotType shotType) : base(shotType)
    {
        m_ZType = E_PrecisionZType.None;
        animHeights.Add(ShotHeight.Mid);
    }
}
