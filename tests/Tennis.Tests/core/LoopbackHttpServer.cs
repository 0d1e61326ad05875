/*
 * Serves plain HTTP/1.1 on a loopback socket so that a test can see what an HTTP client under test
 * really sends. The constructor starts listening and launches an accept loop on the thread pool;
 * the loop hands one connection at a time to a handler that reads a single request, queues it and
 * writes the configured answer. Tests read the queue from their own thread, and can run engine
 * frames while they wait for a request to show up. Disposal cancels a shared token, which ends a
 * pending accept as well as a read in progress.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Tennis.Tests.core;

/// <summary>One HTTP request as the loopback server read it.</summary>
internal sealed record ReceivedRequest(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
{
    /// <summary>
    /// Serve stores header names in lower case, so the lookup lowers the asked name too. A missing
    /// header reads as an empty string, the same as one sent without a value.
    /// </summary>
    public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out string? v) ? v : "";
}

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that records each request and answers with a fixed status and body.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; Port tells
    /// which one it became.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly System.Threading.Tasks.Task _loop;

    public LoopbackHttpServer(int status = 200, string body = "ok")
    {
        Status = status;
        ResponseBody = body;
        // Listening must begin before the loop runs: an accept on a listener that is not started
        // throws, and the loop would end there without a sign.
        _listener.Start();
        _loop = System.Threading.Tasks.Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Read while a response is built, so a change made between two requests shows in the next
    /// answer.
    /// </summary>
    public int Status { get; set; }

    public string ResponseBody { get; set; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>A port on which nothing listens (taken and released at once).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Runs frames until the condition holds or 5 s of real time have passed; the HTTP work runs on other threads.</summary>
    public static bool Pump(EngineHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds costs no
        // frame.
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(5))
            {
                return false;
            }
            host.RunFrames(1);
            // Gives the threads that do the HTTP work some real time between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    private async System.Threading.Tasks.Task AcceptLoop()
    {
        // A handful of requests per test at most.
        for (int i = 0; i < 16 && !_stop.IsCancellationRequested; i++)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling or stopping the listener in Dispose ends up here and finishes the
                // loop quietly.
                return;
            }
            using (client)
            {
                // A client that breaks off or runs into the timeout loses its own connection; the
                // loop goes on to the next one.
                try
                {
                    await Serve(client.GetStream());
                }
                catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException)
                {
                }
            }
        }
    }

    private async System.Threading.Tasks.Task Serve(NetworkStream stream)
    {
        // Reads and writes end after 5 s or as soon as Dispose cancels, whichever comes first, so
        // a silent client cannot hold the loop.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        var head = new List<byte>();
        // Reading byte by byte stops exactly at the blank line, so no byte of the body is
        // swallowed with the head.
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Zero bytes means the client closed early; the unfinished request is not recorded.
            if (await stream.ReadAsync(one, timeout.Token) == 0)
            {
                return;
            }
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>();
        foreach (string line in lines.Skip(1).Where(l => l.Length > 0))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // A request without Content-Length is recorded with an empty body.
        int length = headers.TryGetValue("content-length", out string? cl) ? int.Parse(cl) : 0;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may return just a part of the body, hence the loop until the announced
            // length is reached.
            int n = await stream.ReadAsync(body.AsMemory(read), timeout.Token);
            if (n == 0)
            {
                return;
            }
            read += n;
        }
        // Queued before the answer goes out, so a client that has its response can rely on the
        // request being in the queue.
        Requests.Enqueue(new ReceivedRequest(requestLine[0], requestLine[1], headers, body));
        byte[] payload = Encoding.UTF8.GetBytes(ResponseBody);
        // The length counts UTF-8 bytes, not characters: "é" counts as 2. "Connection: close" fits
        // the handler, which reads one request per connection.
        string response = "HTTP/1.1 " + Status + " X\r\nContent-Type: text/plain\r\nContent-Length: " + payload.Length + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response), timeout.Token);
        await stream.WriteAsync(payload, timeout.Token);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        // Cancelling comes first so that the loop can leave its pending accept or read; the wait
        // below then gives it up to 2 s to finish.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }
}
