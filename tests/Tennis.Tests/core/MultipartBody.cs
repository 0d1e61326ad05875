/*
 * Takes a multipart/form-data body apart by searching the raw bytes for the boundary, so that
 * binary content comes out unchanged and tests can check the headers and bytes of an upload.
 */
using System.Text;

namespace Tennis.Tests.core;

/// <summary>One part of a multipart/form-data body: its header lines and content.</summary>
internal sealed record MultipartPart(Dictionary<string, string> Headers, byte[] Content);

/// <summary>Splits a multipart/form-data body at its boundary (test-side reader).</summary>
internal static class MultipartBody
{
    /// <summary>
    /// Expects a well-formed body with a closing delimiter; a content type without a boundary makes
    /// First throw.
    /// </summary>
    public static List<MultipartPart> Parse(string contentType, byte[] body)
    {
        string boundary = contentType.Split(';').Select(p => p.Trim())
            .First(p => p.StartsWith("boundary=", StringComparison.Ordinal))["boundary=".Length..].Trim('"');
        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        var parts = new List<MultipartPart>();
        int at = IndexOf(body, delimiter, 0);
        while (at >= 0)
        {
            int start = at + delimiter.Length;
            // Two dashes right after the delimiter mark the closing one, so no further part
            // follows.
            if (start + 2 <= body.Length && body[start] == '-' && body[start + 1] == '-')
            {
                break;
            }
            start += 2; // CRLF after the delimiter
            // The next delimiter also ends this part's content, and the loop continues from it.
            int next = IndexOf(body, delimiter, start);
            int headEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), start);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string line in Encoding.ASCII.GetString(body, start, headEnd - start).Split("\r\n"))
            {
                int colon = line.IndexOf(':');
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            int contentStart = headEnd + 4;
            int contentEnd = next - 2; // CRLF before the next delimiter
            // For "--b", CRLF, "A: 1", two CRLFs, "hi", CRLF, "--b--": start is 5, headEnd 9,
            // contentStart 13, next 17 and contentEnd 15, so the slice 13..15 is "hi".
            parts.Add(new MultipartPart(headers, body[contentStart..contentEnd]));
            at = next;
        }
        return parts;
    }

    /// <summary>
    /// Gives the first match at or after from, or -1, which ends the loop in Parse.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        for (int i = from; i <= haystack.Length - needle.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }
        return -1;
    }
}
