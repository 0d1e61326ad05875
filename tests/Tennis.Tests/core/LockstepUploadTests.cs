/*
 * Covers the HTTP upload of a match log through LogMgr.UploadPbLog, and the settings that choose
 * its scheme and address. MatchWithTurns records a small match; the tests then start the upload
 * and pump frames until Ended sees a success or failure line in the captured log. Loopback servers
 * supply the answers, so both the request that arrived and the lines that were logged can be
 * checked. Two further cases show what happens with an empty log and with no match at all.
 */
using Engine;

namespace Tennis.Tests.core;

public sealed class LockstepUploadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has its own rig and
    /// disposes it.
    /// </summary>
    private readonly LogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Records values derived from the turn number, so a mixed-up entry shows: turn 6 gives a stick
    /// X of 6 for player 1, a stick Y of -6 for player 2 and a ball Z of 60. Without turns it
    /// returns a started match with an empty log.
    /// </summary>
    private LogMgr MatchWithTurns(params uint[] turns)
    {
        LogMgr mgr = _rig.NewLogMgr();
        mgr.StartLog(new uint[] { 1, 2 }, 1);
        foreach (uint turn in turns)
        {
            mgr.NewEntry(turn);
            mgr.DebugPBJoyStick(1, (int)turn, 0, 0);
            mgr.DebugPBJoyStick(2, 0, -(int)turn, 1);
            mgr.DebugPBBallSnap(0, 10000, (int)turn * 10);
            mgr.DebugPBMatchState(2);
            mgr.PushEntry();
        }
        return mgr;
    }

    /// <summary>
    /// Either outcome stops the pump, so the assertions after it decide whether it was the expected
    /// one.
    /// </summary>
    private bool Ended() => _rig.Logs.Lines.Any(l => l.Text is LogMgr.UploadSucceededText or LogMgr.UploadFailedText);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void The_log_goes_as_one_file_part_with_states_only_after_a_mismatch(bool resultNotMatch, int states)
    {
        using var server = new LoopbackHttpServer(200, "{\"code\":0}");
        // The port for this upload is the first argument of UploadPbLog, so the value given here
        // is not where the request arrives.
        LogRig.UseServers(1);
        LogMgr mgr = MatchWithTurns(5, 6, 7);

        mgr.UploadPbLog((uint)server.Port, "tok", 42, resultNotMatch);

        Assert.True(LoopbackHttpServer.Pump(_rig.Host, Ended));
        Assert.Contains(LogMgr.UploadSucceededText, _rig.Logs.Of(LogType.Log));
        Assert.Contains("{\"code\":0}", _rig.Logs.Of(LogType.Log));
        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/client/lockstep/upload?roomId=42&token=tok", request.Target);
        Assert.StartsWith("multipart/form-data", request.Header("Content-Type"));
        MultipartPart part = Assert.Single(MultipartBody.Parse(request.Header("Content-Type"), request.Body));
        string disposition = part.Headers["Content-Disposition"];
        Assert.Contains("name=file", disposition);
        Assert.Contains("filename=file.dat", disposition);
        Assert.Equal("application/octet-stream", part.Headers["Content-Type"]);

        // Parsing the received bytes checks what was really sent, not what the manager still
        // holds.
        CUploadLockstepLog sent = CUploadLockstepLog.Parser.ParseFrom(part.Content);
        Assert.Equal(42u, sent.RoomId);
        Assert.Equal(new uint[] { 5, 6, 7 }, sent.Inputs.Select(i => i.TurnId));
        Assert.Equal(states, sent.States.Count);
        // Without a mismatch there are no states and the loop does not run. With one, state i must
        // belong to input i: turn 5 has a ball Z of 50.
        for (int i = 0; i < sent.States.Count; i++)
        {
            Assert.Equal(sent.Inputs[i].TurnId, sent.States[i].TurnId);
            Assert.Equal((int)sent.Inputs[i].TurnId * 10, sent.States[i].Ball.Z);
        }
    }

    [Fact]
    public void The_token_is_escaped_in_the_query_and_absent_from_every_log_line()
    {
        // Holds characters with a meaning of their own in an address: a raw & would start another
        // parameter, and a raw # would cut off the rest.
        const string token = "a b&c=d/+%?#";
        string escaped = Uri.EscapeDataString(token);
        // A server that echoes the token must not bring it into the log either.
        using var server = new LoopbackHttpServer(500, "bad token " + token + " / " + escaped);
        LogRig.UseServers(1);
        LogMgr mgr = MatchWithTurns(1);

        mgr.UploadPbLog((uint)server.Port, token, 9, false);

        Assert.True(LoopbackHttpServer.Pump(_rig.Host, Ended));
        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("/client/lockstep/upload?roomId=9&token=" + escaped, request.Target);
        // The logged address stops after the room id, while the one requested goes on with the
        // token.
        Assert.Contains(_rig.Logs.Lines, l => l.Text == "Send lockstep log: http://127.0.0.1:" + server.Port + "/client/lockstep/upload?roomId=9");
        // Answer bodies are logged, so the echoed token is looked for both raw and escaped, along
        // with the parameter name.
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Text.Contains(token, StringComparison.Ordinal) || l.Text.Contains(escaped, StringComparison.Ordinal)
            || l.Text.Contains("token=", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_status_is_a_failed_upload()
    {
        using var server = new LoopbackHttpServer(503, "busy");
        LogRig.UseServers(1);
        LogMgr mgr = MatchWithTurns(1, 2);

        mgr.UploadPbLog((uint)server.Port, "t", 3, false);

        Assert.True(LoopbackHttpServer.Pump(_rig.Host, Ended));
        // The order matters: the failure text comes first and the reason right after it. The
        // answer's body goes to the plain log instead.
        Assert.Equal(new[] { LogMgr.UploadFailedText, "HTTP status 503" }, _rig.Logs.Of(LogType.Warning).TakeLast(2));
        Assert.DoesNotContain(LogMgr.UploadSucceededText, _rig.Logs.Of(LogType.Log));
        Assert.Contains("busy", _rig.Logs.Of(LogType.Log));
    }

    [Fact]
    public void No_answer_at_all_is_a_failed_upload_and_only_logged()
    {
        LogRig.UseServers(1);
        LogMgr mgr = MatchWithTurns(1);

        // Nothing answers on this port, so the upload ends without any HTTP status.
        mgr.UploadPbLog((uint)LoopbackHttpServer.ClosedPort(), "t", 3, false);

        Assert.True(LoopbackHttpServer.Pump(_rig.Host, Ended));
        string[] warnings = _rig.Logs.Of(LogType.Warning).ToArray();
        Assert.Equal(LogMgr.UploadFailedText, warnings[^2]);
        // A reason must follow the failure text, but its wording is left open.
        Assert.NotEmpty(warnings[^1]);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_log_without_entries_sends_nothing()
    {
        using var server = new LoopbackHttpServer();
        LogRig.UseServers(1);
        LogMgr mgr = MatchWithTurns();

        mgr.UploadPbLog((uint)server.Port, "t", 3, true);
        // The routine starts even for an empty log, so this count must be read before any frame
        // runs; two frames later it has ended without a request.
        Assert.Equal(1, _rig.Host.RunningRoutineCount);
        _rig.Host.RunFrames(2);

        Assert.Equal(0, _rig.Host.RunningRoutineCount);
        Assert.Empty(server.Requests);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Text.StartsWith("Send lockstep log", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_match_there_is_no_upload()
    {
        LogMgr mgr = _rig.NewLogMgr();
        mgr.UploadPbLog(1, "t", 3, true);
        // Unlike the empty log above, a manager without StartLog has no log at all and does not
        // even start a routine.
        Assert.Equal(0, _rig.Host.RunningRoutineCount);
        Assert.Null(mgr.PbLog);
    }

    [Theory]
    [InlineData("http", "http")]
    [InlineData("HTTPS", "https")]
    [InlineData(" https ", "https")]
    [InlineData("ftp", "http")]
    [InlineData("", "http")]
    public void The_upload_scheme_is_a_setting_that_falls_back_to_http(string setting, string scheme)
    {
        var asset = new LogSettingsAsset();
        asset.debug.lockstepUploadScheme = setting;
        LogSettingsAsset.OverrideForTests(asset);
        // The setting is trimmed and its case ignored, so " https " and "HTTPS" both give https;
        // "ftp" and the empty text fall back to http.
        Assert.Equal(scheme, LogSettingsAsset.UploadScheme);
    }

    [Fact]
    public void The_shipped_settings_point_development_builds_at_loopback_over_http()
    {
        // Null removes the override, so the settings read below are the shipped ones.
        LogSettingsAsset.OverrideForTests(null);
        Assert.Equal("http://127.0.0.1", LogSettingsAsset.Current.logCompareUrl);
        Assert.Equal("http", LogSettingsAsset.UploadScheme);
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Text.StartsWith("LogSettings:", StringComparison.Ordinal));
    }
}
