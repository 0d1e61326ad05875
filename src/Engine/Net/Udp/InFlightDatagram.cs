using System.Net;

namespace Engine.Net.Udp;

/// <summary>One datagram travelling through a <see cref="LossyPipe"/>.</summary>
public readonly record struct InFlightDatagram(byte[] Bytes, IPEndPoint From, IPEndPoint To, long DeliverAtMs, long Order);
