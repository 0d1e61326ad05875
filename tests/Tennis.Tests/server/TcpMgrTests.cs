/*
 * Tests the connection component with a fake client in place of the socket, so replies, pushes and
 * state changes happen exactly when a test triggers them. Connected builds a rig and initialises
 * it; clients[0] is then the first connection and clients[1] the one made by a reconnect. Requests
 * are checked by their route and their body, a JSON object with one member per byte. Replies go in
 * through the recorded callbacks and come out in the rig's recorders once a frame runs.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using Google.Protobuf;

namespace Tennis.Tests.server;

public class TcpMgrTests
{
    private const string Connector = "connector.entryHandler.protobuf";
    private const string Matching = "matching.entryHandler.protobuf";
    private const string Room = "room.entryHandler.protobuf";
    private const string Logic = "logic.entryHandler.protobuf";

    /// <summary>
    /// With the fake client the link is up as soon as Init returns, so callers can send at once.
    /// The frame length decides how fast the reconnect timer advances.
    /// </summary>
    private static (TcpMgrRig Rig, List<FakePomeloClient> Clients) Connected(double frameSeconds = 1.0 / 30.0)
    {
        var clients = new List<FakePomeloClient>();
        var rig = new TcpMgrRig(() =>
        {
            var c = new FakePomeloClient();
            // A reconnect may call the factory from another thread.
            lock (clients)
            {
                clients.Add(c);
            }
            return c;
        }, frameSeconds);
        rig.Tcp.Init();
        return (rig, clients);
    }

    /// <summary>
    /// Takes the members in their stored order and ignores the keys, so {"0":16,"1":25} gives the
    /// bytes 16, 25. The tests on keys check separately that the order is right.
    /// </summary>
    private static byte[] BodyBytes(JsonObject body) => body.Select(m => (byte)m.Value!.GetValue<int>()).ToArray();

    /// <summary>
    /// Each row holds a label, the call, the route it must use and the full envelope it must send.
    /// A new request method needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action<TcpMgr>, string, Message> RequestTable => new()
    {
        { "Login", t => t.Login(), Connector, new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = "device-under-test", Platform = 3 } } },
        { "Match", t => t.Match(2), Matching, new Message { MessageType = MessageType.CMatch, CMatch = new CMatch { TournamentType = 2 } } },
        { "CancelMatch", t => t.CancelMatch(), Matching, new Message { MessageType = MessageType.CCancelMatch, CCancelMatch = new CCancelMatch() } },
        { "GameFinish", t => t.GameFinish(new[] { KeyValuePair.Create(7u, 2), KeyValuePair.Create(9u, 0) }), Room,
            new Message { MessageType = MessageType.CGameFinish, CGameFinish = new CGameFinish { GameResult = { new GameResult { Pid = 7, Score = 2 }, new GameResult { Pid = 9, Score = 0 } } } } },
        { "GetBagInfo", t => t.GetBagInfo(), Logic, new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() } },
        { "GetBoxInfo", t => t.GetBoxInfo(), Logic, new Message { MessageType = MessageType.CGetBoxInfo, CGetBoxInfo = new CGetBoxInfo() } },
        { "OpenBox", t => t.OpenBox(5), Logic, new Message { MessageType = MessageType.COpenBox, COpenBox = new COpenBox { BoxId = 5 } } },
        { "UnlockBox", t => t.UnlockBox(6), Logic, new Message { MessageType = MessageType.CUnlockBox, CUnlockBox = new CUnlockBox { BoxId = 6 } } },
        { "FinishBox", t => t.FinishBox(7), Logic, new Message { MessageType = MessageType.CFinishBox, CFinishBox = new CFinishBox { BoxId = 7 } } },
        { "UseItem", t => t.UseItem(1101), Logic, new Message { MessageType = MessageType.CUseItem, CUseItem = new CUseItem { ItemId = 1101 } } },
        { "LevelUpItem", t => t.LevelUpItem(2101), Logic, new Message { MessageType = MessageType.CLevelUpItem, CLevelUpItem = new CLevelUpItem { ItemId = 2101 } } },
        { "LeaveRoom", t => t.LeaveRoom(), Room, new Message { MessageType = MessageType.CLeaveRoom } },
        { "ReMatch", t => t.ReMatch(), Room, new Message { MessageType = MessageType.CReMatch } },
        { "DebugGM", t => t.DebugGM(CommandType.ChangeMoney, "100"), Logic, new Message { MessageType = MessageType.CDebug, CDebug = new CDebug { CommandType = 3, CommandParam = "100" } } },
        { "VAF", t => t.VAF(new PurchaseSession(new StoreManager(), "gems_1", "") { PurchaseInfo = "info", PurchaseToken = "token", PaymentId = "pay-1" }), Logic, new Message { MessageType = MessageType.CVerifyAndFulfillPurchase,
            CVerifyAndFulfillPurchase = new CVerifyAndFulfillPurchase { ProductId = "gems_1", Receipt = "info", Signature = "token", TransactionId = "pay-1" } } },
        { "UpdateGuideStep", t => t.UpdateGuideStep(2), Logic, new Message { MessageType = MessageType.CUpdateGuideStatus, CUpdateGuideStatus = new CUpdateGuideStatus { GuideStep = 2 } } },
        { "BuyProduct", t => t.BuyProduct("chest_2"), Logic, new Message { MessageType = MessageType.CBuyProduct, CBuyProduct = new CBuyProduct { ProductId = "chest_2" } } },
        { "GetDailyBonus", t => t.GetDailyBonus(), Logic, new Message { MessageType = MessageType.CGetDailyBonus, CGetDailyBonus = new CGetDailyBonus() } },
        { "ClaimDaliyBouns", t => t.ClaimDaliyBouns(), Logic, new Message { MessageType = MessageType.CClaimDailyBonus, CClaimDailyBonus = new CClaimDailyBonus() } },
        { "SendComplainMessage", t => t.SendComplainMessage("slow"), Logic, new Message { MessageType = MessageType.CSendComplainMessage, CSendComplainMessage = new CSendComplainMessage { Message = "slow" } } },
        { "ClearNewTag", t => t.ClearNewTag(3101), Logic, new Message { MessageType = MessageType.CClearNewTag, CClearNewTag = new CClearNewTag { ItemId = 3101 } } },
        { "GiveUpGame", t => t.GiveUpGame(), Room, new Message { MessageType = MessageType.CGiveUp, CGiveUp = new CGiveUp() } },
        { "SendPBLog", t => t.SendPBLog(new CUploadLockstepLog { RoomId = 42 }), Room, new Message { MessageType = MessageType.CUploadLockstepLog, CUploadLockstepLog = new CUploadLockstepLog { RoomId = 42 } } },
    };

    [Theory]
    [MemberData(nameof(RequestTable))]
    public void Every_request_method_sends_its_envelope_on_its_route(string method, Action<TcpMgr> call, string route, Message expected)
    {
        var (rig, clients) = Connected();
        call(rig.Tcp);
        // Also proves that one call sends exactly one request.
        var request = Assert.Single(clients[0].Requests);
        Assert.Equal(route, request.Route);
        Assert.Equal(expected, Message.Parser.ParseFrom(BodyBytes(request.Body)));
        // Messages can be equal although their bytes differ, for instance in field order, so the
        // encoding itself is compared too.
        Assert.Equal(expected.ToByteArray(), BodyBytes(request.Body));
        Assert.NotNull(method);
    }

    /// <summary>
    /// Rows pin the exact bytes. A request without a member ends after the type, while an empty
    /// member is still written with its length, the closing 0 in the GetBagInfo row.
    /// </summary>
    [Theory]
    [InlineData("LeaveRoom: type alone", "16,25")]
    [InlineData("ReMatch: type alone", "16,21")]
    [InlineData("GetBagInfo: empty member still sent", "16,11,250,1,0")]
    [InlineData("Match 3", "16,3,146,1,2,8,3")]
    [InlineData("GameFinish with no entries", "16,5,234,1,0")]
    public void Request_bodies_map_byte_indexes_to_byte_values(string call, string bytes)
    {
        var (rig, clients) = Connected();
        // The first word of the label picks the call: "LeaveRoom: type alone" gives LeaveRoom and
        // "Match 3" gives Match. GameFinish falls to the default branch.
        switch (call.Split(':', ' ')[0])
        {
            case "LeaveRoom": rig.Tcp.LeaveRoom(); break;
            case "ReMatch": rig.Tcp.ReMatch(); break;
            case "GetBagInfo": rig.Tcp.GetBagInfo(); break;
            case "Match": rig.Tcp.Match(3); break;
            default: rig.Tcp.GameFinish(Array.Empty<KeyValuePair<uint, int>>()); break;
        }
        JsonObject body = clients[0].Requests[0].Body;
        int[] expected = bytes.Split(',').Select(int.Parse).ToArray();
        // Keys must run "0", "1", "2" and so on, without gaps and in that order.
        Assert.Equal(Enumerable.Range(0, expected.Length).Select(i => i.ToString()), body.Select(m => m.Key));
        Assert.Equal(expected, body.Select(m => m.Value!.GetValue<int>()));
    }

    [Fact]
    public void Members_past_nine_keep_numeric_order()
    {
        var (rig, clients) = Connected();
        // The text has 23 characters, which pushes the body past key "9". If keys were sorted as
        // text, "10" would come before "2" and scramble the bytes.
        rig.Tcp.SendComplainMessage("a complaint long enough");
        JsonObject body = clients[0].Requests[0].Body;
        Assert.True(body.Count > 11);
        Assert.Equal(Enumerable.Range(0, body.Count).Select(i => i.ToString()), body.Select(m => m.Key));
    }

    /// <summary>
    /// The last value is the expected message type, or -1 where the body must be dropped without a
    /// delivery.
    /// </summary>
    [Theory]
    [InlineData("an envelope with type only", "{\"data\":[16,2]}", 2)]
    [InlineData("no data member", "{\"code\":500}", -1)]
    [InlineData("data is not an array", "{\"data\":\"16,2\"}", -1)]
    [InlineData("a value above 255", "{\"data\":[16,256]}", -1)]
    [InlineData("a negative value", "{\"data\":[16,-1]}", -1)]
    [InlineData("a fraction", "{\"data\":[16,1.5]}", -1)]
    [InlineData("bytes that are no envelope", "{\"data\":[130,1,5,8]}", -1)]
    [InlineData("other members ignored", "{\"data\":[16,14],\"extra\":1}", 14)]
    public void Received_bodies_are_delivered_or_dropped(string name, string json, int type)
    {
        var (rig, clients) = Connected();
        // Sent only to obtain a reply callback; what was requested does not affect how the reply
        // body is read.
        rig.Tcp.GetBoxInfo();
        clients[0].Requests[0].OnReply((JsonObject)JsonNode.Parse(json)!);
        rig.Host.RunFrames(1);
        if (type < 0)
        {
            Assert.Empty(rig.Delivered);
            return;
        }
        Assert.Equal(new[] { "gate", "event" }, rig.Delivered.Select(d => d.Where));
        // Gate and event receive the same instance, so a change made by one receiver is visible to
        // the other.
        Assert.Same(rig.Delivered[0].Body, rig.Delivered[1].Body);
        var msg = Assert.IsType<Message>(rig.Delivered[1].Body);
        Assert.Equal(type, (int)msg.MessageType);
        // The bodies carry a type and nothing else. They are still delivered, so receivers must
        // cope with a message that has no member set.
        Assert.Equal(Message.MsgOneofCase.None, msg.MsgCase);
        Assert.NotNull(name);
    }

    [Fact]
    public void Replies_and_pushes_reach_the_main_thread_in_arrival_order()
    {
        var (rig, clients) = Connected();
        rig.Tcp.GetBoxInfo();
        var worker = new Thread(() =>
        {
            // Message type 128 does not fit in one varint byte, so it is written as two, 128 and
            // 1. The push comes before the reply and must stay ahead of it.
            clients[0].PushHandler!(new JsonObject { ["data"] = new JsonArray(16, 128, 1) });
            clients[0].Requests[0].OnReply(new JsonObject { ["data"] = new JsonArray(16, 14) });
        });
        worker.Start();
        worker.Join();
        // Both callbacks have finished on the worker, yet nothing is delivered until a frame runs.
        // This is what keeps game code off the network thread.
        Assert.Empty(rig.Delivered);
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { MessageType.PGameStart, MessageType.SGetBoxInfo }, rig.Messages.Select(m => m.MessageType));
        Assert.All(rig.Delivered, d => Assert.Equal(EngineEnv.MainThreadId, d.Thread));
    }

    /// <summary>
    /// The box is shown only in the lobby and outside a match; the disconnect event is posted in
    /// all five rows.
    /// </summary>
    [Theory]
    [InlineData("disconnected in the lobby", NetWorkState.DISCONNECTED, true, false, 1)]
    [InlineData("timed out in the lobby", NetWorkState.TIMEOUT, true, false, 1)]
    [InlineData("error in the lobby", NetWorkState.ERROR, true, false, 1)]
    [InlineData("disconnected during a match", NetWorkState.DISCONNECTED, true, true, 0)]
    [InlineData("disconnected on the court scene", NetWorkState.DISCONNECTED, false, false, 0)]
    public void A_dropped_connection_posts_the_event_and_maybe_the_box(string name, NetWorkState state, bool lobby, bool inMatch, int popups)
    {
        var (rig, clients) = Connected();
        rig.Lobby = lobby;
        rig.InMatch = inMatch;
        Assert.True(rig.Tcp.Connected);
        clients[0].Report(state);
        // Connected drops within the report itself, while the event and the box wait for the next
        // frame.
        Assert.False(rig.Tcp.Connected);
        Assert.Equal(0, rig.Disconnects);
        rig.Host.RunFrames(1);
        Assert.Equal(1, rig.Disconnects);
        Assert.Equal(popups, rig.Popups);
        Assert.NotNull(name);
    }

    /// <summary>
    /// None of these states counts as a loss, so the link stays up and no event is posted.
    /// </summary>
    [Theory]
    [InlineData(NetWorkState.CLOSED)]
    [InlineData(NetWorkState.CONNECTING)]
    [InlineData(NetWorkState.CONNECTED)]
    public void Other_states_change_nothing(NetWorkState state)
    {
        var (rig, clients) = Connected();
        clients[0].Report(state);
        rig.Host.RunFrames(1);
        Assert.True(rig.Tcp.Connected);
        Assert.Equal(0, rig.Disconnects);
    }

    /// <summary>
    /// The timer must exceed 1.0 s. At 0.3 s a frame, three frames give 0.9 and the fourth 1.2; at
    /// 0.25 s, four give exactly 1.0 and only the fifth, 1.25, reconnects. The last row runs 60 s
    /// outside a match.
    /// </summary>
    [Theory]
    [InlineData("0.3 s frames: the fourth frame (1.2 s)", 0.3, 3, true)]
    [InlineData("0.25 s frames: exactly 1.0 s is not enough", 0.25, 4, true)]
    [InlineData("outside a match nothing reconnects", 0.3, 200, false)]
    public void The_reconnect_timer_runs_only_while_down_in_a_match(string name, double frame, int quietFrames, bool inMatch)
    {
        var (rig, clients) = Connected(frame);
        rig.InMatch = inMatch;
        clients[0].Report(NetWorkState.DISCONNECTED);
        // After these frames there must still be one client; the single frame that follows is the
        // one that may reconnect.
        rig.Host.RunFrames(quietFrames);
        Assert.Single(clients);
        rig.Host.RunFrames(1);
        Assert.Equal(inMatch ? 2 : 1, clients.Count);
        Assert.NotNull(name);
    }

    [Theory]
    [InlineData("no room: no reconnect field", 0u, 0u)]
    [InlineData("a room: reconnect 1", 42u, 1u)]
    public void A_reconnect_relogs_in_with_the_stored_device_id(string name, uint roomId, uint reconnect)
    {
        var (rig, clients) = Connected(0.3);
        // The first login puts the device id in place, and the login after the reconnect must
        // carry the same one.
        rig.Tcp.Login();
        rig.InMatch = true;
        rig.RoomId = roomId;
        clients[0].Report(NetWorkState.DISCONNECTED);
        // Four frames of 0.3 s make 1.2 s, just past the reconnect delay.
        rig.Host.RunFrames(4);
        Assert.True(clients[0].Disconnected);
        // The old client's state handler must be detached, or a late report from it would mark the
        // new link as down.
        Assert.False(clients[0].HasStateHandler);
        // Waits in real time without running frames, since connecting may finish on another
        // thread.
        Assert.True(SpinWait.SpinUntil(() => clients.Count == 2 && rig.Tcp.Connected, TimeSpan.FromSeconds(5)));
        // The login goes out during a later frame, so up to ten are allowed.
        Assert.True(rig.Host.RunUntil(() => clients[1].Requests.Count == 1, 10));
        var login = Message.Parser.ParseFrom(BodyBytes(clients[1].Requests[0].Body));
        Assert.Equal("device-under-test", login.CLogin.DeviceId);
        // An unset field parses as 0, so a player without a room logs in like a first-time client.
        Assert.Equal(reconnect, login.CLogin.Reconnect);
        // The match heartbeat is carried over to the new client with Restart false, unlike
        // OnMatchStart, which passes true.
        Assert.Contains(clients[1].HeartBeats, h => h.Service is GameHeartBeatService && !h.Restart);
        Assert.NotNull(name);
    }

    [Fact]
    public void Envelopes_waiting_when_a_reconnect_starts_are_lost()
    {
        var (rig, clients) = Connected();
        rig.Tcp.GetBoxInfo();
        clients[0].Requests[0].OnReply(new JsonObject { ["data"] = new JsonArray(16, 14) });
        // Called before any frame has run, so the reply above is still waiting for delivery when
        // the connection is replaced.
        rig.Tcp.Reconnect();
        rig.Host.RunFrames(2);
        Assert.Empty(rig.Delivered);
        // A late reply on the superseded connection is not taken either.
        clients[0].Requests[0].OnReply(new JsonObject { ["data"] = new JsonArray(16, 14) });
        rig.Host.RunFrames(1);
        Assert.Empty(rig.Delivered);
    }

    [Fact]
    public void The_match_heartbeat_is_installed_with_restart_and_removed_at_the_end()
    {
        var (rig, clients) = Connected();
        rig.Tcp.OnMatchStart();
        rig.Tcp.OnMatchEnd();
        // Requires exactly two installs in this order. The second check compares the exact type,
        // as an "is" test would also accept a derived service.
        Assert.Collection(clients[0].HeartBeats,
            h => Assert.True(h.Service is GameHeartBeatService && h.Restart),
            h => Assert.True(h.Service.GetType() == typeof(HeartBeatService) && h.Restart));
    }
}
