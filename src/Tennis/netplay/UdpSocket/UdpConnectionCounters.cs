namespace UdpSocket;

/// <summary>What one connection did with its messages and packages; every drop path has its own count.</summary>
public sealed class UdpConnectionCounters
{
    public long MessagesQueued { get; internal set; }

    /// <summary>Refused because the message 1024 ids older was still unacknowledged.</summary>
    public long MessagesRefused { get; internal set; }

    /// <summary>Refused because the message alone reaches the package budget and could never be sent.</summary>
    public long MessagesTooLarge { get; internal set; }

    public long PackagesSent { get; internal set; }
    public long BytesSent { get; internal set; }
    public long MessagesSent { get; internal set; }

    /// <summary>Sends of messages that had been sent before.</summary>
    public long MessagesResent { get; internal set; }

    public long PackagesReceived { get; internal set; }

    /// <summary>Packages whose id had already been received (acks and messages are still read: they are idempotent).</summary>
    public long PackagesDuplicate { get; internal set; }

    /// <summary>Packages more than the receive ring behind the newest; not recorded for acknowledgement.</summary>
    public long PackagesStale { get; internal set; }

    /// <summary>Packages left unacknowledged because a message in them was outside the receive window.</summary>
    public long PackagesUnacknowledged { get; internal set; }

    /// <summary>Own sent packages newly acknowledged by the peer.</summary>
    public long PackagesAcked { get; internal set; }

    public long MessagesAcked { get; internal set; }

    /// <summary>Messages stored for delivery.</summary>
    public long MessagesReceived { get; internal set; }

    /// <summary>Messages already stored and waiting for delivery.</summary>
    public long MessagesDuplicate { get; internal set; }

    /// <summary>Messages behind the next id to deliver: delivered before.</summary>
    public long MessagesStale { get; internal set; }

    /// <summary>Messages 1023 or more ids ahead of the next id to deliver.</summary>
    public long MessagesOutOfWindow { get; internal set; }

    public long MessagesDelivered { get; internal set; }
}
