#if DEBUG
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Net.PomeloClient;
using Engine.Net.Udp;
using Engine.UI;
using EventKit;
using Google.Protobuf;

namespace Tennis;

/// <summary>
/// The console's stand-alone test client: its own game-server connection and its own UDP socket, a login under a
/// made-up device id, matchmaking, the rendezvous datagram and hole punching, then a match started with the result.
/// The connection and matchmaking state outlive the window; the punching belongs to the window. The match runs on
/// the socket that punched through: the UDP manager takes it over at the start, never while a match is on.
/// </summary>
public partial class UIPopupDebugWindow
{
    public const float RendezvousResendSeconds = 0.2f;
    public const float PunchSeconds = 3f;
    public const string MatchingText = "Matching";

    // Class-wide: a reopened console shows the test account's matchmaking again and goes on with its rendezvous.
    internal static IPomeloClient? pc;
    internal static bool isLogin;
    internal static uint m_SelfId;
    internal static bool isMatching;
    internal static uint s_roomId;
    internal static string s_peerInfo = "";
    internal static byte[]? m_RendezvousData;
    internal static string m_RendezvousIp = "";
    internal static uint m_RendezvousPort;
    internal static bool m_Rendezvousing;
    internal static string s_token = "";

    /// <summary>Makes the test connection; the real client unless a test replaces it.</summary>
    internal static Func<IPomeloClient> CreateClient = () => new PomeloClient();

    public float m_Timer;
    public bool m_TryingP2P;
    public uint m_PeerId;
    public string m_PublicIP = "";
    public uint m_PublicPort;
    public string m_PrivateIP = "";
    public uint m_PrivatePort;
    public byte[] m_SynData = Array.Empty<byte>();
    public byte[] m_AckData = Array.Empty<byte>();
    public IUdpSocket? m_UdpClient;
    public IPEndPoint? m_AnyIP;
    public bool startGame;
    private readonly byte[] _receiveBuffer = new byte[2048];
    public MatchLogicFSMStartPara? startGamePara;

    /// <summary>Back to the state before the console was first used.</summary>
    internal static void ResetTestClient()
    {
        pc = null;
        isLogin = false;
        m_SelfId = 0;
        isMatching = false;
        s_roomId = 0;
        s_peerInfo = "";
        m_RendezvousData = null;
        m_RendezvousIp = "";
        m_RendezvousPort = 0;
        m_Rendezvousing = false;
        s_token = "";
        CreateClient = () => new PomeloClient();
    }

    /// <summary>A device id nobody can guess from another one.</summary>
    public static string NewDeviceId() => "devtest_" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    private void InitTestClient()
    {
        if (match != null)
        {
            match.Interactable = false;
        }
        // A socket of its own: the UDP manager's socket may be carrying a match.
        m_UdpClient = (App.UdpSocketMgr?.Network ?? SystemUdpNetwork.Instance).Open();
        m_SynData = Encoding.ASCII.GetBytes("syn");
        m_AckData = Encoding.ASCII.GetBytes("ack");
    }

    private void ReleaseTestClient()
    {
        m_UdpClient?.Dispose();
        m_UdpClient = null;
        m_TryingP2P = false;
    }

