using System;
using System.Net.Http;
using SysTask = System.Threading.Tasks.Task;
using Engine;

/// <summary>
/// One HTTP exchange carried out by the platform client off the main thread; routines poll it once per frame
/// and read the outcome on the main thread once it is done.
/// </summary>
public sealed class HttpRequest : IWaitable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
    };

    private readonly SysTask _task;
    private volatile bool _done;

    private HttpRequest(HttpRequestMessage? message, string? setupError)
    {
        if (message == null)
        {
            Error = setupError ?? "invalid request";
            _done = true;
            _task = SysTask.CompletedTask;
            return;
        }
        // Even the start of an exchange (the client's checks, the connection pool, the socket and its connect) runs
        // on the pool, not in the caller's frame: the statistics post at every match's end took about 0.1 ms there.
        _task = SysTask.Run(() => RunAsync(message));
    }

    /// <summary>True once the exchange has ended, well or not.</summary>
    public bool IsDone => _done;

    public bool KeepWaiting => !_done;

    /// <summary>The transport error text (no answer at all), or null when an answer came.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's HTTP status; 0 without an answer.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True for a 2xx answer.</summary>
    public bool IsSuccessStatus => StatusCode is >= 200 and <= 299;

    /// <summary>The answer's body as text; empty without an answer.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Completes with the exchange (tests wait on it instead of counting frames).</summary>
    internal SysTask Completion => _task;

    public static HttpRequest Get(string url) => Create(HttpMethod.Get, url, null);

    public static HttpRequest Post(string url, HttpContent content) => Create(HttpMethod.Post, url, content);

    private static HttpRequest Create(HttpMethod method, string url, HttpContent? content)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            return new HttpRequest(null, "not an http address");
        }
        return new HttpRequest(new HttpRequestMessage(method, uri) { Content = content }, null);
    }

    private async SysTask RunAsync(HttpRequestMessage message)
    {
        // Every failure of the platform client ends here, so the task never faults unobserved.
        try
        {
            using (message)
            using (HttpResponseMessage response = await s_client.SendAsync(message).ConfigureAwait(false))
            {
                Text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                StatusCode = (int)response.StatusCode;
            }
        }
        catch (Exception ex)
        {
            Error = ex.Message;
        }
        finally
        {
            _done = true;
        }
    }
}
