using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>One request as the server received it.</summary>
public sealed class RecordedRequest
{
    public RecordedRequest(int sessionId, string route, JsonObject body, Tennis.Message? message)
    {
        SessionId = sessionId;
        Route = route;
        Body = body;
        Message = message;
    }

    /// <summary>Connection it arrived on.</summary>
    public int SessionId { get; }

    public string Route { get; }

    /// <summary>The JSON body as received.</summary>
    public JsonObject Body { get; }

    /// <summary>The decoded envelope; null when the body did not hold one.</summary>
    public Tennis.Message? Message { get; }
}
