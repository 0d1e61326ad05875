/*
 * Checks the lockstep link's message types: that the envelope holds one payload at a time, that
 * negative movement survives encoding, and which descriptor they come from.
 */
using Google.Protobuf;

namespace Tennis.Tests.Proto;

// Inside namespace Tennis the game-server records (Tennis.Message, Tennis.MessageType)
// would win over a plain using of Protocol, so the link types are aliased here.
using Action = Protocol.Action;
using Message = Protocol.Message;
using MessageType = Protocol.MessageType;
using MessagesReflection = Protocol.MessagesReflection;
using Turn = Protocol.Turn;

public class LinkSchemaTests
{
    [Fact]
    public void Setting_turn_clears_action()
    {
        var m = new Message { Action = new Action { Dx = -10000 } };
        // Both payloads are members of one oneof, so setting the second drops the first and Action
        // reads null.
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
        // The game-server schema has the same file name; only the package, protocol against
        // tennis, tells the two apart.
        Assert.Equal("messages.proto", MessagesReflection.Descriptor.Name);
        Assert.Equal("protocol", MessagesReflection.Descriptor.Package);
    }
}
