/*
 * Sells coins and chests for gems and turns store-signed receipts into gems. Answer picks the path
 * by message type and holds the player's lock throughout, so the balance check, the payment, the
 * grant and the save are one step for that player. A receipt passes the product lookup, then
 * Genuine, then the ledger check; an offer goes through Pay before anything is granted. The ledger
 * is shared by all players and has its own lock, taken inside the player's lock and not the other
 * way round. Refusals go through Refuse, which puts the errno and text into the reply.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Json;
using Tennis;

namespace GameServer;

/// <summary>
/// The local server's shop: gem-paid coin and chest offers, and the verification of real-money gem payments. A
/// payment is granted once: its transaction id goes into a ledger (and into the player's own file, written together
/// with the gems), so a repeat answers 501 and grants nothing. Receipts are checked against the store's public key
/// from the server's settings; a bad or missing signature answers 502.
/// </summary>
public sealed class PurchaseService
{
    /// <summary>errno: the payment was fulfilled before.</summary>
    public const uint ErrAlreadyFulfilled = 501;

    /// <summary>errno: the receipt is not a valid payment of this product (signature, product or transaction id).</summary>
    public const uint ErrInvalidReceipt = 502;

    public const string LedgerFileName = "purchases.json";

    private readonly GameServerOptions _options;
    private readonly PlayerStore _store;
    private readonly EconomyService _economy;
    private readonly ShopGemsGDSData _gems;
    private readonly ShopCoinGDSData _coins;
    private readonly ShopChestGDSData _chests;
    /// <summary>
    /// Null when no usable key was configured; Genuine then refuses every payment.
    /// </summary>
    private readonly ECDsa? _key;
    /// <summary>
    /// Transaction id to the pid of the player who got the gems. Verify reads and changes it under
    /// _ledgerLock, and SaveLedger writes it out whole.
    /// </summary>
    private readonly Dictionary<string, uint> _ledger;
    /// <summary>
    /// A player's lock does not cover this, since two players' payments can be handled at the same
    /// time.
    /// </summary>
    private readonly object _ledgerLock = new();

    public PurchaseService(GameServerOptions options, PlayerStore store, EconomyService economy)
    {
        _options = options;
        _store = store;
        _economy = economy;
        // When LoadTable returns null an empty table stands in, so the lookups in Verify and Buy
        // need no null check.
        _gems = EconomyService.LoadTable<ShopGemsGDSData, ShopGemsItemGDSData>(options, "gems_shop") ?? new ShopGemsGDSData();
        _coins = EconomyService.LoadTable<ShopCoinGDSData, ShopCoinItemGDSData>(options, "coins_shop") ?? new ShopCoinGDSData();
        _chests = EconomyService.LoadTable<ShopChestGDSData, ShopChestItemGDSData>(options, "chest_shop") ?? new ShopChestGDSData();
        _key = LoadKey(options.PurchaseVerifyKeyPem);
        // Needs _options to be set already, because LedgerPath reads the data folder from it.
        _ledger = LoadLedger();
    }

    private string LedgerPath => Path.Combine(_options.DataFolder, LedgerFileName);

    public bool Answer(PlayerRecord player, Message request, Message reply)
    {
        switch (request.MessageType)
        {
            case MessageType.CVerifyAndFulfillPurchase:
                lock (player)
                {
                    Verify(player, request.CVerifyAndFulfillPurchase, reply);
                }
                return true;
            case MessageType.CBuyProduct:
                lock (player)
                {
                    Buy(player, request.CBuyProduct?.ProductId ?? "", reply);
                }
                return true;
            default:
                // False leaves the reply untouched and tells the caller that the message is not
                // one for the shop.
                return false;
        }
    }

    private void Verify(PlayerRecord player, CVerifyAndFulfillPurchase? req, Message reply)
    {
        // Set before the checks, so a refusal also carries this answer, with no rewards in it.
        reply.SVerifyAndFulfillPurchase = new SVerifyAndFulfillPurchase();
        if (req == null || req.TransactionId.Length == 0)
        {
            Refuse(reply, ErrInvalidReceipt, "no transaction id");
            return;
        }
        ShopGemsItemGDSData? row = _gems.GetData(req.ProductId);
        if (row == null)
        {
            Refuse(reply, ErrInvalidReceipt, "unknown product");
            return;
        }
        if (!Genuine(req))
        {
            // Named by transaction id only: the receipt and its signature stay out of the log.
            Log.Warning("GameServer: purchase " + req.TransactionId + " of " + req.ProductId + " refused, receipt not genuine");
            Refuse(reply, ErrInvalidReceipt, "receipt not genuine");
            return;
        }
        // The lookup and the entry must stay under one lock; otherwise the same transaction sent
        // by two players at once could pass the check twice.
        lock (_ledgerLock)
        {
            // Either record is enough to refuse. The ledger catches an id already paid to another
            // player; the player's own list catches a repeat when the ledger was unreadable or the
            // process stopped before SaveLedger.
            if (_ledger.ContainsKey(req.TransactionId) || player.purchases.Contains(req.TransactionId))
            {
                Refuse(reply, ErrAlreadyFulfilled, "already fulfilled");
                return;
            }
            var gems = new Reward { Type = (uint)EReward.DIAMOND, Amount = row.quantity };
            EconomyService.Grant(player, gems);
            // The gems and the transaction id are one write of the player's file, so a crash cannot grant twice.
            player.purchases.Add(req.TransactionId);
            _store.Save(player);
            _ledger[req.TransactionId] = player.pid;
            SaveLedger();
            reply.SVerifyAndFulfillPurchase.Rewards.Add(gems);
        }
    }

    private void Buy(PlayerRecord player, string productId, Message reply)
    {
        // Coins are looked up first, so an id present in both tables is sold as coins.
        if (_coins.GetData(productId) is { } coins)
        {
            // On false, Pay has already written the refusal into the reply, so there is nothing
            // left to do here.
            if (!Pay(player, coins.price, reply))
            {
                return;
            }
            var gold = new Reward { Type = (uint)EReward.GOLD, Amount = coins.quantity };
            EconomyService.Grant(player, gold);
            _store.Save(player);
            reply.SBuyProduct = new SBuyProduct { ProductId = productId, Cost = (uint)coins.price };
            reply.SBuyProduct.Rewards.Add(gold);
            return;
        }
        if (_chests.GetData(productId) is { } chest)
        {
            // The client opens a bought chest of its group at the player's best tournament.
            ChestItemGDS? contents = _economy.Chest((uint)(chest.chest_group_id + player.maxTournament + 1));
            // Tested before Pay, so no gems are taken for a chest without contents. The row asked
            // for is group + best tournament + 1: group 100 and maxTournament 4 give row 105.
            if (contents == null)
            {
                Refuse(reply, EconomyService.ErrNoData, "no chest row for group " + chest.chest_group_id);
                return;
            }
            if (!Pay(player, chest.price, reply))
            {
                return;
            }
            // Drawn once. The same list is granted and sent back, so the client shows what the
            // player really received.
            List<Reward> rewards = _economy.Draw(contents);
            foreach (Reward r in rewards)
            {
                EconomyService.Grant(player, r);
            }
            // One save after the whole loop puts the payment and all the rewards into the same
            // write.
            _store.Save(player);
            reply.SBuyProduct = new SBuyProduct { ProductId = productId, Cost = (uint)chest.price };
            reply.SBuyProduct.Rewards.AddRange(rewards);
            return;
        }
        Refuse(reply, EconomyService.ErrNoData, "no such offer");
    }

    private static bool Pay(PlayerRecord player, int price, Message reply)
    {
        // A negative price is refused because subtracting it would add gems. A price equal to the
        // balance passes and leaves 0.
        if (price < 0 || player.diamond < price)
        {
            Refuse(reply, EconomyService.ErrCannotAfford, "not enough gems");
            return false;
        }
        // Changes only the record in memory; the caller must save the player after granting.
        player.diamond -= price;
        return true;
    }

    /// <summary>The receipt is signed by the store, and names this product and this transaction.</summary>
    private bool Genuine(CVerifyAndFulfillPurchase req)
    {
        if (_key == null)
        {
            Log.Warning("GameServer: no purchase verification key configured; payments are refused");
            return false;
        }
        try
        {
            byte[] signature = Convert.FromBase64String(req.Signature);
            // The signature covers the receipt text exactly as sent, so it is checked on those
            // bytes before any parsing. Parsing and writing the JSON again first could change
            // spacing or order and break the match.
            if (!_key.VerifyData(Encoding.UTF8.GetBytes(req.Receipt), signature, HashAlgorithmName.SHA256))
            {
                return false;
            }
            using JsonDocument doc = JsonDocument.Parse(req.Receipt);
            JsonElement root = doc.RootElement;
            // The signature alone does not say what was paid for. Without these comparisons a
            // genuine receipt for a small pack would also pass for a larger one, or again under a
            // new transaction id.
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("orderId", out JsonElement order) && order.ValueKind == JsonValueKind.String && order.GetString() == req.TransactionId
                && root.TryGetProperty("productId", out JsonElement product) && product.ValueKind == JsonValueKind.String && product.GetString() == req.ProductId;
        }
        catch (Exception ex) when (ex is FormatException or JsonException or CryptographicException)
        {
            // Bad base64, malformed JSON or a crypto failure counts as not genuine, so the player
            // gets errno 502 instead of an exception.
            return false;
        }
    }

    private static ECDsa? LoadKey(string? pem)
    {
        if (string.IsNullOrWhiteSpace(pem))
        {
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return key;
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            Log.Warning("GameServer: purchase verification key unreadable, payments are refused: " + ex.Message);
            // Nobody receives this object on the failure path, so it is released here.
            key.Dispose();
            return null;
        }
    }

    private Dictionary<string, uint> LoadLedger()
    {
        try
        {
            if (File.Exists(LedgerPath))
            {
                // A file holding just the JSON value null deserializes to null; that counts as an
                // empty ledger.
                return JsonSerializer.Deserialize<Dictionary<string, uint>>(File.ReadAllText(LedgerPath)) ?? new Dictionary<string, uint>();
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // The players' own files still refuse their repeats.
            Log.Warning("GameServer: purchase ledger unreadable: " + ex.Message);
        }
        return new Dictionary<string, uint>();
    }

    private void SaveLedger()
    {
        Directory.CreateDirectory(_options.DataFolder);
        // Written beside the real file and then moved over it, so a crash during the write leaves
        // the previous ledger whole. Verify calls this with _ledgerLock held, which keeps two
        // writers off the same temp file.
        string temp = LedgerPath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_ledger));
        File.Move(temp, LedgerPath, overwrite: true);
    }

    private static void Refuse(Message reply, uint errno, string text)
    {
        reply.Errno = errno;
        reply.Errmsg = text;
    }
}
