/*
 * Checks MessageCodec on exact bytes, written as hex: parsing, encoding and the text form used for
 * logs. Parse hands back a result with IsOk, Value and Error, so bad input shows up as a value and
 * not as an exception. The first half covers what protobuf requires of unknown, broken, repeated
 * and out-of-range fields. The second half covers ToLogText, whose output must keep the JSON form
 * but hide credentials, using rows shared through TheoryData.
 */
using Google.Protobuf;
using Tennis.Tests.Proto;

namespace Tennis.Tests.Server;

public class MessageCodecTests
{
    // Each input carries tags the schema does not define (or defines with another wire
    // type); they are skipped, and encoding the parsed record again leaves them out.
    [Theory]
    [InlineData("envelope member 20", "10 01 A2 01 00", "10 01")]
    [InlineData("envelope member 24", "10 01 C2 01 02 08 01", "10 01")]
    [InlineData("envelope member 81", "10 01 8A 05 00", "10 01")]
    [InlineData("unknown varint field 5", "28 07 10 03", "10 03")]
    [InlineData("unknown fixed32 and fixed64", "2D 01 02 03 04 31 01 02 03 04 05 06 07 08 10 03", "10 03")]
    [InlineData("unknown group", "A3 01 08 01 A4 01 10 03", "10 03")]
    [InlineData("unknown field inside a payload", "10 03 92 01 04 08 02 28 07", "10 03 92 01 02 08 02")]
    [InlineData("known field with another wire type", "10 03 92 01 03 0A 01 00", "10 03 92 01 00")]
    public void Unknown_tags_are_skipped_and_not_reemitted(string name, string input, string reencoded)
    {
        _ = name;
        var result = MessageCodec.Parse<Message>(Hex.Bytes(input));
        Assert.True(result.IsOk, result.Error);
        // Comparing bytes also checks the lengths around a skipped field. In the payload row the
        // inner length falls from 04 to 02, because the two bytes of the unknown field are gone. A
        // tag is the field number times 8 plus the wire type, so 28 is field 5 as a varint.
        Assert.Equal(reencoded, Hex.Of(MessageCodec.Encode(result.Value!)));
    }

