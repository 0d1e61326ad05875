/*
 * Tests LogMgr as the recorder of a match: the names it derives, the turn entries it collects and
 * the development upload of its text log. StartLog must come first, as it sets the names and
 * creates an empty PbLog. After that NewEntry opens a turn, the DebugPB calls fill it and
 * PushEntry adds its input and state to the log. The upload tests read the request from a loopback
 * server and the log lines captured by the rig.
 */
using System.Text.Json;
using Engine;

namespace Tennis.Tests.core;

public sealed class LogMgrTests : IDisposable
{
    private readonly LogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(new uint[] { 3, 7 }, 7u, "3_7_2024-03-05_14-09", "3_7_2024-03-05_14-09_7.log", "3_7_2024-03-05_14-09_{0}_7.log")]
    [InlineData(new uint[] { 1, 2 }, 2u, "1_2_2024-03-05_14-09", "1_2_2024-03-05_14-09_2.log", "1_2_2024-03-05_14-09_{0}_2.log")]
    [InlineData(new uint[] { 12 }, 12u, "12_2024-03-05_14-09", "12_2024-03-05_14-09_12.log", "12_2024-03-05_14-09_{0}_12.log")]
    public void Log_names_come_from_the_peers_the_local_time_and_the_own_id(uint[] peers, uint self, string fullVersion, string logName, string gamePattern)
    {
        // The 59 seconds do not appear in any name: the time is cut to the minute, 14-09.
        LogRig.SetLocalNow(new DateTime(2024, 3, 5, 14, 9, 59));
        LogMgr mgr = _rig.NewLogMgr();

        mgr.StartLog(peers, self);

        Assert.Equal(fullVersion, mgr.fullVersion);
        Assert.Equal(logName, mgr.LogName);
        // The names build on each other. Peers 3 and 7 and the time give fullVersion; LogName adds
        // the own id, "_7.log"; the game pattern keeps {0} before that id for the number passed to
        // UploadLog.
        Assert.Equal(gamePattern, mgr.LogName_Game);
        Assert.Equal(Path.Combine(_rig.Game.DataDir, "Logs", logName), mgr.OutputPath);
        Assert.True(Directory.Exists(Path.Combine(_rig.Game.DataDir, "Logs")));
        Assert.Contains("logName = " + logName + ", logName_Game = " + gamePattern, _rig.Logs.Of(LogType.Warning));
        Assert.NotNull(mgr.PbLog);
        Assert.Empty(mgr.PbLog!.Inputs);
        // StartLog creates the folder but not yet the file.
        Assert.False(File.Exists(mgr.OutputPath));
    }

    [Fact]
    public void A_late_evening_time_uses_the_24_hour_clock()
    {
        LogRig.SetLocalNow(new DateTime(2025, 12, 31, 23, 5, 0));
        LogMgr mgr = _rig.NewLogMgr();
        mgr.StartLog(new uint[] { 1, 2 }, 1);
        Assert.Equal("1_2_2025-12-31_23-05_1.log", mgr.LogName);
    }

    [Fact]
    public void Producers_record_only_between_NewEntry_and_PushEntry()
    {
        LogMgr mgr = _rig.NewLogMgr();
        mgr.StartLog(new uint[] { 1, 2 }, 1);

        // No entry open: nothing is kept.
        mgr.DebugPBJoyStick(1, 5, 6, 1);
        mgr.DebugPBBallSnap(1, 2, 3);
        mgr.DebugPBCharacterSnap(1, 4, 5);
        mgr.DebugPBMatchState(3);
        mgr.DebugPBScore(1, 2);
        // With no entry open a push adds nothing, not even an empty turn.
        mgr.PushEntry();
        Assert.Empty(mgr.PbLog!.Inputs);

        // Opens the input and the state of the turn together; both carry turn 7 below.
        mgr.NewEntry(7);
        mgr.DebugPBJoyStick(1, -2500, 10000, 2);
        mgr.DebugPBJoyStick(2, 0, 0, 0);
        mgr.DebugPBBallSnap(-12, 3400, 56789);
        mgr.DebugPBCharacterSnap(1, 100, -119000);
        mgr.DebugPBCharacterSnap(2, -100, 119000);
        mgr.DebugPBMatchState(4);
        // Each call adds one score pair, games first and then points, so (3, 2) and (1, 0) become
        // the lists 3, 1 and 2, 0.
        mgr.DebugPBScore(3, 2);
        mgr.DebugPBScore(1, 0);
        mgr.PushEntry();

        // Closed again after the push.
        mgr.DebugPBJoyStick(1, 1, 1, 1);
        // A second push must not add the finished entry again, which the Assert.Single calls below
        // confirm.
        mgr.PushEntry();

        LockstepInput input = Assert.Single(mgr.PbLog.Inputs);
        LockstepState state = Assert.Single(mgr.PbLog.States);
        Assert.Equal(7u, input.TurnId);
        Assert.Equal(0u, input.Interval);
        // Players stay in the order of the calls, and negative values keep their sign.
        Assert.Equal(new[] { (1u, -2500, 10000, 2u), (2u, 0, 0, 0u) },
            input.PlayerInputs.Select(p => (p.PlayerId, p.JoystickX, p.JoystickY, p.JoystickTouchType)));
        Assert.Equal(7u, state.TurnId);
        Assert.Equal((-12, 3400, 56789), (state.Ball.X, state.Ball.Y, state.Ball.Z));
        Assert.Equal(new[] { (1u, 100, -119000), (2u, -100, 119000) }, state.Players.Select(p => (p.PlayerId, p.X, p.Z)));
        Assert.Equal(4u, state.Match.MatchState);
        Assert.Equal(new uint[] { 3, 1 }, state.Match.GameScores);
        Assert.Equal(new uint[] { 2, 0 }, state.Match.PointScores);
    }

    [Fact]
    public void A_new_match_starts_an_empty_log()
    {
        LogMgr mgr = _rig.NewLogMgr();
        mgr.StartLog(new uint[] { 1, 2 }, 1);
        mgr.NewEntry(1);
        mgr.PushEntry();
        CUploadLockstepLog first = mgr.PbLog!;
        mgr.StartLog(new uint[] { 1, 3 }, 1);
        Assert.NotSame(first, mgr.PbLog);
        Assert.Empty(mgr.PbLog!.Inputs);
        // StartLog replaces the log object and does not clear it, so a reference taken earlier
        // keeps its turns.
        Assert.Single(first.Inputs);
    }

    [Fact]
    public void The_development_upload_posts_the_game_s_log_name_with_empty_log_text()
    {
        using var server = new LoopbackHttpServer(200, "saved");
        var asset = new LogSettingsAsset();
        asset.debug.logCompareUrl = "http://127.0.0.1";
        // The override is in place before the manager is created, because logServerUrl is filled
        // from logCompareUrl.
        LogSettingsAsset.OverrideForTests(asset);
        LogRig.SetLocalNow(new DateTime(2024, 3, 5, 14, 9, 0));
        LogMgr mgr = _rig.NewLogMgr();
        var http = new GameObject("HttpMgr").AddComponent<HttpMgr>();
        // The manager gets its HTTP component through this function, so the upload runs on the one
        // made here.
        mgr.Http = () => http;
        mgr.StartLog(new uint[] { 3, 7 }, 7);
        Assert.Equal("http://127.0.0.1", mgr.logServerUrl);
        Assert.Equal(8881, mgr.logServerPort);
        // Nothing may listen on 8881 here: the test server's port stands in for it.
        mgr.logServerPort = server.Port;

        mgr.UploadLog(2);

        // The argument 2 has taken the place of {0} in the game pattern.
        Assert.Contains("UploadLog 3_7_2024-03-05_14-09_2_7.log", _rig.Logs.Of(LogType.Warning));
        // The server's answer is logged as a warning, so seeing "saved" means the whole exchange
        // is over.
        Assert.True(LoopbackHttpServer.Pump(_rig.Host, () => _rig.Logs.Of(LogType.Warning).Contains("saved")));
        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/filecompar/save", request.Target);
        Assert.Equal("application/json", request.Header("Content-Type"));
        // The plus signs are turned into spaces before unescaping; the other way round, an escaped
        // plus in the text would become a space as well.
        string json = Uri.UnescapeDataString(System.Text.Encoding.ASCII.GetString(request.Body).Replace('+', ' '));
        Assert.Equal(
            "{\"appName\":\"tennis-unknown\",\"version\":\"0.0.0\",\"date\":\"2024-03-05_14-09\",\"fullVersion\":\"3_7_2024-03-05_14-09\","
            + "\"device\":\"\",\"dmpInfo\":\"3_7_2024-03-05_14-09_2_7.log\",\"logInfo\":\"\"}", json);
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal(7, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Release_builds_post_no_development_log()
    {
        LogMgr mgr = _rig.NewLogMgr();
        mgr.StartLog(new uint[] { 1, 2 }, 1);
        // Switched off after StartLog, which shows that the build type is looked at when uploading
        // and not when the match starts.
        AppEnv.IsDebug = false;
        mgr.UploadLog(1);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Text.StartsWith("UploadLog", StringComparison.Ordinal));
    }
}
