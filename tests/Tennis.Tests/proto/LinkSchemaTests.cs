using Google.Protobuf;

namespace Tennis.Tests.Proto;

// Inside namespace Tennis the game-server records (Tennis.Message, Tennis.MessageType)
// would win over a plain using of Protocol, so the link types are aliased here.
using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using MessagesReflection = Protocol.MessagesReflection;
using Package = Protocol.Package;
using Turn = Protocol.Turn;
using TurnAck = Protocol.TurnAck;

public class LinkSchemaTests
{
    public static TheoryData<string, IMessage, string> Vectors => new()
    {
        { "package with all ids 0 is empty", new Package(), "" },
        { "package header fields only", new Package { PackageId = 1, Ack = 2, AckBits = 3 }, "10 01 18 02 20 03" },
        { "prepare from peer 7, message id 0", new Message { MessageType = MessageType.Prepare, PeerId = 7 }, "10 06 18 07" },
        { "negative dx is a ten-byte varint", new Action { Dx = -10000 }, "08 F0 B1 FF FF FF FF FF FF FF 01" },
        { "empty oneof body is still written", new Message { TurnAck = new TurnAck() }, "42 00" },
        { "message list uses tag 42",
            new Package { PackageId = 5, Messages = { new Message { MessageId = 1, MessageType = MessageType.Turn, Turn = new Turn { TurnNo = 3, NetworkAverage = 40 } } } },
            "10 05 2A 0A 08 01 10 04 3A 04 08 03 10 28" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodes_to_known_bytes(string name, IMessage message, string hex)
    {
        _ = name; // names the row in the test report
        Assert.Equal(hex, Hex(message.ToByteArray()));
    }

    [Fact]
    public void Setting_turn_clears_action()
    {
        var m = new Message { Action = new Action { Dx = -10000 } };
        m.Turn = new Turn { TurnNo = 9 };
        Assert.Equal(Message.MsgOneofCase.Turn, m.MsgCase);
        Assert.Null(m.Action);
    }

    [Fact]
    public void Negative_dx_round_trips()
    {
        var m = new Message { MessageType = MessageType.Action, Action = new Action { Dx = -10000, Dy = 10000 } };
        var back = Message.Parser.ParseFrom(m.ToByteArray());
        Assert.Equal(-10000, back.Action.Dx);
        Assert.Equal(10000, back.Action.Dy);
    }

    [Fact]
    public void Descriptor_is_named_messages_proto()
    {
        Assert.Equal("messages.proto", MessagesReflection.Descriptor.Name);
        Assert.Equal("protocol", MessagesReflection.Descriptor.Package);
    }

    internal static string Hex(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));
}
