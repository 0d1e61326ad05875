/// <summary>Shot animation timings ("shotanim", one row per E_CharacterShotAnim value in order).</summary>
public class ShotAnimGDSData : BaseArrayGDSData<ShotAnimItem>
{
    public ShotAnimGDSData()
    {
    }

    public ShotAnimGDSData(ShotAnimItem[] items) : base(items)
    {
    }

    /// <summary>The row at the animation's position, or null when the table has no such row.</summary>
    public ShotAnimItem? GetData(E_CharacterShotAnim animType) => RowAt((int)animType);
}