    private void ShowTestClientEndpoint()
    {
        if (url != null)
        {
            url.Text = Config.GetServerURL(ServerURLType.LOGIN_SERVER_URL);
        }
        if (port != null)
        {
            port.Text = (App.GameServerPortOverride ?? Config.GetServerPort(ServerPortType.LOGIN_SERVER_PORT)).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnConnectClicked()
    {
        string host = url?.Text ?? "";
        int portNumber = int.Parse(port?.Text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        IPomeloClient client = CreateClient();
        pc = client;
        client.NetWorkStateChangedEvent += state => Log.Info("test client state " + state);
        client.InitClient(host, portNumber, () => client.Connect(null, data =>
        {
            Log.Info("on data back " + data.ToJsonString());
            var login = new Message { MessageType = MessageType.CLogin, CLogin = new CLogin { DeviceId = NewDeviceId() } };
            client.Request(ServerRoutes.Connector, TcpMgr.Serialize(login), ret => OnLoginRet(client, ret));
        }));
    }

    internal static void OnLoginRet(IPomeloClient client, JsonObject ret)
    {
        Message? msg = TcpMgr.Deserialize(ret);
        if (msg != null && msg.Errno == 0 && msg.SLogin != null)
        {
            m_SelfId = msg.SLogin.Player?.Pid ?? 0;
            // The rendezvous endpoint and the token come with the login, as the session's do.
            m_RendezvousIp = msg.SLogin.ServerInfo?.UdpIp ?? "";
            m_RendezvousPort = msg.SLogin.ServerInfo?.UdpPort ?? 0;
            s_token = msg.SLogin.Token ?? "";
            isLogin = true;
        }
        client.On(ServerRoutes.PushEvent, OnProtocol);
        LogMessage("test client login", msg);
    }

    public void OnMatchClicked()
    {
        IPomeloClient? client = pc;
        if (client == null)
        {
            return;
        }
        if (isMatching)
        {
            var cancel = new Message { MessageType = MessageType.CCancelMatch, CCancelMatch = new CCancelMatch() };
            client.Request(ServerRoutes.Matching, TcpMgr.Serialize(cancel), OnCancelMatchRet);
            return;
        }
        var req = new Message { MessageType = MessageType.CMatch, CMatch = new CMatch() };
        client.Request(ServerRoutes.Matching, TcpMgr.Serialize(req), OnMatchRet);
    }

    internal static void OnMatchRet(JsonObject ret)
    {
        Message? msg = TcpMgr.Deserialize(ret);
        if (msg != null && msg.Errno is 0 or 201)
        {
            isMatching = true;
        }
        LogMessage("test client match", msg);
    }

    internal static void OnCancelMatchRet(JsonObject ret)
    {
        Message? msg = TcpMgr.Deserialize(ret);
        if (msg != null && msg.Errno == 0)
        {
            isMatching = false;
        }
        LogMessage("test client cancel match", msg);
    }

    internal static void OnProtocol(JsonObject ret)
    {
        Message? msg = TcpMgr.Deserialize(ret);
        LogMessage("test client push", msg);
        if (msg == null)
        {
            return;
        }
        // Pushes arrive on the connection's thread; the window's state is the frame thread's.
        if (msg.MessageType == MessageType.PGameStart && msg.PGameStart != null)
        {
            Post(() => OnGameStart(msg.PGameStart));
        }
        else if (msg.MessageType == MessageType.SRendezvous && msg.SRendezvous != null)
        {
            Post(() => (App.UIWindowManager?.GetWindowByID(EWindowID.EWindowPopupDebug) as UIPopupDebugWindow)?.OnRendezvousSuccess(msg.SRendezvous));
        }
    }

    private static void Post(Action action)
    {
        if (App.TaskMgr is { } tasks)
        {
            tasks.AddMainThreadTasks(action);
        }
        else
        {
            action();
        }
    }

    internal static void OnGameStart(PGameStart start)
    {
        s_roomId = start.RoomId;
        m_Rendezvousing = true;
        App.SetRandomSeed((int)start.RandomSeed);
        var window = App.UIWindowManager?.GetWindowByID(EWindowID.EWindowPopupDebug) as UIPopupDebugWindow;
        var msg = new Message
        {
            MessageType = MessageType.CRendezvous,
            CRendezvous = new CRendezvous
            {
                Token = s_token,
                LocalIp = (pc?.LocalEndPoint?.Address ?? IPAddress.Loopback).ToString(),
                LocalPort = (uint)(window?.m_UdpClient?.LocalPort ?? 0),
            },
        };
        LogMessage("test client rendezvous", msg);
        m_RendezvousData = msg.ToByteArray();
    }

    public void OnRendezvousSuccess(SRendezvous answer)
    {
        m_Rendezvousing = false;
        m_TryingP2P = true;
        // The rendezvous loop shares the timer: without the reset its leftover would cut the punching short.
        m_Timer = 0f;
        foreach (Peer peer in answer.Peers)
        {
            if (peer.Pid != m_SelfId)
            {
                m_PeerId = peer.Pid;
                m_PublicIP = peer.Ip;
                m_PublicPort = peer.Port;
                m_PrivateIP = peer.LocalIp;
                m_PrivatePort = peer.LocalPort;
            }
        }
    }

    /// <summary>One frame of the test client: the texts, the rendezvous resend, the punching, the match start.</summary>
    public void UpdateTestClient(float deltaTime)
    {
        // A result of this frame's punching starts the match on the next frame.
        bool startNow = startGame;
        if (isLogin && match != null && !match.Interactable)
        {
            match.Interactable = true;
        }
        SetText(matchingStatus, isMatching ? MatchingText : "");
        if (s_roomId != 0)
        {
            SetText(roomId, "Room " + s_roomId.ToString(CultureInfo.InvariantCulture));
        }
        if (s_peerInfo.Length > 0)
        {
            SetText(peerInfo, s_peerInfo);
        }
        if (m_Rendezvousing)
        {
            m_Timer += deltaTime;
            if (m_Timer > RendezvousResendSeconds)
            {
                SendDatagram(m_RendezvousData ?? Array.Empty<byte>(), m_RendezvousIp, m_RendezvousPort);
                m_Timer = 0f;
            }
        }
        if (m_TryingP2P)
        {
            m_Timer += deltaTime;
            if (m_Timer > PunchSeconds)
            {
                OnTryP2PResult(false, false);
                m_Timer = 0f;
            }
            else if (SendDatagram(m_SynData, m_PublicIP, m_PublicPort) && SendDatagram(m_SynData, m_PrivateIP, m_PrivatePort))
            {
                ReadSocket();
            }
        }
        if (startNow && startGamePara != null)
        {
            startGame = false;
            StartTestMatch(startGamePara);
        }
    }

    /// <summary>True while a match, or the session's own way into one, may be using the UDP manager's socket.</summary>
    public static bool MatchInProgress() =>
        Match.Current != null || App.GameMgr?.GameState is EGameState.Matching or EGameState.InMatch;

    private void StartTestMatch(MatchLogicFSMStartPara para)
    {
        UdpSocket.UdpSocketMgr? udp = App.UdpSocketMgr;
        if (udp == null || m_UdpClient == null || MatchInProgress())
        {
            Log.Warning("test client match not started: a match is in progress");
            return;
        }
        // The opponent knows this socket's address (and the relay forwards to it): the match has to run on it.
        udp.UseSocket(m_UdpClient);
        m_UdpClient = null;
        UseFallbackTournament();
        // As every match start does: the UI camera stops covering the court.
        App.UIWindowManager?.SetCameraCullingMaskGame();
        Match.MatchType = E_MatchType.NORMAL;
        Match.Instance.Init(para);
        Hide();
        App.EventMgr?.Post(EventId.AvatarActive, false);
    }

    private bool SendDatagram(byte[] data, string ip, uint toPort)
    {
        try
        {
            m_UdpClient?.Send(data, ip, (int)toPort);
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or ObjectDisposedException)
        {
            Log.Warning("test client send to " + ip + ":" + toPort.ToString(CultureInfo.InvariantCulture) + " failed: " + ex.Message);
            return false;
        }
    }

    /// <summary>Answers the opponent's probes from its two endpoints; its "ack" ends the punching.</summary>
    public void ReadSocket()
    {
        IUdpSocket? socket = m_UdpClient;
        try
        {
            while (socket != null && socket.HasDatagram)
            {
                int n = socket.Receive(_receiveBuffer, out IPEndPoint from);
                m_AnyIP = from;
                if (n == 0)
                {
                    continue;
                }
                if (!m_TryingP2P)
                {
                    return;
                }
                string text = Encoding.ASCII.GetString(_receiveBuffer, 0, n);
                bool fromPublic = Same(from, m_PublicIP, m_PublicPort);
                bool fromPrivate = Same(from, m_PrivateIP, m_PrivatePort);
                if (text == "syn" && fromPublic)
                {
                    SendDatagram(m_AckData, m_PublicIP, m_PublicPort);
                }
                else if (text == "syn" && fromPrivate)
                {
                    SendDatagram(m_AckData, m_PrivateIP, m_PrivatePort);
                }
                else if (text == "ack" && (fromPublic || fromPrivate))
                {
                    OnTryP2PResult(true, fromPublic);
                }
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            Log.Warning("test client receive failed: " + ex.Message);
        }
    }

    private static bool Same(IPEndPoint from, string ip, uint endpointPort) =>
        from.Port == (int)endpointPort && from.Address.ToString() == ip;

    /// <summary>Ends the punching: the opponent's public or private endpoint when one answered, else the rendezvous relay.</summary>
    public void OnTryP2PResult(bool direct, bool isPublic)
    {
        m_TryingP2P = false;
        (string ip, uint toPort) = !direct ? (m_RendezvousIp, m_RendezvousPort) : isPublic ? (m_PublicIP, m_PublicPort) : (m_PrivateIP, m_PrivatePort);
        startGamePara = new MatchLogicFSMStartPara(false, m_SelfId, m_PeerId, ip, (int)toPort, 16, 0);
        startGame = true;
    }

    private static void LogMessage(string what, Message? msg) =>
        Log.Info(what + " " + (msg == null ? "(none)" : MessageCodec.ToLogText(msg)));

    private static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value)
        {
            text.Text = value;
        }
    }
}
#endif
