using System;

namespace Orvane;

using Orvane.Extensions;

/// <summary>Struct strings (lists of strings joined by 0x01) that carry lists across the Java bridge, and small helpers.</summary>
public static class Util
{
    public static string EncodeStructString(string?[]? str)
    {
        SDK.FormatDebug("EncodeStructString:{0}", str.ToStringEx("struct"));
        string joined = str == null ? "" : string.Join(Constants.kStructDelimiter, str);
        SDK.FormatDebug("After EncodeStructString:{0}", DecodeStructString(joined).ToStringEx("struct"));
        return joined;
    }

    /// <summary>The pieces between the delimiters, empty ones kept; an absent or empty text is an empty list.</summary>
    public static string[] DecodeStructString(string? str) =>
        string.IsNullOrEmpty(str) ? Array.Empty<string>() : str.Split(Constants.kStructDelimiter);

    public static string[] DecodeHostMessage(string? msg) =>
        string.IsNullOrEmpty(msg) ? Array.Empty<string>() : msg.Split(Constants.kHostMessageDelimiter);

    /// <summary>Maps a fraction onto the inclusive range between the bounds, rounding up.</summary>
    public static int Float01MapToInteger(float value01, int a_include, int b_include)
    {
        int lo = Math.Min(a_include, b_include), hi = Math.Max(a_include, b_include);
        int v = lo + (int)Math.Ceiling((hi - lo) * value01);
        return Math.Min(v, hi);
    }
}
