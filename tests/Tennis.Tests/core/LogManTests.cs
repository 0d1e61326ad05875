/*
 * Checks the statistics documents LogMan builds and the pace at which it posts them. A record is
 * filled with common fields and serialised into an entry; a flush gathers the waiting entries into
 * one document in SendList, and Update posts documents from there. The constructor fixes the
 * clock, the install time and the device, so whole documents can be compared as text. Most tests
 * drive their own LogMan by hand, while the player test uses the one App updates with the frame.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Orvane;

namespace Tennis.Tests.core;

public sealed class LogManTests : IDisposable
{
    private const long Now = 1_709_647_740_123; // 2024-03-05 14:09:00.123 UTC
    private readonly LogRig _rig = new();
    /// <summary>
    /// Stands for the device: its Ram is what the memory test changes.
    /// </summary>
    private readonly FakeOSUtility _os = new();

    public LogManTests()
    {
        // Must be the same moment as Now, which the expected texts hold in milliseconds; change
        // both together.
        LogRig.SetUtcNow(new DateTime(2024, 3, 5, 14, 9, 0, 123));
        // Stored as text, but it appears in the step record as the number installTs.
        _rig.Game.Settings.SetString("InstallTime", "1700000000000");
        SdkRig.Start(_rig.Host, _os);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds the shared fields in the order they are serialised. The comparison is textual, so a
    /// field added to the base record or moved within it must be changed here too.
    /// </summary>
    private static string Common(long memoryMb, string model, string udid = "") =>
        "\"playerType\":\"customer\",\"Region\":\"\",\"TotalMemory\":" + memoryMb + ",\"Model\":\"" + model + "\",\"clientVer\":112,\"time\":" + Now
        + ",\"PID\":0,\"PT\":\"Google\",\"UDID\":\"" + udid + "\",\"FBID\":\"\",\"IAP\":0,\"gV\":0,\"g\":\"\",\"createTime\":0";

    [Fact]
    public void The_batch_of_the_launch_step_is_exactly_this_text()
    {
        var man = new LogMan();
        var posted = new List<string>();
        man.Posted = posted.Add;

        man.UserStepRecord(EUserStepType.USER_STEP_APP_LAUNCH, true);

        // No player record is set in this test, so the player's fields, createTs among them, are 0
        // or empty.
        string expected = "{\"content\":{\"projName\":\"Skerry\",\"actions\":[{\"type\":\"UserStep\",\"value\":{" + Common(3072, "Pixel 7")
            + ",\"step\":100,\"arg1\":0,\"installTs\":1700000000000,\"createTs\":0,\"getData\":true,\"cliTs\":" + Now + "}}]}}";
        Assert.Equal(expected, Assert.Single(man.SendList));
        Assert.Contains("Log Send : " + expected, _rig.Logs.Of(LogType.Log));
        // The flush has moved the entry out of the waiting list and into the document in SendList.
        Assert.Empty(man.m_AllLogToSend);
    }

    [Fact]
    public void Base_fields_come_first_and_absent_texts_are_empty()
    {
        var record = new GameRecordLog { averageFps = 29, averagePointRoundNum = 3.5f, avergeGameTime = 61000, matchTime = 400000, staminaCost = 12, isPay = true };
        record.TotalMemory = 1;
        record.time = 2;

        // Texts that were never set are written as "" and not as null, and the record's own fields
        // follow the base ones.
        Assert.Equal(
            "{\"playerType\":\"\",\"Region\":\"\",\"TotalMemory\":1,\"Model\":\"\",\"clientVer\":0,\"time\":2,\"PID\":0,\"PT\":\"\",\"UDID\":\"\","
            + "\"FBID\":\"\",\"IAP\":0,\"gV\":0,\"g\":\"\",\"createTime\":0,"
            + "\"averageFps\":29,\"averagePointRoundNum\":3.5,\"avergeGameTime\":61000,\"matchTime\":400000,\"staminaCost\":12,\"isPay\":true}",
            record.Serialize());
    }

    [Fact]
    public void A_mean_over_nothing_is_sent_as_zero()
    {
        // JSON has no NaN, so a mean written as it is would make the document unreadable; parsing
        // it below checks that too.
        var record = new GameRecordLog { averagePointRoundNum = float.NaN };
        using JsonDocument doc = JsonDocument.Parse(record.Serialize());
        Assert.Equal(0, doc.RootElement.GetProperty("averagePointRoundNum").GetDouble());
    }

    [Theory]
    [InlineData(3_221_225_472L, 3072L)]
    [InlineData(3_221_225_471L, 3071L)]
    [InlineData(1_048_575L, 0L)]
    [InlineData(0L, 0L)]
    public void Total_memory_is_reported_in_whole_megabytes(long bytes, long megabytes)
    {
        _os.Ram = bytes;
        var record = new UserStepLog();
        record.CreateCommon();
        // The division by 1,048,576 rounds down: 3,221,225,472 bytes give 3072, one byte less
        // gives 3071, and anything under a megabyte gives 0.
        Assert.Equal(megabytes, record.TotalMemory);
    }

    [Fact]
    public void Without_the_SDK_memory_is_zero_and_the_model_empty()
    {
        // The constructor has started the SDK, so it is cleared here to show that a record can
        // still be filled without it.
        SDK.GetInstance().Clear();
        var record = new UserStepLog();
        record.CreateCommon();
        Assert.Equal(0, record.TotalMemory);
        Assert.Equal("", record.Model);
    }

    [Fact]
    public void Two_steps_in_a_row_go_out_in_the_next_frame_and_one_second_later()
    {
        // Four frames make one second, the gap expected between waiting documents.
        _rig.Game.Clock.StepSeconds = 0.25;
        var man = new LogMan();
        var postedAfterFrame = new List<int>();
        int posted = 0;
        man.Posted = _ => posted++;

        man.UserStepRecord(EUserStepType.USER_STEP_APP_LAUNCH, true);
        man.UserStepRecord(EUserStepType.USER_STEP_SDK_INITED, true);
        // Recording only queues; nothing is posted before an Update.
        Assert.Equal(0, posted);
        for (int frame = 0; frame < 6; frame++)
        {
            _rig.Host.RunFrames(1);
            // App does not know this LogMan, so the test calls Update itself after each frame has
            // moved the clock.
            man.Update();
            postedAfterFrame.Add(posted);
        }
        // The first document goes in frame 1 and the second in frame 5, four steps of 0.25 s
        // later.
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2 }, postedAfterFrame);

        // Idle again: the next document goes out at once.
        man.UserStepRecord(EUserStepType.USER_STEP_FTE_STEP0, true);
        _rig.Host.RunFrames(1);
        man.Update();
        // This one went in frame 7, only 0.5 s after the second, so the one-second gap applies to
        // documents waiting in a row and not to any two posts.
        Assert.Equal(3, posted);
    }

    [Fact]
    public void The_document_is_posted_raw_as_json_and_the_answer_ignored()
    {
        using var server = new LoopbackHttpServer(500, "no");
        LogRig.UseServers(server.Port);
        var man = new LogMan();
        man.UserStepRecord(EUserStepType.USER_STEP_FTE_SKIP, true);
        // Read before Update, which takes the document off the queue.
        string document = man.SendList.Peek();

        man.Update();

        // No frames are run while waiting: the post completes in real time by itself.
        Assert.True(SpinUntil(() => !server.Requests.IsEmpty));
        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("/SkerryStatistic/logactions", request.Target);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(document, Encoding.UTF8.GetString(request.Body));
        // The server answered 500, yet the document is gone from the queue, so it is not sent
        // again.
        Assert.Empty(man.SendList);
    }

    [Fact]
    public void Player_fields_come_from_the_player_record_and_the_session()
    {
        App.Start();
        App.GameMgr!.DevId = "dev-9";
        App.PlayerMgr!.PlayerInfo = new Player { Pid = 77, IapTotal = 499, IapCount = 2, Gv = 3, G = "g1", CreateTime = 1_600_000_000_000 };
        var posted = new List<string>();
        App.LogMan!.Posted = posted.Add;

        App.LogMan.UserStepRecord(EUserStepType.USER_STEP_AFTER_LOGIN, true);
        App.LogMan.GameRecored(ObjectPool.Get<GameRecordLog>().AllocTyped());
        // The frame itself updates App.LogMan. It posts the first document and leaves the second
        // waiting, which is why the step is read from posted and the game record from SendList.
        _rig.Host.RunFrames(1);

        using JsonDocument step = JsonDocument.Parse(posted.Single());
        JsonElement value = step.RootElement.GetProperty("content").GetProperty("actions")[0].GetProperty("value");
        Assert.Equal(77u, value.GetProperty("PID").GetUInt32());
        Assert.Equal("dev-9", value.GetProperty("UDID").GetString());
        // The value comes from IapTotal, 499, and not from IapCount, 2.
        Assert.Equal(499f, value.GetProperty("IAP").GetSingle());
        Assert.Equal(3, value.GetProperty("gV").GetInt32());
        Assert.Equal("g1", value.GetProperty("g").GetString());
        Assert.Equal(1_600_000_000_000UL, value.GetProperty("createTime").GetUInt64());
        // The step record repeats the player's creation time under a second key.
        Assert.Equal(1_600_000_000_000UL, value.GetProperty("createTs").GetUInt64());
        Assert.Equal(103, value.GetProperty("step").GetInt32());

        using JsonDocument record = JsonDocument.Parse(App.LogMan.SendList.Single());
        JsonElement action = record.RootElement.GetProperty("content").GetProperty("actions")[0];
        Assert.Equal("GameRecord", action.GetProperty("type").GetString());
        Assert.True(action.GetProperty("value").GetProperty("isPay").GetBoolean());
    }

    [Fact]
    public void A_purchase_record_carries_the_price_in_units_with_two_decimals()
    {
        var man = new LogMan();
        man.PurchaseRecord(new ShopGemsItemGDSData { price = 199, quantity = 80 });

        using JsonDocument doc = JsonDocument.Parse(man.SendList.Single());
        JsonElement action = doc.RootElement.GetProperty("content").GetProperty("actions")[0];
        Assert.Equal("PurchaseRecord", action.GetProperty("type").GetString());
        JsonElement value = action.GetProperty("value");
        // The item's price of 199 is divided by 100.
        Assert.Equal(1.99f, value.GetProperty("price").GetSingle());
        Assert.Equal(1.99f, value.GetProperty("priceUS").GetSingle());
        Assert.Equal(80, value.GetProperty("productCount").GetInt32());
        Assert.Equal("0", value.GetProperty("pid").GetString());
        Assert.Equal(4, value.GetProperty("purchase_page").GetInt32());
    }

    [Fact]
    public void Records_come_from_the_pool_and_go_back_to_it()
    {
        var man = new LogMan();
        ObjectPoolImp<UserStepLog> pool = ObjectPool.Get<UserStepLog>();
        int cached = pool.CachedCount;
        man.UserStepRecord(EUserStepType.USER_STEP_APP_LAUNCH, true);
        man.UserStepRecord(EUserStepType.USER_STEP_SDK_INITED, true);
        // Each record is returned before the next is taken. An empty pool therefore creates one
        // and ends with 1, while a pool of 3 goes to 2 and back to 3 each time.
        Assert.Equal(Math.Max(cached, 1), pool.CachedCount);
    }

    [Fact]
    public void Entries_wait_for_a_flush_and_then_go_in_one_batch()
    {
        var man = new LogMan();
        man.SendToServer(new LoginLog(), "Login", false);
        Assert.Empty(man.SendList);
        // The flag flushes the entry kept from the first call together with this one, hence two
        // actions in a single document.
        man.SendToServer(new LoginLog(), "Login", true);
        using JsonDocument doc = JsonDocument.Parse(man.SendList.Single());
        Assert.Equal(2, doc.RootElement.GetProperty("content").GetProperty("actions").GetArrayLength());
    }

    /// <summary>
    /// Gives up after five seconds and returns false, which fails the caller's assertion.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5));
}
