/// <summary>Stat gains and costs of one equipment level, per rarity.</summary>
public class EquipLevelUpItemGDSData
{
    /// <summary>
    /// Rows are found by this value, not by position, so a gap gives null: with levels 1, 2 and 4,
    /// GetData(3) finds nothing.
    /// </summary>
    public int level;
    public int white_main;
    public int white_power;
    public int white_spin;
    public int white_precision;
    public int white_serve;
    public int white_speed;
    public int white_stamina;
    public int blue_main;
    public int blue_power;
    public int blue_spin;
    public int blue_precision;
    public int blue_serve;
    public int blue_speed;
    public int blue_stamina;
    public int p_main;
    public int p_power;
    public int p_spin;
    public int p_precision;
    public int p_serve;
    public int p_speed;
    public int p_stamina;
    public int g_main;
    public int g_power;
    public int g_spin;
    public int g_precision;
    public int g_serve;
    public int g_speed;
    public int g_stamina;
    /// <summary>
    /// One card cost covers the level whatever the rarity, while the coin cost is split into four
    /// fields.
    /// </summary>
    public int card_cost;
    public int coins_cost_white;
    public int coins_cost_blue;
    public int coins_cost_purple;
    public int coins_cost_gold;
}
