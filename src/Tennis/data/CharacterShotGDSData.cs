/// <summary>Shot parameters by shot type ("charactershot", one row per E_CharacterShotType value in order).</summary>
public class CharacterShotGDSData : BaseArrayGDSData<CharacterShotGDSItem>
{
    public CharacterShotGDSData()
    {
    }

    public CharacterShotGDSData(CharacterShotGDSItem[] items) : base(items)
    {
    }

    /// <summary>The row at the shot type's position, or null when the table has no such row.</summary>
    public CharacterShotGDSItem? GetData(E_CharacterShotType type) => RowAt((int)type);
}
