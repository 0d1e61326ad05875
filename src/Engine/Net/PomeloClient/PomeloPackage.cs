namespace Engine.Net.PomeloClient;

/// <summary>One package: a type and its body.</summary>
public readonly struct PomeloPackage
{
    /// <summary>Bytes of the header: type, then the body length in three big-endian bytes.</summary>
    public const int HeaderLength = 4;

    /// <summary>Largest body the three length bytes can describe.</summary>
    public const int MaxBodyLength = 0xFFFFFF;

    /// <summary>A package of the given type and body.</summary>
    public PomeloPackage(PomeloPackageType type, byte[] body)
    {
        Type = type;
        Body = body;
    }

    /// <summary>The package type.</summary>
    public PomeloPackageType Type { get; }

    /// <summary>The body bytes, without the header.</summary>
    public byte[] Body { get; }

    /// <summary>True for the five types the protocol defines.</summary>
    public static bool IsKnownType(byte type) => type >= (byte)PomeloPackageType.Handshake && type <= (byte)PomeloPackageType.Kick;

    /// <summary>Header and body as they go on the wire.</summary>
    public static byte[] Encode(PomeloPackageType type, ReadOnlySpan<byte> body)
    {
        if (body.Length > MaxBodyLength)
        {
            throw new ArgumentException("package body of " + body.Length + " bytes exceeds " + MaxBodyLength, nameof(body));
        }
        byte[] frame = new byte[HeaderLength + body.Length];
        frame[0] = (byte)type;
        frame[1] = (byte)(body.Length >> 16);
        frame[2] = (byte)(body.Length >> 8);
        frame[3] = (byte)body.Length;
        body.CopyTo(frame.AsSpan(HeaderLength));
        return frame;
    }
}
