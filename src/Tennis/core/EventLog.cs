using System.IO;
using System.Text;
using System.Text.Json;
using Orvane;

namespace Tennis;

/// <summary>
/// Base of every statistics record. Its JSON holds the common fields first, then each subclass's own, each in
/// declaration order, with absent texts written as "".
/// </summary>
public class EventLog
{
    public string? playerType;
    public string? Region;
    public long TotalMemory;
    public string? Model;
    public int clientVer;
    public long time;
    public uint PID;
    public string? PT;
    public string? UDID;
    public string? FBID;
    public float IAP;
    public int gV;
    public string? g;
    public ulong createTime;

    /// <summary>Fills the common fields from the device, the build, the clock and the player record.</summary>
    public void CreateCommon()
    {
        playerType = "customer";
        Region = "";
        TotalMemory = DeviceHelper.GetTotalMemory() / (1L << 20);
        Model = DeviceHelper.GetDeviceModel();
        clientVer = Config.GetAppVersion();
        time = Utils.TotalMilliseconds();
        Player? player = App.PlayerMgr?.PlayerInfo;
        PID = player != null ? App.PlayerMgr!.PlayerId : 0;
        PT = DeviceHelper.GetPlatformString();
        UDID = App.GameMgr?.DevId ?? "";
        FBID = "";
        IAP = player?.IapTotal ?? 0;
        gV = player?.Gv ?? 0;
        g = player?.G ?? "";
        createTime = player?.CreateTime ?? 0;
    }

    public string ToJson()
    {
        CreateCommon();
        return Serialize();
    }

    /// <summary>The record as one compact JSON object, as it stands.</summary>
    public string Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteFields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes this class's fields; a subclass writes the base's first.</summary>
    protected virtual void WriteFields(Utf8JsonWriter w)
    {
        WriteText(w, nameof(playerType), playerType);
        WriteText(w, nameof(Region), Region);
        w.WriteNumber(nameof(TotalMemory), TotalMemory);
        WriteText(w, nameof(Model), Model);
        w.WriteNumber(nameof(clientVer), clientVer);
        w.WriteNumber(nameof(time), time);
        w.WriteNumber(nameof(PID), PID);
        WriteText(w, nameof(PT), PT);
        WriteText(w, nameof(UDID), UDID);
        WriteText(w, nameof(FBID), FBID);
        WriteFloat(w, nameof(IAP), IAP);
        w.WriteNumber(nameof(gV), gV);
        WriteText(w, nameof(g), g);
        w.WriteNumber(nameof(createTime), createTime);
    }

    protected static void WriteText(Utf8JsonWriter w, string name, string? value) => w.WriteString(name, value ?? "");

    // JSON has no NaN or infinity (the writer throws on them); a mean over nothing is sent as 0.
    protected static void WriteFloat(Utf8JsonWriter w, string name, float value) => w.WriteNumber(name, float.IsFinite(value) ? value : 0f);
}
