using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Orvane;

/// <summary>
/// Keeps purchase secrets and credentials out of the log: receipts, signatures and purchase infos in any JSON
/// text of a log line (also JSON quoted inside JSON), and token-like values of the SDK configuration.
/// </summary>
internal static partial class SDKLogRedactor
{
    public const string Hidden = "***";

    // The key with its opening quotes; group 1 is the run of backslashes that quotes at this nesting depth carry.
    [GeneratedRegex("(\\\\*)\"(purchaseReceipt|purchaseSignature|purchaseInfo)\\1\"\\s*:\\s*\\1\"")]
    private static partial Regex PurchaseSecretKey();

    /// <summary>The line with every purchase secret's value replaced, at any depth of JSON quoted in JSON.</summary>
    public static string Line(string line)
    {
        if (line.IndexOf("purchase", System.StringComparison.Ordinal) < 0)
        {
            return line;
        }
        var sb = new System.Text.StringBuilder(line.Length);
        int at = 0;
        for (Match m = PurchaseSecretKey().Match(line); m.Success; m = PurchaseSecretKey().Match(line, at))
        {
            int quoteDepth = m.Groups[1].Length;
            int valueStart = m.Index + m.Length;
            int close = ClosingQuote(line, valueStart, quoteDepth);
            sb.Append(line, at, valueStart - at).Append(Hidden);
            if (close < 0)
            {
                // An unterminated value (a cut line): hide the rest.
                return sb.ToString();
            }
            at = close - quoteDepth;
        }
        sb.Append(line, at, line.Length - at);
        return sb.ToString();
    }

    // The first quote preceded by exactly the delimiter's backslashes: quotes inside the value carry more.
    private static int ClosingQuote(string s, int from, int depth)
    {
        for (int i = from; i < s.Length; i++)
        {
            if (s[i] != '"')
            {
                continue;
            }
            int n = 0;
            while (i - 1 - n >= from && s[i - 1 - n] == '\\')
            {
                n++;
            }
            if (n == depth)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// The configuration for the log: every string under a member whose name speaks of a credential
    /// (token, key, secret, password, app id) or under "events" (event name to tracker token) is hidden.
    /// </summary>
    public static string Configuration(string? configure)
    {
        if (string.IsNullOrEmpty(configure))
        {
            return "";
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(configure);
        }
        catch (JsonException)
        {
            return "<not JSON, " + configure.Length + " characters>";
        }
        Hide(root, false);
        return root?.ToJsonString() ?? "null";
    }

    private static void Hide(JsonNode? node, bool secret)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (string name in new System.Collections.Generic.List<string>(System.Linq.Enumerable.Select(o, p => p.Key)))
                {
                    bool s = secret || IsSecretName(name);
                    if (s && o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                    {
                        o[name] = Hidden;
                    }
                    else
                    {
                        Hide(o[name], s);
                    }
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (secret && a[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                    {
                        a[i] = Hidden;
                    }
                    else
                    {
                        Hide(a[i], secret);
                    }
                }
                break;
        }
    }

    private static bool IsSecretName(string name)
    {
        string n = name.ToLowerInvariant();
        return n.Contains("token") || n.Contains("key") || n.Contains("secret") || n.Contains("password")
            || n.Contains("signature") || n.Contains("receipt") || n == "appid" || n == "events";
    }
}
