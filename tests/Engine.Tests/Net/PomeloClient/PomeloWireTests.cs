/*
 * Tests the byte layout of the Pomelo protocol at its two levels. A package is a four-byte header
 * and a body; PomeloPackageReader takes reads of any size, keeps what is incomplete between Feed
 * calls and adds finished packages to the caller's list. A message is what goes inside a body: a
 * flag byte, an optional id, an optional route and the payload, with routes shortened to codes by
 * a dictionary. Besides exact bytes and round trips, the tests pin how much memory the reader may
 * hold and which malformed input is refused.
 */
using System.Text;
using Engine.Net.PomeloClient;

namespace Engine.Tests.Net.PomeloClient;

public class PomeloWireTests
{
    /// <summary>
    /// The length excludes the header. 70000 is 0x011170, hence the bytes 01 11 70 after the type,
    /// and 0xFFFFFF is the largest length three bytes can hold.
    /// </summary>
    [Theory]
    [InlineData(PomeloPackageType.Heartbeat, 0, "03000000")]
    [InlineData(PomeloPackageType.Data, 3, "04000003")]
    [InlineData(PomeloPackageType.Handshake, 70000, "01011170")]
    [InlineData(PomeloPackageType.Kick, 0xFFFFFF, "05FFFFFF")]
    public void Package_header_is_type_then_three_byte_big_endian_length(PomeloPackageType type, int length, string header)
    {
        byte[] frame = PomeloPackage.Encode(type, new byte[length]);
        Assert.Equal(header, Convert.ToHexString(frame, 0, 4));
        Assert.Equal(4 + length, frame.Length);
    }

