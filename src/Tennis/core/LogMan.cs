using System;
using System.Collections.Generic;
using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Engine;
using Orvane;

namespace Tennis;

/// <summary>
/// The usage-statistics sender: records become JSON batch documents, queued and posted at most one per second,
/// fire and forget.
/// </summary>
public class LogMan
{
    public List<string> m_AllLogToSend = new();
    public Queue<string> SendList = new();
    public float SendInterval = 1f;
    public float sendTimes;

    /// <summary>Sees every document as it is posted (tests).</summary>
    internal Action<string>? Posted;

    public virtual void UserStepRecord(EUserStepType step, bool getData)
    {
        ObjectPoolImp<UserStepLog> pool = ObjectPool.Get<UserStepLog>();
        UserStepLog record = pool.AllocTyped();
        record.step = (int)step;
        record.arg1 = 0;
        record.installTs = App.GetInstallTime();
        record.createTs = App.PlayerMgr?.PlayerInfo?.CreateTime ?? 0;
        record.getData = getData;
        record.cliTs = Utils.TotalMilliseconds();
        SendToServer(record, "UserStep", true);
        pool.Free(record);
    }

    /// <summary>Sends a match summary filled by the match log, then returns it to the pool.</summary>
    public void GameRecored(GameRecordLog recordLog)
    {
        ArgumentNullException.ThrowIfNull(recordLog);
        recordLog.isPay = (App.PlayerMgr?.PlayerInfo?.IapCount ?? 0) != 0;
        SendToServer(recordLog, "GameRecord", true);
        ObjectPool.Get<GameRecordLog>().Free(recordLog);
    }

    public void PurchaseRecord(ShopGemsItemGDSData shopData)
    {
        ArgumentNullException.ThrowIfNull(shopData);
        ObjectPoolImp<PurchaseLog> pool = ObjectPool.Get<PurchaseLog>();
        PurchaseLog record = pool.AllocTyped();
        PlayerManager? players = App.PlayerMgr;
        record.pid = (players?.PlayerId ?? 0).ToString(CultureInfo.InvariantCulture);
        record.productType = 1;
        record.productCount = shopData.quantity;
        // Cents to a price with two decimals, through text so the float is the one the text shows.
        float price = float.Parse((shopData.price / 100f).ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        record.price = price;
        record.priceUS = price;
        record.cur_level = 1;
        record.cur_diamond = players?.GetProductValueByType(EProductType.DIAMOND) ?? 0;
        record.cur_coin = players?.GetProductValueByType(EProductType.GOLD) ?? 0;
        SendToServer(record, "PurchaseRecord", true);
        pool.Free(record);
    }

    /// <summary>Adds one action entry; a flush turns every pending entry into one queued batch document.</summary>
    public void SendToServer(EventLog log, string type, bool flush)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.CreateCommon();
        m_AllLogToSend.Add(string.Format(CultureInfo.InvariantCulture, "{{\"type\":\"{0}\",\"value\":{1}}}", type, log.Serialize()));
        if (!flush || m_AllLogToSend.Count == 0)
        {
            return;
        }
        string document = string.Format(CultureInfo.InvariantCulture, "{{\"content\":{{\"projName\":\"{0}\",\"actions\":[{1}]}}}}",
            Config.LogProjName, string.Join(",", m_AllLogToSend));
        if (Log.Enabled)
        {
            // The device id logs a player in; the batch carries it, the log line does not.
            string udid = Orvane.SDK.GetInstance().osService?.GetDeviceID() ?? "";
            Log.Info("Log Send : " + (udid.Length > 0 ? document.Replace(udid, TcpMgr.MaskDeviceId(udid), StringComparison.Ordinal) : document));
        }
        m_AllLogToSend.Clear();
        SendList.Enqueue(document);
    }

    /// <summary>The per-frame step: the oldest document goes out once the interval since the last send has run down.</summary>
    public void Update()
    {
        if (SendList.Count == 0)
        {
            sendTimes = 0;
            return;
        }
        sendTimes -= Time.DeltaTime;
        if (sendTimes <= 0)
        {
            sendTimes = SendInterval;
            _Send(SendList.Dequeue());
        }
    }

    /// <summary>Posts one document to the statistics service without waiting for, or looking at, the answer.</summary>
    public void _Send(string content)
    {
        Posted?.Invoke(content);
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes(content));
        body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        HttpRequest.Post(Config.GetServerURL(ServerURLType.LOG_SERVER_URL), body);
    }
}
