namespace Tennis;

/// <summary>The game server's request routes and its push event, shared by the client and the local game server.</summary>
public static class ServerRoutes
{
    public const string Connector = "connector.entryHandler.protobuf";
    public const string Matching = "matching.entryHandler.protobuf";
    public const string Room = "room.entryHandler.protobuf";
    public const string Logic = "logic.entryHandler.protobuf";
    public const string PushEvent = "onProtocol";
}
