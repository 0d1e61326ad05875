/*
 * Holds the exact bytes expected for records of the game-server and lockstep link formats and
 * checks them in both directions. Vectors feeds one test that encodes each record and one that
 * parses the bytes back, so a new row is covered both ways at once. A further test covers repeated
 * numbers, which may arrive in two forms but are written in one. Hex turns the text of a row into
 * bytes and back.
 */
using Google.Protobuf;

namespace Tennis.Tests.Proto;

using Link = Protocol;

// Every byte vector both wire formats are known by, game server and lockstep link alike.
public class WireVectorTests
{
    /// <summary>
    /// Each row is a name, a record and its bytes. A tag is the field number times 8 plus the wire
    /// type, written as a varint: "C_MATCH tournament 2" is 10 03 for field 2 with value 3, then 92
    /// 01 for member 18 (18 * 8 + 2 = 146), a length of 02, and 08 02 for the tournament. Default
    /// numbers are left out, but a member that is set is written even when empty, with length 00.
    /// Signed fields differ: -10000 takes three bytes as a zigzag sint32 and ten in the link's dx,
    /// where the sign is extended to 64 bits.
    /// </summary>
    public static TheoryData<string, IMessage, string> Vectors => new()
    {
        // Value encodings.
        { "sint32 -1 is zigzag 01", new LockstepBallState { X = -1 }, "08 01" },
        { "sint32 1 is zigzag 02", new LockstepBallState { X = 1 }, "08 02" },
        { "uint32 300 is AC 02", new Box { Bid = 300 }, "08 AC 02" },
        { "sint32 -30 is zigzag 59", new Reward { Type = 1, Amount = -30 }, "08 01 18 3B" },
        { "joystick x -10000", new LockstepPlayerInput { JoystickX = -10000 }, "10 9F 9C 01" },
        { "bool true is one byte 01", new Item { IsNew = true }, "20 01" },
        { "packed scores with a zero inside",
            new LockstepMatchState { MatchState = 5, GameScores = { 1, 0 }, PointScores = { 3, 4 } },
            "08 05 12 02 01 00 1A 02 03 04" },
        { "empty records still written when present",
            new LockstepState { TurnId = 5, Match = new LockstepMatchState(), Ball = new LockstepBallState() },
            "08 05 12 00 1A 00" },
        { "interval 0 never written", new LockstepInput { TurnId = 1, Interval = 0 }, "08 01" },

        // Player tags across the one-byte / two-byte boundary.
        { "player cloth tag 7A", new Player { Cloth = new Item() }, "7A 00" },
        { "player racket tag 82 01", new Player { Racket = new Item() }, "82 01 00" },
        { "player create_time 64-bit varint", new Player { CreateTime = 1UL << 40 }, "F0 01 80 80 80 80 80 20" },
        { "player gv -1", new Player { Gv = -1 }, "80 02 01" },
        { "player g tag 8A 02", new Player { G = "x" }, "8A 02 01 78" },

        // Requests without fields.
        { "empty request is zero bytes", new CGetBagInfo(), "" },
        { "match for tournament 0 is zero bytes", new CMatch { TournamentType = 0 }, "" },

        // Envelopes.
        { "all-default envelope is zero bytes", new Message(), "" },
        { "C_RE_MATCH without payload", new Message { MessageType = MessageType.CReMatch }, "10 15" },
        { "C_LEAVE_ROOM without payload", new Message { MessageType = MessageType.CLeaveRoom }, "10 19" },
        { "C_GET_BAG_INFO with empty member", new Message { MessageType = MessageType.CGetBagInfo, CGetBagInfo = new CGetBagInfo() }, "10 0B FA 01 00" },
        { "C_MATCH tournament 0 keeps its member", new Message { MessageType = MessageType.CMatch, CMatch = new CMatch() }, "10 03 92 01 00" },
        { "C_MATCH tournament 2", new Message { MessageType = MessageType.CMatch, CMatch = new CMatch { TournamentType = 2 } }, "10 03 92 01 02 08 02" },
        { "P_GAME_END room 7", new Message { MessageType = MessageType.PGameEnd, PGameEnd = new PGameEnd { RoomId = 7 } }, "10 81 01 9A 08 02 08 07" },
        { "errno 201", new Message { Errno = 201 }, "18 C9 01" },
        { "message type 59 is kept as a number", new Message { MessageType = (MessageType)59 }, "10 3B" },
        { "member 16 tag 82 01", new Message { CLogin = new CLogin() }, "82 01 00" },
        { "member 29 tag EA 01", new Message { CGameFinish = new CGameFinish() }, "EA 01 00" },
        { "member 80 tag 82 05", new Message { SGiveUp = new SGiveUp() }, "82 05 00" },
        { "member 128 tag 82 08", new Message { PPlayerLeaveRoom = new PPlayerLeaveRoom() }, "82 08 00" },
        { "member 136 tag C2 08", new Message { PPlayerChange = new PPlayerChange() }, "C2 08 00" },
        { "C_GIVE_UP with empty member", new Message { MessageType = MessageType.CGiveUp, CGiveUp = new CGiveUp() }, "10 39 FA 04 00" },
        { "game finish against the computer",
            new Message
            {
                MessageType = MessageType.CGameFinish,
                CGameFinish = new CGameFinish { GameResult = { new GameResult { Pid = 12345, Score = 1 }, new GameResult() } },
            },
            "10 05 EA 01 09 0A 05 08 B9 60 10 01 0A 00" },
        { "guide step 0 keeps an empty member",
            new Message { MessageType = MessageType.CUpdateGuideStatus, CUpdateGuideStatus = new CUpdateGuideStatus() },
            "10 27 DA 03 00" },
        { "guide step 1",
            new Message { MessageType = MessageType.CUpdateGuideStatus, CUpdateGuideStatus = new CUpdateGuideStatus { GuideStep = 1 } },
            "10 27 DA 03 02 08 01" },
        { "debug CLEAR_BAG",
            new Message { MessageType = MessageType.CDebug, CDebug = new CDebug { CommandType = (uint)CommandType.ClearBag } },
            "10 1D 8A 03 02 08 04" },
        { "debug FAST_FIGHT lose",
            new Message { MessageType = MessageType.CDebug, CDebug = new CDebug { CommandType = (uint)CommandType.FastFight, CommandParam = "-1" } },
            "10 1D 8A 03 06 08 0B 12 02 2D 31" },

        // Lockstep link.
        { "link: package with all ids 0 is empty", new Link.Package(), "" },
        { "link: package header fields only", new Link.Package { PackageId = 1, Ack = 2, AckBits = 3 }, "10 01 18 02 20 03" },
        { "link: prepare from peer 7, message id 0", new Link.Message { MessageType = Link.MessageType.Prepare, PeerId = 7 }, "10 06 18 07" },
        { "link: negative dx is a ten-byte varint", new Link.Action { Dx = -10000 }, "08 F0 B1 FF FF FF FF FF FF FF 01" },
        { "link: ping member tag 34", new Link.Message { Ping = new Link.Ping() }, "22 00" },
        { "link: pong member tag 42", new Link.Message { Pong = new Link.Pong() }, "2A 00" },
        { "link: action member tag 50", new Link.Message { Action = new Link.Action() }, "32 00" },
        { "link: turn member tag 58", new Link.Message { Turn = new Link.Turn() }, "3A 00" },
        { "link: turn_ack member tag 66", new Link.Message { TurnAck = new Link.TurnAck() }, "42 00" },
        { "link: turn actions tag 26", new Link.Turn { Actions = { new Link.Action() } }, "1A 00" },
        { "link: package messages tag 42",
            new Link.Package
            {
                PackageId = 5,
                Messages = { new Link.Message { MessageId = 1, MessageType = Link.MessageType.Turn, Turn = new Link.Turn { TurnNo = 3, NetworkAverage = 40 } } },
            },
            "10 05 2A 0A 08 01 10 04 3A 04 08 03 10 28" },
    };

