using System;
using System.Collections;
using System.Collections.Generic;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using Engine;

/// <summary>The HTTP sender under "Main": GET of text and POSTs of text or forms, each a routine that calls back on the main thread.</summary>
public class HttpMgr : Component
{
    private string serverUrl = "";
    private int serverPort;

    public string ServerUrl => serverUrl;

    public int ServerPort => serverPort;

    /// <summary>Sets the scheme and host (and port) that relative addresses are resolved against.</summary>
    public void Init(string url, int port)
    {
        serverUrl = url;
        serverPort = port;
    }

    public void GetText(string url, Action<string>? callback) => StartRoutine(GetTextCo(RelativeUrl(url), callback));

    public void PostText(string url, string text, Action<string>? callback) => StartRoutine(UploadTextCo(RelativeUrl(url), text, callback));

    public void PostTextToAbsUrl(string url, string text, Action<string>? callback) => StartRoutine(UploadTextCo(url, text, callback));

    public void PostForm(string url, List<MultipartFormSection> formData, Action<string>? callback) => StartRoutine(UploadFormCo(RelativeUrl(url), formData, callback));

    public void PostFormToAbsUrl(string url, List<MultipartFormSection> formData, Action<string>? callback) => StartRoutine(UploadFormCo(url, formData, callback));

    public IEnumerator GetTextCo(string url, Action<string>? callback)
    {
        HttpRequest request = HttpRequest.Get(url);
        yield return request;
        if (request.Error != null)
        {
            Log.Warning(request.Error);
            yield break;
        }
        callback?.Invoke(request.Text);
    }

    /// <summary>POSTs the text form-escaped (as the platform's string POST sends it) under the label "application/json".</summary>
    public IEnumerator UploadTextCo(string url, string text, Action<string>? callback)
    {
        var content = new ByteArrayContent(EscapeFormText(text));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        HttpRequest request = HttpRequest.Post(url, content);
        yield return request;
        if (request.Error != null)
        {
            Log.Warning(request.Error);
            yield break;
        }
        Log.Info("Text upload complete!");
        callback?.Invoke(request.Text);
    }

    public IEnumerator UploadFormCo(string url, List<MultipartFormSection> formData, Action<string>? callback)
    {
        HttpRequest request = HttpRequest.Post(url, BuildForm(formData));
        yield return request;
        if (request.Error != null)
        {
            Log.Warning(request.Error);
            yield break;
        }
        Log.Info("Form upload complete!");
        callback?.Invoke(request.Text);
    }

    /// <summary>A multipart/form-data body: file sections carry their file name and content type.</summary>
    public static MultipartFormDataContent BuildForm(IEnumerable<MultipartFormSection> sections)
    {
        var form = new MultipartFormDataContent();
        foreach (MultipartFormSection s in sections)
        {
            var part = new ByteArrayContent(s.Data);
            if (s.ContentType != null)
            {
                part.Headers.ContentType = new MediaTypeHeaderValue(s.ContentType);
            }
            if (s.FileName != null)
            {
                form.Add(part, s.Name, s.FileName);
            }
            else
            {
                form.Add(part, s.Name);
            }
        }
        return form;
    }

    /// <summary>
    /// UTF-8, then byte by byte: space as '+', control and non-ASCII bytes and the reserved characters as "%xx"
    /// in lower-case hex, every other byte unchanged.
    /// </summary>
    public static byte[] EscapeFormText(string text)
    {
        byte[] raw = Encoding.UTF8.GetBytes(text);
        var output = new List<byte>(raw.Length);
        foreach (byte b in raw)
        {
            if (b == (byte)' ')
            {
                output.Add((byte)'+');
            }
            else if (b < 32 || b > 126 || ReservedChars.Contains((char)b, StringComparison.Ordinal))
            {
                output.Add((byte)'%');
                output.Add(HexDigits[b >> 4]);
                output.Add(HexDigits[b & 15]);
            }
            else
            {
                output.Add(b);
            }
        }
        return output.ToArray();
    }

    private const string ReservedChars = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    private static readonly byte[] HexDigits = Encoding.ASCII.GetBytes("0123456789abcdef");

    private string RelativeUrl(string url) => serverUrl + ":" + serverPort + "/" + url;
}
