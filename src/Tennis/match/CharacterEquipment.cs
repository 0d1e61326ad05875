/*
 * Builds a match character's clothing, shoes and racket from the player's data and answers
 * attribute and asset-name queries from them. InitFromData has to run first: until then the
 * dictionary is empty, the sums are zero and the name lookups return null. Property totals are
 * read from the items at the time of each call, so no sum is stored here.
 */
using Engine;

namespace Tennis;

/// <summary>The three worn items of a match character and the attribute sums over them.</summary>
public class CharacterEquipment
{
    public Dictionary<EquipmentType, EquipmentBase> m_Equipments = new();

    /// <summary>
    /// Takes both tables from App.GDSMgr, which must already exist when this overload is called.
    /// </summary>
    public void InitFromData(Player playerData) =>
        InitFromData(playerData, App.GDSMgr!.GetGDSObj<EquipmentGDSData>(), App.GDSMgr.GetGDSObj<EquipLevelUpGDSData>());

    public void InitFromData(Player playerData, EquipmentGDSData equipment, EquipLevelUpGDSData? levelUp)
    {
        if (Log.Enabled)
        {
            // The record's text is a whole JSON dump of the player; made only when it is written.
            Log.Info("Player data : " + playerData);
        }
        m_Equipments.Clear();
        Add(EquipmentType.Clothing, new Clothing(), playerData.Cloth, equipment, levelUp);
        Add(EquipmentType.Shoes, new Shoes(), playerData.Shoes, equipment, levelUp);
        Add(EquipmentType.Racket, new Racket(), playerData.Racket, equipment, levelUp);
    }

    private void Add(EquipmentType type, EquipmentBase item, Item? data, EquipmentGDSData equipment, EquipLevelUpGDSData? levelUp)
    {
        // An empty slot gets a blank Item, so all three keys exist after loading even when the
        // player wears nothing there.
        item.InitWithEquipProto(data ?? new Item(), equipment, levelUp);
        m_Equipments[type] = item;
    }

    public string[]? GetBundleName(EquipmentType type) =>
        m_Equipments.TryGetValue(type, out EquipmentBase? e) ? App.ResMgr?.GetEquipBundleName(e.GdsData) : null;

    public string[]? GetTemplateName(EquipmentType type) =>
        m_Equipments.TryGetValue(type, out EquipmentBase? e) ? App.ResMgr?.GetEquipTemplateName(e.GdsData) : null;

    public FixedPoint GetStrength() => Sum(EItemProperty.Power);

    public FixedPoint GetPrecision() => Sum(EItemProperty.Precision);

    public FixedPoint GetSpin() => Sum(EItemProperty.Spin);

    public FixedPoint GetServe() => Sum(EItemProperty.Serve);

    public FixedPoint GetSpeed() => Sum(EItemProperty.Speed);

    public FixedPoint GetEnergyRecoveryPerRound() => Sum(EItemProperty.Stamina);

    /// <summary>
    /// The cost comes from the racket alone, not from a sum; without a racket or its item a hit
    /// costs zero.
    /// </summary>
    public FixedPoint GetEnergyConsumePerHit() =>
        m_Equipments.TryGetValue(EquipmentType.Racket, out EquipmentBase? r) && r.Item != null
            ? new FixedPoint(r.Item.GetItemPropertyTotal(EItemProperty.StaminaCost))
            : FixedPoint.Zero;

    private FixedPoint Sum(EItemProperty prop)
    {
        FixedPoint total = FixedPoint.Zero;
        foreach (EquipmentBase e in m_Equipments.Values)
        {
            // An item without data adds nothing; totals of 3, 5 and 2 give 10.
            if (e.Item != null)
            {
                total += new FixedPoint(e.Item.GetItemPropertyTotal(prop));
            }
        }
        return total;
    }
}
