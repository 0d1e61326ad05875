/*
 * Checks LockStepAction in its three uses: as a plain input record, as a protobuf message and as a
 * line in the match log. Joystick, touch, spin and peer id travel over the link; the swallowed
 * flag and the forced move belong to the local simulation, so Serialize leaves them out and
 * Deserialize does not touch them.
 */
using Google.Protobuf;

namespace Tennis.Tests.match;

public class LockStepActionTests
{
    /// <summary>
    /// The second row uses the ends of the int and uint ranges, so a narrower or wrongly signed
    /// wire field would show up as a changed value.
    /// </summary>
    [Theory]
    [InlineData(12345, -6789, 1u, 0, 3u)]
    [InlineData(int.MinValue, int.MaxValue, 10u, 1, uint.MaxValue)]
    [InlineData(0, 0, 0u, 0, 0u)]
    public void Serialize_then_deserialize_round_trips_the_link_fields(int x, int y, uint touch, int spin, uint peer)
    {
        // Swallowed and ForceMoveX get values other than their defaults, so finding the defaults
        // on the receiving record proves that they were not sent.
        var action = new LockStepAction { JoyStickX = x, JoyStickY = y, TouchType = touch, SpinType = spin, PeerId = peer, Swallowed = true, ForceMoveX = 5 };
        Protocol.Message msg = action.Serialize();
        Assert.Equal(Protocol.MessageType.Action, msg.MessageType);
        Assert.Equal(0u, msg.Action.TurnNo);
        Assert.Equal(0u, msg.MessageId);

        // Through the wire bytes too.
        Protocol.Message parsed = Protocol.Message.Parser.ParseFrom(msg.ToByteArray());
        var back = new LockStepAction();
        back.Deserialize(parsed);
        Assert.Equal((x, y, touch, spin, peer), (back.JoyStickX, back.JoyStickY, back.TouchType, back.SpinType, back.PeerId));
        Assert.False(back.Swallowed);
        Assert.Equal(0, back.ForceMoveX);
        Assert.Equal(peer, back.GetPeerId());
    }

    /// <summary>
    /// The forced move is set before the message is read and must survive it, because reading a
    /// message overwrites the link fields and nothing else checked here.
    /// </summary>
    [Fact]
    public void Deserialize_reads_spin_type_one_and_keeps_the_simulation_fields()
    {
        var msg = new Protocol.Message
        {
            MessageType = Protocol.MessageType.Action,
            PeerId = 2,
            Action = new Protocol.Action { Dx = 1, Dy = 2, ActionType = 1, SpinType = 1, TurnNo = 9 },
        };
        var action = new LockStepAction { ForceMove = true, ForceMoveZ = 30 };
        action.Deserialize(msg);
        Assert.Equal(1, action.SpinType);
        Assert.True(action.ForceMove);
        Assert.Equal(30, action.ForceMoveZ);
    }

    /// <summary>
    /// The old joystick and touch values must go back to zero rather than linger as input. The peer
    /// id sits on the message itself and not on its action, so it is still read as 4.
    /// </summary>
    [Fact]
    public void A_message_without_an_action_reads_as_an_empty_input()
    {
        var action = new LockStepAction { JoyStickX = 7, TouchType = 3 };
        action.Deserialize(new Protocol.Message { MessageType = Protocol.MessageType.Action, PeerId = 4 });
        Assert.Equal((0, 0, 0u, 0, 4u), (action.JoyStickX, action.JoyStickY, action.TouchType, action.SpinType, action.PeerId));
    }

    [Fact]
    public void New_record_is_empty_and_text_form_names_the_inputs()
    {
        var action = new LockStepAction();
        Assert.Equal((0, 0, 0u, 0, 0u, false, false, false, 0, 0),
            (action.JoyStickX, action.JoyStickY, action.TouchType, action.SpinType, action.PeerId, action.Swallowed, action.ProcRet, action.ForceMove, action.ForceMoveX, action.ForceMoveZ));
        Assert.Equal(10000, LockStepAction.MOVE_SCALE);
        Assert.Equal("JoyStickX=-3, JoyStickY=40000, TouchType=10",
            new LockStepAction { JoyStickX = -3, JoyStickY = 40000, TouchType = 10 }.ToString());
    }

    /// <summary>
    /// The order matters: StartLog opens the log, NewEntry opens a turn, LogSelf adds to that open
    /// turn, and PushEntry moves it into PbLog, where it can be read. Peer 2 is in the log too but
    /// sends nothing, so a single input is expected.
    /// </summary>
    [Fact]
    public void LogSelf_adds_the_input_to_the_open_lockstep_log_entry()
    {
        using var game = new TestGame();
        App.Start();
        LogMgr log = App.LogMgr!;
        log.StartLog([2u, 3u], 3);
        log.NewEntry(1);
        new LockStepAction { PeerId = 3, JoyStickX = 1, JoyStickY = -2, TouchType = 5 }.LogSelf();
        log.PushEntry();
        var input = Assert.Single(Assert.Single(log.PbLog!.Inputs).PlayerInputs);
        Assert.Equal((3u, 1, -2, 5u), (input.PlayerId, input.JoystickX, input.JoystickY, input.JoystickTouchType));
    }
}