    /// <summary>
    /// Each row breaks one rule of the wire format. In the text row the length says ten bytes (0A)
    /// but only two follow, and the parser must stop there instead of reading past the end.
    /// </summary>
    [Theory]
    [InlineData("payload length past the end", "10 0B FA 01 05 08")]
    [InlineData("text length past the end", "22 0A 61 62")]
    [InlineData("inner length past its enclosing record", "92 01 02 0A 05 01 02 03 04 05")]
    [InlineData("field number 0, varint", "00 01")]
    [InlineData("field number 0, length-delimited", "02 00")]
    [InlineData("varint longer than ten bytes", "08 FF FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("varint cut off", "08 FF")]
    [InlineData("tag cut off", "82")]
    [InlineData("wire type 7", "0F")]
    [InlineData("wire type 6 after a good field", "10 03 0E")]
    [InlineData("stray end-group tag", "0C")]
    [InlineData("text that is not UTF-8", "22 02 C3 28")]
    public void Malformed_input_fails_as_an_error_value(string name, string input)
    {
        _ = name;
        var result = MessageCodec.Parse<Message>(Hex.Bytes(input));
        // Failure is complete: no half-filled record is handed out, and the error text is never
        // empty, so callers can log it as it is.
        Assert.False(result.IsOk);
        Assert.Null(result.Value);
        Assert.False(string.IsNullOrEmpty(result.Error));
    }

    // The hole-punching probes share the link socket and must not parse as packages.
    [Theory]
    [InlineData("syn")]
    [InlineData("ack")]
    public void Hole_punching_probes_are_not_link_packages(string probe)
    {
        // Read as protobuf, the "a" of "ack" is 0x61, a tag for field 12 with an eight-byte value,
        // and only two bytes remain. "syn" opens a group and then meets the same kind of shortage.
        // Receivers can therefore tell probes from packages by the failed parse.
        var result = MessageCodec.Parse<Protocol.Package>(System.Text.Encoding.ASCII.GetBytes(probe));
        Assert.False(result.IsOk);
    }

    [Fact]
    public void Zero_bytes_parse_to_an_all_default_envelope()
    {
        // An empty buffer is valid protobuf in which each field has its default, so a caller that
        // needs content must check MsgCase as well as IsOk.
        var result = MessageCodec.Parse<Message>(ReadOnlySpan<byte>.Empty);
        Assert.True(result.IsOk);
        Assert.Equal(new Message(), result.Value);
        Assert.Equal(Message.MsgOneofCase.None, result.Value!.MsgCase);
    }

    [Fact]
    public void Two_different_members_keep_the_later()
    {
        // Members of a oneof exclude each other: reading the second one clears the first, so
        // CMatch is null although its bytes were valid.
        var result = MessageCodec.Parse<Message>(Hex.Bytes("92 01 02 08 02 FA 01 00"));
        Assert.Equal(Message.MsgOneofCase.CGetBagInfo, result.Value!.MsgCase);
        Assert.Null(result.Value.CMatch);
    }

    [Fact]
    public void The_same_member_twice_is_merged()
    {
        // c_login with device_id "a", then c_login with platform 3 and device_id "b".
        var result = MessageCodec.Parse<Message>(Hex.Bytes("82 01 03 12 01 61 82 01 05 18 06 12 01 62"));
        Assert.Equal("b", result.Value!.CLogin.DeviceId);
        // The input byte is 06 and not 03, because zigzag coding stores a non-negative n as 2n.
        Assert.Equal(3, result.Value.CLogin.Platform);
    }

    [Fact]
    public void Message_type_outside_the_enumeration_stays_a_number()
    {
        var result = MessageCodec.Parse<Message>(Hex.Bytes("10 3B"));
        // 3B is 59. The number survives a round trip, and the log prints it bare because there is
        // no name for it, so code that switches on the type needs a default branch.
        Assert.Equal(59, (int)result.Value!.MessageType);
        Assert.Equal("10 3B", Hex.Of(MessageCodec.Encode(result.Value)));
        Assert.Equal("{ \"messageType\": 59 }", MessageCodec.ToLogText(result.Value));
    }

    /// <summary>
    /// The expected texts are exact, spaces included. Fields at their default are left out, a
    /// 64-bit number is quoted as protobuf's JSON form requires, and a credential becomes *** only
    /// when it is set, so the log still shows whether one was present.
    /// </summary>
    public static TheoryData<string, IMessage, string> LogTexts => new()
    {
        { "type name in quotes", new Message { MessageType = MessageType.CReMatch }, "{ \"messageType\": \"C_RE_MATCH\" }" },
        { "nothing to write", new Message(), "{ }" },
        { "empty member still written", new Message { MessageType = MessageType.CGiveUp, CGiveUp = new CGiveUp() },
            "{ \"messageType\": \"C_GIVE_UP\", \"cGiveUp\": { } }" },
        { "64-bit value quoted", new Player { Pid = 3, CreateTime = 5 }, "{ \"pid\": 3, \"createTime\": \"5\" }" },
        { "login reply token",
            new Message { MessageType = MessageType.SLogin, SLogin = new SLogin { Player = new Player { Pid = 9 }, Token = "tok-secret" } },
            "{ \"messageType\": \"S_LOGIN\", \"sLogin\": { \"player\": { \"pid\": 9 }, \"token\": \"***\" } }" },
        { "empty token stays absent", new SLogin { Version = "1" }, "{ \"version\": \"1\" }" },
        { "purchase receipt and signature",
            new CVerifyAndFulfillPurchase { ProductId = "gems_1", Receipt = "rcpt-secret", TransactionId = "pay-7", Signature = "sig-secret" },
            "{ \"productId\": \"gems_1\", \"receipt\": \"***\", \"transactionId\": \"pay-7\", \"signature\": \"***\" }" },
    };

    [Theory]
    [MemberData(nameof(LogTexts))]
    public void Log_text_is_the_json_form_with_credentials_redacted(string name, IMessage message, string expected)
    {
        _ = name;
        Assert.Equal(expected, MessageCodec.ToLogText(message));
    }

    /// <summary>
    /// Every value that must be hidden contains the word "secret", and no other field does, so one
    /// search covers all rows. Give a new credential field a row here with such a value.
    /// </summary>
    public static TheoryData<string, IMessage> Secrets => new()
    {
        { "login reply", new Message { SLogin = new SLogin { Token = "tok-secret" } } },
        { "rendezvous datagram", new Message { CRendezvous = new CRendezvous { Token = "tok-secret", LocalIp = "10.0.0.2", LocalPort = 4000 } } },
        { "ping", new Message { CPing = new CPing { Token = "tok-secret" } } },
        { "login request", new Message { CLogin = new CLogin { DeviceId = "dev-secret", FacebookToken = "fb-secret", Platform = 3 } } },
        { "purchase", new Message { CVerifyAndFulfillPurchase = new CVerifyAndFulfillPurchase { Receipt = "rcpt-secret", Signature = "sig-secret" } } },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Log_text_never_contains_a_credential(string name, IMessage message)
    {
        _ = name;
        string text = MessageCodec.ToLogText(message);
        Assert.DoesNotContain("secret", text);
        Assert.Contains("secret", message.ToString()); // the generated form would have leaked it
    }

    [Fact]
    public void Log_text_leaves_the_record_unchanged()
    {
        var message = new Message { SLogin = new SLogin { Token = "tok-secret" } };
        // The result is ignored on purpose: what matters is that hiding the token affects the text
        // only, since the same record may still have to be sent after it is logged.
        MessageCodec.ToLogText(message);
        Assert.Equal("tok-secret", message.SLogin.Token);
    }
}
