/// <summary>What a new player starts with.</summary>
public class DefaultItemGDSData
{
    /// <summary>
    /// GetData returns the row at position 0, so values in later rows have no effect through it.
    /// </summary>
    public int racket;
    public int shoes;
    public int clothing;
    public int coins;
    public int gems;
    public int serve;
    public int spin;
    public int precision;
    public int stamina;
    public int power;
    public int speed;
    public int guide_box;
}
