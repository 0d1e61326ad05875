using System.Text;

namespace Engine.Net.PomeloClient;

/// <summary>One message of the message layer: kind, request id, route and body bytes.</summary>
public sealed class PomeloMessage
{
    /// <summary>Longest route text: its length travels in one byte.</summary>
    public const int MaxRouteBytes = 255;

    private const int CompressedRouteFlag = 0x01;
    private const int KindShift = 1;
    private const int KindMask = 0x03;
    private const int ReservedFlagBits = 0xF8;
    private const int MaxIdBytes = 5;

    /// <summary>A message; id and route are ignored by the kinds that do not carry them.</summary>
    public PomeloMessage(PomeloMessageKind kind, uint id, string route, byte[] body)
    {
        Kind = kind;
        Id = id;
        Route = route;
        Body = body;
    }

    /// <summary>Request, notify, response or push.</summary>
    public PomeloMessageKind Kind { get; }

    /// <summary>Request id for requests and responses; 0 for notifies and pushes.</summary>
    public uint Id { get; }

    /// <summary>Route of a request, notify or push; empty for a response.</summary>
    public string Route { get; }

    /// <summary>The body, UTF-8 JSON text.</summary>
    public byte[] Body { get; }

    /// <summary>True for the kinds that carry an id.</summary>
    public static bool HasId(PomeloMessageKind kind) => kind is PomeloMessageKind.Request or PomeloMessageKind.Response;

    /// <summary>True for the kinds that carry a route.</summary>
    public static bool HasRoute(PomeloMessageKind kind) => kind != PomeloMessageKind.Response;

    /// <summary>Encodes the message, replacing its route by its dictionary code when the dictionary has one.</summary>
    public byte[] Encode(PomeloRouteDictionary dictionary)
    {
        var output = new List<byte>(16 + Body.Length);
        bool compressed = false;
        ushort code = 0;
        byte[] routeBytes = Array.Empty<byte>();
        if (HasRoute(Kind))
        {
            compressed = dictionary.TryGetCode(Route, out code);
            if (!compressed)
            {
                routeBytes = Encoding.UTF8.GetBytes(Route);
                if (routeBytes.Length > MaxRouteBytes)
                {
                    throw new ArgumentException("route longer than " + MaxRouteBytes + " bytes: " + Route);
                }
            }
        }
        output.Add((byte)(((int)Kind << KindShift) | (compressed ? CompressedRouteFlag : 0)));
        if (HasId(Kind))
        {
            uint id = Id;
            // Seven bits per byte, least significant first; the high bit says another byte follows.
            do
            {
                byte b = (byte)(id & 0x7F);
                id >>= 7;
                if (id != 0)
                {
                    b |= 0x80;
                }
                output.Add(b);
            }
            while (id != 0);
        }
        if (HasRoute(Kind))
        {
            if (compressed)
            {
                output.Add((byte)(code >> 8));
                output.Add((byte)code);
            }
            else
            {
                output.Add((byte)routeBytes.Length);
                output.AddRange(routeBytes);
            }
        }
        output.AddRange(Body);
        return output.ToArray();
    }

    /// <summary>Decodes a data package's body; throws when it does not follow the message layout.</summary>
    public static PomeloMessage Decode(ReadOnlySpan<byte> data, PomeloRouteDictionary dictionary)
    {
        if (data.Length < 1)
        {
            throw new PomeloFormatException("empty message");
        }
        int flag = data[0];
        if ((flag & ReservedFlagBits) != 0)
        {
            throw new PomeloFormatException("message flag 0x" + flag.ToString("X2") + " has reserved bits set");
        }
        var kind = (PomeloMessageKind)((flag >> KindShift) & KindMask);
        bool compressed = (flag & CompressedRouteFlag) != 0;
        int offset = 1;
        uint id = 0;
        if (HasId(kind))
        {
            int shift = 0;
            while (true)
            {
                if (offset >= data.Length)
                {
                    throw new PomeloFormatException("message id runs past the end");
                }
                if (shift / 7 >= MaxIdBytes)
                {
                    throw new PomeloFormatException("message id longer than " + MaxIdBytes + " bytes");
                }
                byte b = data[offset++];
                id |= (uint)(b & 0x7F) << shift;
                shift += 7;
                if ((b & 0x80) == 0)
                {
                    break;
                }
            }
        }
        string route = "";
        if (HasRoute(kind))
        {
            if (compressed)
            {
                if (offset + 2 > data.Length)
                {
                    throw new PomeloFormatException("route code runs past the end");
                }
                ushort code = (ushort)((data[offset] << 8) | data[offset + 1]);
                offset += 2;
                if (!dictionary.TryGetRoute(code, out route))
                {
                    throw new PomeloFormatException("route code " + code + " is not in the dictionary");
                }
            }
            else
            {
                if (offset >= data.Length)
                {
                    throw new PomeloFormatException("route length runs past the end");
                }
                int length = data[offset++];
                if (offset + length > data.Length)
                {
                    throw new PomeloFormatException("route runs past the end");
                }
                try
                {
                    route = new UTF8Encoding(false, true).GetString(data.Slice(offset, length));
                }
                catch (DecoderFallbackException)
                {
                    throw new PomeloFormatException("route is not UTF-8");
                }
                offset += length;
            }
        }
        else if (compressed)
        {
            throw new PomeloFormatException("a response carries no route to compress");
        }
        return new PomeloMessage(kind, id, route, data[offset..].ToArray());
    }
}
