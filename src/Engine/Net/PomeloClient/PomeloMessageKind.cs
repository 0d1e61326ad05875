namespace Engine.Net.PomeloClient;

/// <summary>Kind of a message inside a data package (bits 1-2 of its flag byte).</summary>
public enum PomeloMessageKind : byte
{
    /// <summary>Client to server, with an id and a route; answered by a response.</summary>
    Request = 0,

    /// <summary>Client to server, with a route and no id; never answered.</summary>
    Notify = 1,

    /// <summary>Server to client, with the id of its request and no route.</summary>
    Response = 2,

    /// <summary>Server to client, with a route (the event name) and no id.</summary>
    Push = 3,
}
