/*
 * Runs a simulated store: it lists products, takes payments through a confirmation sheet, and
 * tracks each payment until it is consumed. TryCall routes the game's calls, and the outcomes
 * return as queued messages carrying the caller's context, not as direct answers. The ledger list
 * is the shared state: it is loaded once at construction, and Pay and Consume change it, save it
 * and only then send their message. Payment rebuilds the signed receipt from a ledger entry
 * whenever one is reported.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvane;
using Orvane.PluginStructs;

namespace Host.Desktop.JavaSide;

/// <summary>
/// The desktop's stand-in store. It sells the gem shop's products through a payment sheet, signs each receipt with
/// the store key, and keeps every paid but unconsumed payment in "payments.json" in the profile's host folder, written
/// before the payment is reported, so a payment survives a crash or a restart until the game consumes it.
/// </summary>
public sealed class DesktopPayPlugin : DesktopPlugin
{
    public const string ClassName = "com.duskfern.orvane.pay.PayPlugin";
    public const string LedgerFileName = "payments.json";

    private readonly DesktopJavaContext _context;
    private readonly Dictionary<string, ProductInfo> _catalogue = new(StringComparer.Ordinal);
    private readonly IPaymentSheet _sheet;
    private readonly Lazy<DesktopStoreKey> _key;
    private readonly List<LedgerEntry> _ledger;

    /// <summary>What the ledger keeps of a payment; the receipt's signature is made again from the key, never stored.</summary>
    private sealed class LedgerEntry
    {
        /// <summary>
        /// These property names are the keys in the ledger file, so renaming one would leave its
        /// value at the default when an existing file is loaded.
        /// </summary>
        public string paymentId { get; set; } = "";
        public string productId { get; set; } = "";
        public string payload { get; set; } = "";
        public string desc { get; set; } = "";
        public long purchaseTime { get; set; }
    }

    public DesktopPayPlugin(string id, int[] services, DesktopJavaContext context, IEnumerable<ProductInfo> catalogue, IPaymentSheet sheet, Func<DesktopStoreKey> key)
        : base(id, services)
    {
        _context = context;
        foreach (ProductInfo p in catalogue)
        {
            // Rows without a product id can't be bought and are skipped; if two rows share an id,
            // the later one wins.
            if (!string.IsNullOrEmpty(p.productId))
            {
                _catalogue[p.productId] = p;
            }
        }
        _sheet = sheet;
        // Made on the first receipt, so a game that never pays never writes a key.
        _key = new Lazy<DesktopStoreKey>(key);
        // Load finds its file through _context, so this has to come after that field is set.
        _ledger = Load();
    }

    public override string TypeName => "PayPlugin";

    public string LedgerPath => Path.Combine(_context.HostDataDir, LedgerFileName);

    /// <summary>The gem shop's rows as the store's products.</summary>
    public static List<ProductInfo> GemShopCatalogue(string? gemsShopJson = null)
    {
        // Without an argument the table is read from the assets beside the program.
        string path = gemsShopJson ?? Path.Combine(AppContext.BaseDirectory, "assets", "GDSData", "gems_shop.json");
        var list = new List<ProductInfo>();
        try
        {
            var table = (ShopGemsGDSData)GDSKit.GDSMgr.BuildArrayTable(typeof(ShopGemsGDSData), typeof(ShopGemsItemGDSData), File.ReadAllText(path));
            foreach (ShopGemsItemGDSData row in table.items ?? Array.Empty<ShopGemsItemGDSData>())
            {
                list.Add(new ProductInfo { productId = row.productId, title = row.title, description = row.title, price = row.price, productType = Constants.kProductTypeConsume });
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or GDSLoadException or Engine.Json.JsonRecordException or System.Reflection.TargetInvocationException)
        {
            // A missing or unreadable table is only logged. A store built on the resulting empty
            // list still runs, but it lists no products and answers each payment request with
            // "unknown product".
            Engine.Log.Warning("Desktop store: no catalogue at " + path + ": " + ex.Message);
        }
        return list;
    }

    public override bool TryCall(string method, object?[] args, out object? answer)
    {
        answer = null;
        switch (method)
        {
            case "Plugin_requestProductList":
                ProductList((string?)args[0] ?? "", (string?)args[1] ?? "");
                return true;
            case "Plugin_pay":
                Pay((string?)args[0] ?? "", (string?)args[1] ?? "");
                return true;
            case "Plugin_consume":
                Consume((string?)args[0] ?? "", (string?)args[1] ?? "");
                return true;
            case "Plugin_requestUnfinished":
                // Every ledger entry is still unconsumed, so the whole ledger is the answer. An
                // empty ledger builds no receipt and so does not cause the key to be made.
                Send(new MSGPaymentArray { msg = Constants.kMessageTypeGetUnfinishedOver, pluginId = Id, context = (string?)args[0] ?? "", paymentInfos = _ledger.Select(Payment).ToArray() });
                return true;
            case "Plugin_restore":
                // Restore reports no payments; those awaiting consumption come from
                // Plugin_requestUnfinished.
                Send(new MSGPaymentArray { msg = Constants.kMessageTypeRestoreOver, pluginId = Id, context = (string?)args[0] ?? "", paymentInfos = Array.Empty<PaymentInfo>() });
                return true;
            default:
                return false;
        }
    }

    private void ProductList(string productsJson, string context)
    {
        PARAMProductArray? asked = PluginJson.TryFromJson<PARAMProductArray>(productsJson);
        var known = new List<ProductInfo>();
        // Unparsable input or a missing list counts as an empty request and still gets an answer.
        foreach (ProductInfo? p in asked?.infos ?? Array.Empty<ProductInfo>())
        {
            // Products the store doesn't know are left out without an error, so the reply can be
            // shorter than the request.
            if (p?.productId != null && _catalogue.TryGetValue(p.productId, out ProductInfo? row))
            {
                // Title, price and type come from the store's own row, and only the description is
                // taken from the request. The price is in hundredths: 499 becomes "$4.99" and 5
                // becomes "$0.05", with a point as separator in every culture.
                known.Add(new ProductInfo
                {
                    productId = row.productId,
                    title = row.title,
                    description = p.description,
                    price = row.price,
                    localePrice = "$" + (row.price / 100m).ToString("0.00", CultureInfo.InvariantCulture),
                    productType = row.productType,
                });
            }
        }
        Send(new MSGProductArray { msg = Constants.kMessageTypeGetProductListOver, pluginId = Id, context = context, productInfos = known.ToArray() });
    }

    private void Pay(string payJson, string context)
    {
        PARAMPay? pay = PluginJson.TryFromJson<PARAMPay>(payJson);
        // The sheet opens only for a known product; otherwise the game gets an error at once and
        // the ledger stays untouched.
        if (pay?.productId == null || !_catalogue.TryGetValue(pay.productId, out ProductInfo? product))
        {
            SendPayment(Constants.kMessageTypePayOver, context, null, new SDKError(Constants.kErrorTargetNotFound, 0, "unknown product"));
            return;
        }
        // The callback captures the request and its context, so the outcome can be matched to its
        // call even if the player decides after TryCall has returned.
        _sheet.Show(product, confirmed =>
        {
            // Cancelling happens before an entry exists, so there is nothing to undo.
            if (!confirmed)
            {
                SendPayment(Constants.kMessageTypePayOver, context, null, new SDKError(Constants.kErrorUserCanceled, 0, "cancelled"));
                return;
            }
            var entry = new LedgerEntry
            {
                paymentId = "DSK." + Guid.NewGuid().ToString("N"),
                productId = product.productId!,
                payload = pay.payload ?? "",
                desc = pay.desc ?? "",
                purchaseTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            };
            _ledger.Add(entry);
            // On disk before the game hears of it: a crash after this point leaves an unfinished payment, never a lost one.
            Save();
            SendPayment(Constants.kMessageTypePayOver, context, Payment(entry), null);
        });
    }

    private void Consume(string paymentJson, string context)
    {
        PaymentInfo? info = PluginJson.TryFromJson<PaymentInfo>(paymentJson);
        // Only the payment id is compared. Unparsable input gives a null id, which matches no
        // entry, since a new entry always gets an id.
        LedgerEntry? entry = _ledger.FirstOrDefault(e => e.paymentId == info?.paymentId);
        if (entry == null)
        {
            SendPayment(Constants.kMessageTypeConsumeOver, context, info, new SDKError(Constants.kErrorTargetNotFound, 0, "no such unconsumed payment"));
            return;
        }
        _ledger.Remove(entry);
        // Saved before the reply, so a payment reported as consumed does not come back as
        // unfinished after a restart. A crash before this point leaves it in the file to be
        // consumed again.
        Save();
        SendPayment(Constants.kMessageTypeConsumeOver, context, Payment(entry), null);
    }

    private PaymentInfo Payment(LedgerEntry e)
    {
        // Built only from stored fields in a fixed order, so the same entry gives the same receipt
        // text each time it is reported.
        string receipt = new JsonObject
        {
            ["orderId"] = e.paymentId,
            ["productId"] = e.productId,
            ["purchaseTime"] = e.purchaseTime,
        }.ToJsonString();
        // The signature covers the exact receipt string sent beside it; changing the text after
        // signing would make the two disagree.
        return new PaymentInfo
        {
            productId = e.productId,
            payload = e.payload,
            desc = e.desc,
            paymentId = e.paymentId,
            count = 1,
            productType = Constants.kProductTypeConsume,
            purchaseReceipt = receipt,
            purchaseInfo = receipt,
            purchaseSignature = _key.Value.Sign(receipt),
        };
    }

    /// <summary>
    /// A null error means success. A failed consume passes back the payment it was given along with
    /// the error.
    /// </summary>
    private void SendPayment(int msg, string context, PaymentInfo? payment, SDKError? error) =>
        Send(new MSGPayment { msg = msg, pluginId = Id, context = context, error = error, paymentInfo = payment });

    private void Send(MessageBase message) => _context.SendPluginMessage(PluginJson.ToJson(message));

    private List<LedgerEntry> Load()
    {
        try
        {
            if (File.Exists(LedgerPath))
            {
                return JsonSerializer.Deserialize<List<LedgerEntry>>(File.ReadAllText(LedgerPath)) ?? new List<LedgerEntry>();
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            Engine.Log.Warning("Desktop store: payment ledger unreadable: " + ex.Message);
        }
        // Reached when there is no ledger file yet or it can't be read; the store then starts with
        // no unfinished payments.
        return new List<LedgerEntry>();
    }

    private void Save()
    {
        Directory.CreateDirectory(_context.HostDataDir);
        // The new ledger is written in full to a temporary file in the same folder and then moved
        // over the old one, so a crash during the write leaves the previous ledger intact.
        string temp = LedgerPath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_ledger));
        File.Move(temp, LedgerPath, overwrite: true);
    }
}