    public static TheoryData<string, int> Splits => new()
    {
        { "whole frames in one read", 1 << 20 },
        { "one byte per read", 1 },
        { "reads of three bytes", 3 },
        { "reads of 1000 bytes", 1000 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Reader_joins_frames_split_across_reads(string name, int chunk)
    {
        Assert.NotNull(name);
        byte[] big = new byte[200_000];
        for (int i = 0; i < big.Length; i++)
        {
            // The multiplier is odd, so the pattern runs through all 256 byte values before
            // repeating, and a lost or shifted byte changes the comparison.
            big[i] = (byte)(i * 7);
        }
        byte[] stream = PomeloPackage.Encode(PomeloPackageType.Heartbeat, ReadOnlySpan<byte>.Empty)
            .Concat(PomeloPackage.Encode(PomeloPackageType.Data, big))
            .Concat(PomeloPackage.Encode(PomeloPackageType.HandshakeAck, ReadOnlySpan<byte>.Empty))
            .ToArray();
        var reader = new PomeloPackageReader();
        var got = new List<PomeloPackage>();
        for (int offset = 0; offset < stream.Length; offset += chunk)
        {
            reader.Feed(stream.AsSpan(offset, Math.Min(chunk, stream.Length - offset)), got);
        }
        Assert.Equal(new[] { PomeloPackageType.Heartbeat, PomeloPackageType.Data, PomeloPackageType.HandshakeAck }, got.Select(p => p.Type));
        Assert.Equal(big, got[1].Body);
        Assert.Empty(got[2].Body);
    }

    [Theory]
    [InlineData("header alone", 0)]
    [InlineData("a few body bytes", 10)]
    [InlineData("one full read", 64 * 1024)]
    [InlineData("a megabyte", 1 << 20)]
    public void A_declared_size_flood_holds_only_what_has_arrived(string name, int arrived)
    {
        Assert.NotNull(name);
        // Forty headers that each declare the largest body, as forty connections of a hostile server would send.
        var readers = Enumerable.Range(0, 40).Select(_ => new PomeloPackageReader()).ToList();
        var got = new List<PomeloPackage>();
        byte[] chunk = new byte[arrived];
        foreach (PomeloPackageReader reader in readers)
        {
            // Type 4 with a declared length of 16777215. At most 1048576 body bytes follow, so the
            // package stays unfinished in each case.
            reader.Feed(Convert.FromHexString("04FFFFFF"), got);
            for (int offset = 0; offset < arrived; offset += 1000)
            {
                reader.Feed(chunk.AsSpan(offset, Math.Min(1000, arrived - offset)), got);
            }
            Assert.True(reader.HasPartialPackage);
            // Capacity must follow the bytes received and not the declared length: at most twice
            // what arrived, with a floor of 4096. For 65536 bytes that allows 65536 to 131072.
            Assert.InRange(reader.BufferedCapacity, arrived, Math.Max(4096, 2 * arrived));
        }
        Assert.Empty(got);
    }

    [Fact]
    public void A_body_that_grows_its_buffer_arrives_exactly()
    {
        // With reads of 777 bytes, the last read has 90: the final 83 of this package and all 7 of
        // the next. One Feed call must therefore finish a large buffered body and then start a new
        // package.
        byte[] body = Enumerable.Range(0, 300_001).Select(i => (byte)(i * 13)).ToArray();
        byte[] stream = PomeloPackage.Encode(PomeloPackageType.Data, body)
            .Concat(PomeloPackage.Encode(PomeloPackageType.Data, new byte[] { 1, 2, 3 })).ToArray();
        var reader = new PomeloPackageReader();
        var got = new List<PomeloPackage>();
        for (int offset = 0; offset < stream.Length; offset += 777)
        {
            reader.Feed(stream.AsSpan(offset, Math.Min(777, stream.Length - offset)), got);
        }
        Assert.Equal(2, got.Count);
        Assert.Equal(body, got[0].Body);
        Assert.Equal(new byte[] { 1, 2, 3 }, got[1].Body);
        Assert.False(reader.HasPartialPackage);
        // Once no package is pending the buffer is given up, so an idle connection keeps no memory
        // from an earlier large body.
        Assert.Equal(0, reader.BufferedCapacity);
    }

    [Theory]
    [InlineData("00000000", "unknown package type 0")]
    [InlineData("06000000", "unknown package type 6")]
    [InlineData("04001000", "exceeds the limit")]
    public void Reader_refuses_broken_headers(string header, string reason)
    {
        var reader = new PomeloPackageReader(maxBodyLength: 1024);
        // Only the four header bytes are fed, so the refusal comes before any body arrives.
        // 04001000 declares 4096 bytes against the limit of 1024.
        var ex = Assert.Throws<PomeloFormatException>(() => reader.Feed(Convert.FromHexString(header), new List<PomeloPackage>()));
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// The lowest bit of the flag byte says that the route is a two-byte code, and the kind sits
    /// above it: 06 is a push with a text route, 07 one with a code. The id 300 is 2 * 128 + 44, so
    /// it is written as 44 with the continuation bit (AC) and then 02.
    /// </summary>
    [Theory]
    // flag, id bytes (7 bits each, least significant first), route as length + text
    [InlineData(PomeloMessageKind.Request, 1u, "a.b", false, "00" + "01" + "03612E62")]
    [InlineData(PomeloMessageKind.Request, 300u, "a.b", false, "00" + "AC02" + "03612E62")]
    [InlineData(PomeloMessageKind.Request, 300u, "a.b", true, "01" + "AC02" + "0102")]
    [InlineData(PomeloMessageKind.Notify, 0u, "a.b", false, "02" + "03612E62")]
    [InlineData(PomeloMessageKind.Response, 127u, "", false, "04" + "7F")]
    [InlineData(PomeloMessageKind.Response, 128u, "", false, "04" + "8001")]
    [InlineData(PomeloMessageKind.Push, 0u, "a.b", true, "07" + "0102")]
    [InlineData(PomeloMessageKind.Response, 4294967295u, "", false, "04" + "FFFFFFFF0F")]
    public void Message_layout_round_trips(PomeloMessageKind kind, uint id, string route, bool useDictionary, string headerHex)
    {
        var dictionary = new PomeloRouteDictionary();
        if (useDictionary)
        {
            dictionary.Add("a.b", 0x0102);
        }
        byte[] body = Encoding.UTF8.GetBytes("{\"k\":1}");
        // Only requests and responses carry an id, and responses carry no route. The cases use 0
        // and an empty route for the absent parts, which is also what decoding yields.
        byte[] encoded = new PomeloMessage(kind, id, route, body).Encode(dictionary);
        // The body is written last and unchanged, so cutting off its length leaves the header.
        Assert.Equal(headerHex, Convert.ToHexString(encoded, 0, encoded.Length - body.Length));
        PomeloMessage decoded = PomeloMessage.Decode(encoded, dictionary);
        Assert.Equal(kind, decoded.Kind);
        Assert.Equal(id, decoded.Id);
        Assert.Equal(route, decoded.Route);
        Assert.Equal(body, decoded.Body);
    }

    /// <summary>
    /// Each input breaks one rule. For example, 0605616263 is a push whose route claims 5 bytes but
    /// has 3, 0501 is a response with the route-code bit set, and 0602FFFE has a route of the right
    /// length whose bytes are not valid text.
    /// </summary>
    [Theory]
    [InlineData("", "empty message")]
    [InlineData("10", "reserved bits")]
    [InlineData("04", "id runs past the end")]
    [InlineData("0480808080808001", "longer than 5 bytes")]
    [InlineData("06", "route length runs past the end")]
    [InlineData("0605616263", "route runs past the end")]
    [InlineData("070009", "not in the dictionary")]
    [InlineData("0701", "route code runs past the end")]
    [InlineData("0501", "carries no route")]
    [InlineData("0602FFFE", "not UTF-8")]
    public void Malformed_messages_are_refused(string hex, string reason)
    {
        // With an empty dictionary no route code can be resolved, which is what makes 070009 fail.
        var ex = Assert.Throws<PomeloFormatException>(() => PomeloMessage.Decode(Convert.FromHexString(hex), PomeloRouteDictionary.Empty));
        Assert.Contains(reason, ex.Message);
    }
}
