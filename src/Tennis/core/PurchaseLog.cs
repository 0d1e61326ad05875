/*
 * Holds the values of one purchase and turns them into JSON properties. WriteFields lets the
 * EventLog base write its own part first, then adds the fields declared here. The keys come from
 * nameof, so renaming a field also renames the key in the record.
 */
using System.Text.Json;

namespace Tennis;

/// <summary>A store purchase (record type "PurchaseRecord").</summary>
public class PurchaseLog : EventLog
{
    /// <summary>
    /// A record written without setting this still carries 4; user_action starts the same way,
    /// while the other numbers start at 0.
    /// </summary>
    public int purchase_page = 4;
    public int purchase_retCode;
    public int user_action = 4;
    public string? pid;
    public int productType;
    public int productCount;
    public float price;
    public float priceUS;
    public int cur_level;
    public int cur_diamond;
    public int cur_coin;

    protected override void WriteFields(Utf8JsonWriter w)
    {
        base.WriteFields(w);
        w.WriteNumber(nameof(purchase_page), purchase_page);
        w.WriteNumber(nameof(purchase_retCode), purchase_retCode);
        w.WriteNumber(nameof(user_action), user_action);
        WriteText(w, nameof(pid), pid);
        w.WriteNumber(nameof(productType), productType);
        w.WriteNumber(nameof(productCount), productCount);
        WriteFloat(w, nameof(price), price);
        WriteFloat(w, nameof(priceUS), priceUS);
        w.WriteNumber(nameof(cur_level), cur_level);
        w.WriteNumber(nameof(cur_diamond), cur_diamond);
        w.WriteNumber(nameof(cur_coin), cur_coin);
    }
}