    /// <summary>
    /// Compares the bytes as text, so a failure shows both sequences in readable form. The text
    /// must match the format of Hex.Of exactly: upper case, single spaces, none at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodes_to_its_bytes(string name, IMessage message, string hex)
    {
        _ = name; // names the row in the test report
        Assert.Equal(hex, Hex.Of(MessageCodec.Encode(message)));
        // n bytes make 3n - 1 characters, two for each byte and a space between, so adding 1 and
        // dividing by 3 gives n. "10 15" has 5 characters, which makes 2 bytes.
        Assert.Equal(hex.Length == 0 ? 0 : (hex.Length + 1) / 3, message.CalculateSize());
    }

    /// <summary>
    /// The reverse direction matters on its own: encoding alone would not show that a reader keeps
    /// an unnamed enum number such as 59, or takes zero bytes as a record with all defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Parses_back_to_an_equal_record(string name, IMessage message, string hex)
    {
        _ = name;
        // The row gives only an IMessage, so the parser is taken from the record's own descriptor
        // and each row is read as its own type.
        IMessage parsed = message.Descriptor.Parser.ParseFrom(Hex.Bytes(hex));
        // Generated records compare field by field, and an absent member is not equal to an empty
        // one. Rows with a length of 00 therefore also prove that presence survives the trip.
        Assert.Equal(message, parsed);
    }

    // Packed is what is written; unpacked entries (wire type 0, one value each) are read too.
    [Theory]
    [InlineData("packed", "12 02 01 00 1A 02 03 04")]
    [InlineData("unpacked", "10 01 10 00 18 03 18 04")]
    [InlineData("packed then unpacked", "12 01 01 10 00 1A 01 03 18 04")]
    public void Repeated_uint32_parses_packed_and_unpacked(string name, string hex)
    {
        _ = name;
        // Field 2 is tagged 12 when packed, followed by a length, and 10 when each value stands
        // alone. In the mixed row, 12 01 01 gives the 1 and 10 00 adds the 0 behind it, so both
        // forms fill the same list in order.
        var result = MessageCodec.Parse<LockstepMatchState>(Hex.Bytes(hex));
        // A failed parse is reported in the result, so its error text becomes the assertion's
        // message and Value is only read after this check.
        Assert.True(result.IsOk, result.Error);
        // The zero has to survive: default values are left out for single fields, but inside a
        // list they are entries like any other.
        Assert.Equal(new uint[] { 1, 0 }, result.Value!.GameScores);
        Assert.Equal(new uint[] { 3, 4 }, result.Value.PointScores);
        // Whichever form came in, writing the record again gives the packed one.
        Assert.Equal("12 02 01 00 1A 02 03 04", Hex.Of(MessageCodec.Encode(result.Value)));
    }
}
