using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Engine;
using Engine.Json;
using Google.Protobuf;
using Tennis;

/// <summary>
/// The match-log manager under "Main": the lockstep log of the current match (inputs and state snapshots per
/// executed turn), its upload after an online match, and the names of the match's text logs.
/// </summary>
public class LogMgr : Component
{
    public const int LogServerPort = 8881;

    public const string UploadFailedText = "Send lockstep log failed!";
    public const string UploadSucceededText = "Send lockstep log success!";

    internal string outputPath = "";
    internal string logName = "";
    internal string fullVersion = "";
    internal string path = "";
    internal string logServerUrl = "";
    internal int logServerPort;
    internal string outputPath_Game = "";
    internal string logName_Game = "";
    internal string fullVersion_Game = "";
    internal StringBuilder logStringBuilder = new();
    internal CUploadLockstepLog? pbLog;
    internal LockstepInput? m_Input;
    internal LockstepState? m_State;

    /// <summary>Where the upload routine runs; the task runner, so that clearing all tasks stops it too.</summary>
    internal Func<Component?> UploadRunner = () => App.TaskMgr;

    /// <summary>The HTTP sender of the development upload.</summary>
    internal Func<HttpMgr?> Http = () => App.HttpMgr;

    /// <summary>The lockstep log of the current match; null before the first match.</summary>
    public CUploadLockstepLog? PbLog => pbLog;

    public string LogName => logName;

    public string LogName_Game => logName_Game;

    public string OutputPath => outputPath;

    public string LogPath => path;

    public override void Start()
    {
        path = Path.Combine(EngineEnv.PersistentDataPath, "Logs");
        Directory.CreateDirectory(path);
        logServerUrl = LogSettingsAsset.Current.logCompareUrl;
        logServerPort = LogServerPort;
        logStringBuilder = new StringBuilder();
    }

    /// <summary>Names the match's logs after the players and the local time, and starts an empty lockstep log.</summary>
    public void StartLog(IList<uint> peerIds, uint selfId)
    {
        var names = new StringBuilder();
        foreach (uint id in peerIds)
        {
            names.Append(id.ToString(CultureInfo.InvariantCulture)).Append('_');
        }
        DateTime local = Utils.UtcNow().ToLocalTime();
        fullVersion = names + local.ToString("yyyy-MM-dd_HH-mm", CultureInfo.InvariantCulture);
        fullVersion_Game = fullVersion + "_{0}";
        string self = selfId.ToString(CultureInfo.InvariantCulture);
        logName = fullVersion + "_" + self + ".log";
        logName_Game = fullVersion_Game + "_" + self + ".log";
        outputPath = Path.Combine(path, logName);
        outputPath_Game = Path.Combine(path, logName_Game);
        Log.Warning("logName = " + logName + ", logName_Game = " + logName_Game);
        pbLog = new CUploadLockstepLog();
    }

    /// <summary>Opens the entry of one turn; the producers below fill it and <see cref="PushEntry"/> keeps it.</summary>
    public void NewEntry(uint turnId)
    {
        m_Input = new LockstepInput { TurnId = turnId };
        m_State = new LockstepState
        {
            TurnId = turnId,
            Match = new LockstepMatchState(),
            Ball = new LockstepBallState(),
        };
    }

    /// <summary>True while a turn's entry is open, so producers with nothing to write into can skip their work.</summary>
    public bool HasOpenEntry => m_State != null;

    /// <summary>Appends the open entry to the log (when there is one) and closes it.</summary>
    public void PushEntry()
    {
        if (m_Input != null && m_State != null && pbLog != null)
        {
            pbLog.Inputs.Add(m_Input);
            pbLog.States.Add(m_State);
        }
        m_Input = null;
        m_State = null;
    }

    public void DebugPBJoyStick(uint peerId, int x, int y, uint touchType)
    {
        m_Input?.PlayerInputs.Add(new LockstepPlayerInput
        {
            PlayerId = peerId,
            JoystickX = x,
            JoystickY = y,
            JoystickTouchType = touchType,
        });
    }

    public void DebugPBBallSnap(int x, int y, int z)
    {
        if (m_State == null)
        {
            return;
        }
        m_State.Ball.X = x;
        m_State.Ball.Y = y;
        m_State.Ball.Z = z;
    }

    public void DebugPBCharacterSnap(uint peerId, int x, int z)
    {
        m_State?.Players.Add(new LockstepPlayerState { PlayerId = peerId, X = x, Z = z });
    }

    public void DebugPBMatchState(uint matchState)
    {
        if (m_State != null)
        {
            m_State.Match.MatchState = matchState;
        }
    }

    public void DebugPBScore(int gameScore, int pointScore)
    {
        if (m_State == null)
        {
            return;
        }
        m_State.Match.GameScores.Add(unchecked((uint)gameScore));
        m_State.Match.PointScores.Add(unchecked((uint)pointScore));
    }

