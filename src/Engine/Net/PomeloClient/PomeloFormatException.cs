namespace Engine.Net.PomeloClient;

/// <summary>Bytes from the peer that do not follow the protocol; the connection that read them is closed.</summary>
public sealed class PomeloFormatException : Exception
{
    /// <summary>Creates the failure with the rule the bytes broke.</summary>
    public PomeloFormatException(string message)
        : base(message)
    {
    }
}
