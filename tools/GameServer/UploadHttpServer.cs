/*
 * Listens on loopback and answers small HTTP posts with hand-written parsing. AcceptLoop gives
 * each connection its own thread running Serve, which calls Handle for a status and text, writes
 * the one response and closes. Handle reads the head with ReadHead, completes the body and then
 * routes by path. An upload goes on through ParseQuery and MultipartFile to the callback, whose
 * verdict becomes 200 or 403. Request threads share just the counter and the callback, so the
 * callback may run on several threads at once.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace GameServer;

/// <summary>
/// The local server's plain-HTTP side on 127.0.0.1: the match-log upload, and the development log-compare and
/// statistics posts, which are only acknowledged. One request per connection.
/// </summary>
public sealed class UploadHttpServer : IDisposable
{
    public const string UploadPath = "/client/lockstep/upload";
    public const string LogComparePath = "/filecompar/save";
    public const string StatisticsPath = "/SkerryStatistic/logactions";

    /// <summary>Larger bodies are refused before they are read.</summary>
    public const int MaxBody = 16 * 1024 * 1024;

    private readonly TcpListener _listener;
    private readonly Func<uint, string, byte[], bool> _onUpload;
    private volatile bool _stopped;
    private int _acknowledged;

    /// <param name="onUpload">Takes room id, token and the "file" part; false when the token has no part in that room.</param>
    public UploadHttpServer(int port, Func<uint, string, byte[], bool> onUpload)
    {
        // Assigned before the accept thread starts, because a request can reach it immediately.
        _onUpload = onUpload;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        new Thread(AcceptLoop) { IsBackground = true, Name = "GameServerHttp" }.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Log-compare and statistics posts answered.</summary>
    public int Acknowledged => Volatile.Read(ref _acknowledged);

    public void Dispose()
    {
        _stopped = true;
        // Makes the blocked accept throw, which ends AcceptLoop. Requests already being served run
        // on in their own threads.
        _listener.Stop();
    }

    private void AcceptLoop()
    {
        while (!_stopped)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // A client that sends slowly holds up its own thread and not the accepting of others.
            new Thread(() => Serve(client)) { IsBackground = true, Name = "GameServerHttpRequest" }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                // After 5 seconds without data a read throws IOException; the catch below swallows
                // it and the connection closes without an answer.
                client.ReceiveTimeout = 5000;
                NetworkStream stream = client.GetStream();
                (int status, string text) = Handle(stream);
                // Encoded before the head is built, since Content-Length counts bytes and not
                // characters.
                byte[] body = Encoding.UTF8.GetBytes(text);
                string head = "HTTP/1.1 " + status + " " + (status == 200 ? "OK" : "Error") + "\r\nContent-Type: text/plain\r\nContent-Length: "
                    + body.Length + "\r\nConnection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Write(body);
            }
            catch (Exception ex) when (ex is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private (int status, string text) Handle(NetworkStream stream)
    {
        // Reads come in chunks, so the start of the body may arrive with the head; rest holds
        // those bytes.
        string? headText = ReadHead(stream, out byte[] rest);
        if (headText == null)
        {
            return (400, "bad request");
        }
        string[] lines = headText.Split("\r\n");
        string[] first = lines[0].Split(' ');
        if (first.Length < 2)
        {
            return (400, "bad request");
        }
        // HTTP header names ignore case. A repeated header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        // A missing, unreadable or negative length is taken as an empty body.
        if (!headers.TryGetValue("Content-Length", out string? lengthText) || !int.TryParse(lengthText, out int length) || length < 0)
        {
            length = 0;
        }
        // Must stay ahead of the allocation below, or a large claimed length would reserve that
        // much memory.
        if (length > MaxBody)
        {
            return (413, "too large");
        }
        byte[] body = new byte[length];
        // With a length of 1000 and 300 bytes already in rest, the loop starts at 300. Bytes
        // beyond the length are ignored.
        int have = Math.Min(rest.Length, length);
        Array.Copy(rest, body, have);
        while (have < length)
        {
            int n = stream.Read(body, have, length - have);
            // Zero means the client closed its side before sending all it announced.
            if (n == 0)
            {
                return (400, "short body");
            }
            have += n;
        }
        string target = first[1];
        // "/client/lockstep/upload?roomId=7&token=ab" gives the upload path and the query
        // "roomId=7&token=ab".
        int q = target.IndexOf('?', StringComparison.Ordinal);
        string path = q < 0 ? target : target[..q];
        string query = q < 0 ? "" : target[(q + 1)..];
        if (first[0] != "POST")
        {
            return (405, "POST only");
        }
        switch (path)
        {
            case LogComparePath:
            case StatisticsPath:
                // The body has been read by now but is not looked at. Interlocked, because several
                // request threads may count at once.
                Interlocked.Increment(ref _acknowledged);
                return (200, "ok");
            case UploadPath:
                return Upload(query, headers, body);
            default:
                return (404, "not found");
        }
    }

    private (int status, string text) Upload(string query, Dictionary<string, string> headers, byte[] body)
    {
        Dictionary<string, string> args = ParseQuery(query);
        // A room id that is negative or no number fails here, before the body is searched.
        if (!args.TryGetValue("roomId", out string? roomText) || !uint.TryParse(roomText, out uint roomId)
            || !args.TryGetValue("token", out string? token) || token.Length == 0)
        {
            return (400, "roomId and token wanted");
        }
        headers.TryGetValue("Content-Type", out string? contentType);
        byte[]? file = MultipartFile(contentType ?? "", body, "file");
        if (file == null)
        {
            return (400, "no file part");
        }
        if (!_onUpload(roomId, token, file))
        {
            return (403, "token has no part in that room");
        }
        return (200, "ok");
    }

    private static Dictionary<string, string> ParseQuery(string query)
    {
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first '=', so a value may contain more of them: "token=a%2Fb=" gives
            // "a/b=". Pairs without a name or without '=' are skipped, a repeated name keeps its
            // last value, and '+' stays a plus.
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                args[Uri.UnescapeDataString(pair[..eq])] = Uri.UnescapeDataString(pair[(eq + 1)..]);
            }
        }
        return args;
    }

    private static string? ReadHead(NetworkStream stream, out byte[] rest)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        rest = Array.Empty<byte>();
        // Limits how much is collected while no blank line turns up. The test comes before each
        // read, so the last chunk may run slightly past 64 KiB.
        while (buffer.Count < 64 * 1024)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0)
            {
                return null;
            }
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            // Searched from the start each time, because the four bytes that end the head may be
            // split between two reads.
            int end = IndexOf(buffer, "\r\n\r\n"u8.ToArray(), 0);
            if (end >= 0)
            {
                rest = buffer.Skip(end + 4).ToArray();
                return Encoding.ASCII.GetString(buffer.Take(end).ToArray());
            }
        }
        return null;
    }

    /// <summary>The content of the named part of a multipart/form-data body; null when absent or malformed.</summary>
    public static byte[]? MultipartFile(string contentType, byte[] body, string name)
    {
        const string key = "boundary=";
        int at = contentType.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return null;
        }
        // 'multipart/form-data; boundary="abc"; x=1' gives abc: cut at the next ';', then spaces
        // and quotes removed.
        string boundary = contentType[(at + key.Length)..].Split(';')[0].Trim().Trim('"');
        if (boundary.Length == 0)
        {
            return null;
        }
        var bodyList = new List<byte>(body);
        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        int start = IndexOf(bodyList, delimiter, 0);
        while (start >= 0)
        {
            int partStart = start + delimiter.Length;
            // Two dashes after the delimiter mark the end of the body, so the wanted part was not
            // in it. The length test keeps both lookups inside the array.
            if (partStart + 2 > body.Length || (body[partStart] == '-' && body[partStart + 1] == '-'))
            {
                return null;
            }
            // Steps over the line break that follows the delimiter.
            partStart += 2;
            // The line break before a delimiter belongs to the delimiter, so the content ends
            // where this match begins and gains no extra bytes. A part with no closing delimiter
            // is malformed.
            int next = IndexOf(bodyList, Encoding.ASCII.GetBytes("\r\n--" + boundary), partStart);
            if (next < 0)
            {
                return null;
            }
            int headEnd = IndexOf(bodyList, "\r\n\r\n"u8.ToArray(), partStart);
            // A blank line found beyond the next delimiter belongs to a later part, so this one
            // has no proper head.
            if (headEnd < 0 || headEnd > next)
            {
                return null;
            }
            string partHead = Encoding.UTF8.GetString(body, partStart, headEnd - partStart);
            if (NamesField(partHead, name))
            {
                return body[(headEnd + 4)..next];
            }
            // Skips the line break so that start is again at the dashes: a match at 200 continues
            // from 202.
            start = next + 2;
        }
        return null;
    }

    private static bool NamesField(string partHead, string name)
    {
        foreach (string line in partHead.Split("\r\n"))
        {
            if (!line.StartsWith("Content-Disposition:", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            foreach (string item in line.Split(';'))
            {
                string t = item.Trim();
                // Matched from the start of the trimmed item, so filename="file" does not pass for
                // name="file". The 5 is the length of "name=".
                if (t.StartsWith("name=", StringComparison.OrdinalIgnoreCase) && t[5..].Trim('"') == name)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static int IndexOf(List<byte> haystack, byte[] needle, int from)
    {
        // A needle longer than the remaining bytes leaves the loop without a pass, and the result
        // is -1.
        for (int i = Math.Max(0, from); i <= haystack.Count - needle.Length; i++)
        {
            int j = 0;
            while (j < needle.Length && haystack[i + j] == needle[j])
            {
                j++;
            }
            if (j == needle.Length)
            {
                return i;
            }
        }
        return -1;
    }
}
