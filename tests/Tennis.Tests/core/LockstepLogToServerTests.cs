/*
 * Follows UploadLog through its two outlets: the match log goes to the lobby server over the
 * logged-in connection, and the text log is posted to a loopback HTTP server. A first upload
 * before any match must send the text log alone. Then a match of two turns is recorded and
 * uploaded, and both arrivals are compared with what the manager holds.
 */
using GameServer;
using Tennis.Tests.ui;

namespace Tennis.Tests.core;

/// <summary>The match log sent without an HTTP upload: over the logged-in game-server connection, to the local server.</summary>
public sealed class LockstepLogToServerTests
{
    /// <summary>
    /// A request without a message gives null here, which compares as false.
    /// </summary>
    private static bool IsLogUpload(RecordedRequest r) => r.Message?.MessageType == MessageType.CUploadLockstepLog;

    [Fact]
    public void UploadLog_sends_the_match_log_on_the_room_route_and_posts_the_text_log_under_its_name()
    {
        using var lobby = new HeadlessLobby();
        using var compare = new LoopbackHttpServer();
        LogMgr mgr = App.LogMgr!;
        mgr.logServerUrl = "http://127.0.0.1";
        mgr.logServerPort = compare.Port;

        // Before any match there is no match log: only the text log goes.
        mgr.UploadLog();
        Assert.True(LoopbackHttpServer.Pump(lobby.Game.Host, () => !compare.Requests.IsEmpty), "no text log before a match");
        // The text log has already arrived, so this short wait only has to show that no match log
        // follows it.
        Assert.False(lobby.Server.WaitForRequest(IsLogUpload, TimeSpan.FromMilliseconds(300)));
        // Removes the first post, so that Assert.Single below sees the second upload alone.
        compare.Requests.Clear();

        mgr.StartLog(new uint[] { 7, 100001 }, 100001);
        foreach (uint turn in new uint[] { 3, 4 })
        {
            mgr.NewEntry(turn);
            // The stick value depends on the turn: turn 4 gives 400, the number checked on the
            // second input below.
            mgr.DebugPBJoyStick(100001, (int)turn * 100, -5, 1);
            mgr.DebugPBJoyStick(7, 0, (int)turn, 0);
            mgr.PushEntry();
        }
        mgr.Debug("turn 4 done").DebugEnd();
        mgr.UploadLog();

        Assert.True(lobby.Game.PumpUntil(() => lobby.Server.Requests.Any(IsLogUpload) && !compare.Requests.IsEmpty, HeadlessLobby.Limit), "no upload arrived");
        RecordedRequest sent = lobby.Server.Requests.Single(IsLogUpload);
        Assert.Equal(ServerRoutes.Room, sent.Route);
        CUploadLockstepLog log = sent.Message!.CUploadLockstepLog;
        // Protobuf messages compare by content, so this covers the whole log and not just the
        // fields picked out below.
        Assert.Equal(mgr.PbLog, log);
        Assert.Equal(new uint[] { 3, 4 }, log.Inputs.Select(i => i.TurnId));
        Assert.Equal((400, -5, 1u), (log.Inputs[1].PlayerInputs[0].JoystickX, log.Inputs[1].PlayerInputs[0].JoystickY, log.Inputs[1].PlayerInputs[0].JoystickTouchType));

        ReceivedRequest post = Assert.Single(compare.Requests);
        Assert.Equal("/filecompar/save", post.Target);
        // The record goes form-escaped, as the compare service reads it.
        string json = Uri.UnescapeDataString(System.Text.Encoding.ASCII.GetString(post.Body).Replace('+', ' '));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        string dmpInfo = doc.RootElement.GetProperty("dmpInfo").GetString()!;
        Assert.Equal(mgr.LogName, dmpInfo);
        // The name starts with the peer ids in the order given to StartLog.
        Assert.StartsWith("7_100001_", dmpInfo);
        Assert.Contains("turn 4 done", doc.RootElement.GetProperty("logInfo").GetString());
    }
}
