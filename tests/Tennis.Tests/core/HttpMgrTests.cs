/*
 * Tests the form escaping of HttpMgr and its GET, text and multipart posts against a small HTTP
 * server on the loopback address. Requests run as engine routines, so a test starts one and then
 * pumps the host until the answer arrives or the routines have ended. Callbacks receive the answer
 * text whatever the HTTP status, but a transport error calls nothing back.
 */
using System.Text;
using Engine;

namespace Tennis.Tests.core;

public sealed class HttpMgrTests : IDisposable
{
    private readonly LogRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Escapes are lower-case hex over the UTF-8 bytes, so é becomes two escapes, and a space
    /// becomes a plus sign.
    /// </summary>
    [Theory]
    [InlineData("abc-_.~*()XYZ09", "abc-_.~*()XYZ09")]
    [InlineData("a b", "a+b")]
    [InlineData("{\"k\":\"v\"}", "%7b%22k%22%3a%22v%22%7d")]
    [InlineData("@&;:<>=?'/\\!#%+$,|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%27%2f%5c%21%23%25%2b%24%2c%7c%5e%5b%5d%60")]
    [InlineData("\n\t\u007f", "%0a%09%7f")]
    [InlineData("é", "%c3%a9")]
    public void Text_posts_are_form_escaped_byte_by_byte(string text, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(HttpMgr.EscapeFormText(text)));
    }

    [Fact]
    public void A_text_post_sends_the_escaped_json_and_calls_back_on_the_main_thread_with_the_answer()
    {
        using var server = new LoopbackHttpServer(404, "not here");
        var http = new GameObject("HttpMgr").AddComponent<HttpMgr>();
        http.Init("http://127.0.0.1", server.Port);
        string? answer = null;
        // Managed thread ids are positive, so -1 cannot match the main thread if the callback
        // never runs.
        int thread = -1;

        http.PostText("filecompar/save", "{\"a\":\"b c\"}", text =>
        {
            answer = text;
            thread = Environment.CurrentManagedThreadId;
        });

        Assert.True(LoopbackHttpServer.Pump(_rig.Host, () => answer != null));
        // An error status still reaches the callback as an ordinary answer.
        Assert.Equal("not here", answer);
        Assert.Equal(EngineEnv.MainThreadId, thread);
        Assert.Contains("Text upload complete!", _rig.Logs.Of(LogType.Log));
        ReceivedRequest request = Assert.Single(server.Requests);
        Assert.Equal("/filecompar/save", request.Target);
        Assert.Equal("application/json", request.Header("Content-Type"));
        // The body is escaped like a form value although the content type says JSON.
        Assert.Equal("%7b%22a%22%3a%22b+c%22%7d", Encoding.ASCII.GetString(request.Body));
    }

    [Fact]
    public void A_get_and_a_form_post_call_back_with_the_answer_text()
    {
        using var server = new LoopbackHttpServer(200, "answer");
        var http = new GameObject("HttpMgr").AddComponent<HttpMgr>();
        var answers = new List<string>();

        http.GetText("ignored", answers.Add);
        http.PostFormToAbsUrl("http://127.0.0.1:" + server.Port + "/form",
            new List<MultipartFormSection> { new("file", new byte[] { 1, 2, 3 }, "file.dat", "application/octet-stream") }, answers.Add);

        // The relative GET went to ":0/ignored" (no server set): a transport error, no callback.
        Assert.True(LoopbackHttpServer.Pump(_rig.Host, () => answers.Count == 1 && _rig.Host.RunningRoutineCount == 0));
        Assert.Equal(new[] { "answer" }, answers);
        Assert.Contains("Form upload complete!", _rig.Logs.Of(LogType.Log));
        ReceivedRequest request = Assert.Single(server.Requests);
        MultipartPart part = Assert.Single(MultipartBody.Parse(request.Header("Content-Type"), request.Body));
        Assert.Equal(new byte[] { 1, 2, 3 }, part.Content);
    }

    [Fact]
    public void A_transport_error_is_logged_and_nothing_is_called_back()
    {
        var http = new GameObject("HttpMgr").AddComponent<HttpMgr>();
        http.Init("http://127.0.0.1", LoopbackHttpServer.ClosedPort());
        bool called = false;

        http.GetText("x", _ => called = true);

        // No callback will come, so the end of the routine is the only sign that the request is
        // over.
        Assert.True(LoopbackHttpServer.Pump(_rig.Host, () => _rig.Host.RunningRoutineCount == 0));
        Assert.False(called);
        Assert.NotEmpty(_rig.Logs.Of(LogType.Warning));
        // The failure is logged as a warning and must not appear as an error or exception.
        Assert.DoesNotContain(_rig.Logs.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }
}