    public void DebugPBInterval(uint gameTurnCount)
    {
        if (m_Input != null)
        {
            m_Input.Interval = gameTurnCount;
        }
    }

    /// <summary>
    /// Uploads the match's lockstep log to the game server; the state snapshots go only when the server reported
    /// that the two results did not match.
    /// </summary>
    public void UploadPbLog(uint port, string token, uint roomId, bool resultNotMatch)
    {
        if (pbLog == null)
        {
            return;
        }
        pbLog.RoomId = roomId;
        if (!resultNotMatch)
        {
            pbLog.States.Clear();
        }
        Component runner = UploadRunner() ?? this;
        runner.StartRoutine(UploadPbLogCo(pbLog, port, token ?? "", roomId));
    }

    private static IEnumerator UploadPbLogCo(CUploadLockstepLog log, uint port, string token, uint roomId)
    {
        if (log.Inputs.Count == 0)
        {
            yield return null;
            yield break;
        }
        const string field = "file";
        var sections = new List<MultipartFormSection>
        {
            new(field, log.ToByteArray(), field + ".dat", "application/octet-stream"),
        };
        string address = LogSettingsAsset.UploadScheme + "://" + Config.GetServerURL(ServerURLType.LOGIN_SERVER_URL)
            + ":" + port.ToString(CultureInfo.InvariantCulture)
            + "/client/lockstep/upload?roomId=" + roomId.ToString(CultureInfo.InvariantCulture);
        Log.Info("Send lockstep log: " + address);
        // The token is a credential: escaped in the query, and never part of a log line.
        string escaped = Uri.EscapeDataString(token);
        HttpRequest request = HttpRequest.Post(address + "&token=" + escaped, HttpMgr.BuildForm(sections));
        yield return request;

        Log.Info(Redact(request.Text, token, escaped));
        if (request.Error != null)
        {
            Log.Warning(UploadFailedText);
            Log.Warning(Redact(request.Error, token, escaped));
        }
        else if (!request.IsSuccessStatus)
        {
            Log.Warning(UploadFailedText);
            Log.Warning("HTTP status " + request.StatusCode.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Info(UploadSucceededText);
        }
    }

    private static string Redact(string line, string token, string escaped)
    {
        if (token.Length == 0)
        {
            return line;
        }
        return line.Replace(token, "***", StringComparison.Ordinal).Replace(escaped, "***", StringComparison.Ordinal);
    }

    /// <summary>Development builds: posts the text log of the game just ended to the log-compare service.</summary>
    public void UploadLog(uint gameCount)
    {
        if (!AppEnv.IsDebug)
        {
            return;
        }
        string dmpInfo = logName_Game.Replace("{0}", gameCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        PostLogInfo(dmpInfo, logStringBuilder.ToString());
    }

    /// <summary>Development builds: posts the match's text log under its own name; every build then sends the lockstep log to the game server.</summary>
    public void UploadLog()
    {
        if (AppEnv.IsDebug)
        {
            PostLogInfo(logName, logStringBuilder.ToString());
        }
        if (pbLog != null)
        {
            App.TcpMgr?.SendPBLog(pbLog);
        }
    }

    private void PostLogInfo(string dmpInfo, string logInfo)
    {
        string json = JsonRecords.ToJson(new LockStepLogInfo(dmpInfo, logInfo, fullVersion));
        Log.Warning("UploadLog " + dmpInfo);
        HttpMgr? http = Http();
        if (http == null)
        {
            return;
        }
        string url = logServerUrl + ":" + logServerPort.ToString(CultureInfo.InvariantCulture) + "/filecompar/save";
        http.StartRoutine(http.UploadTextCo(url, json, text => Log.Warning(text)));
    }

    /// <summary>Development builds: appends the message to the text log file and to the in-memory log.</summary>
    public LogMgr Debug(object message)
    {
        if (AppEnv.IsDebug)
        {
            Append(message?.ToString() ?? "");
        }
        return this;
    }

    public LogMgr DebugEnd()
    {
        if (AppEnv.IsDebug)
        {
            Append(Environment.NewLine);
        }
        return this;
    }

    private void Append(string text)
    {
        using (var writer = new StreamWriter(outputPath, append: true))
        {
            writer.Write(text);
        }
        logStringBuilder.Append(text);
    }

    /// <summary>The JSON record of one development text-log upload.</summary>
    public sealed class LockStepLogInfo
    {
        public string appName = "tennis-unknown";
        public string version = "0.0.0";
        public string date;
        public string fullVersion;
        public string device = "";
        public string dmpInfo;
        public string logInfo;

        public LockStepLogInfo(string dmpInfo, string logInfo, string fullVersion)
        {
            date = Utils.UtcNow().ToLocalTime().ToString("yyyy-MM-dd_HH-mm", CultureInfo.InvariantCulture);
            this.fullVersion = fullVersion ?? "";
            this.dmpInfo = dmpInfo ?? "";
            this.logInfo = logInfo ?? "";
        }
    }
}
