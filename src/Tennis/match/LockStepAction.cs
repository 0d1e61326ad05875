/// <summary>
/// One player's input for one lockstep turn. Joystick values are sums of per-sample values scaled
/// by <see cref="MOVE_SCALE"/>; the force-move and swallow fields are written during simulation
/// and never travel on the link.
/// </summary>
public class LockStepAction : ILockStepAction
{
    /// <summary>Scale between metres (or joystick units) and the simulation's integers.</summary>
    public const int MOVE_SCALE = 10000;

    public int JoyStickX;
    public int JoyStickY;
    public uint TouchType;
    public int SpinType;
    public uint PeerId;
    public bool Swallowed;
    public bool ProcRet;
    public bool ForceMove;
    public int ForceMoveX;
    public int ForceMoveZ;

    public uint GetPeerId() => PeerId;

    /// <summary>An ACTION message carrying the joystick, touch and spin; turn number and message id are left to the link.</summary>
    public Protocol.Message Serialize()
    {
        var action = new Protocol.Action
        {
            Dx = JoyStickX,
            Dy = JoyStickY,
            ActionType = TouchType,
            SpinType = SpinType,
        };
        return new Protocol.Message
        {
            MessageType = Protocol.MessageType.Action,
            Action = action,
            PeerId = PeerId,
        };
    }

    /// <summary>Reads the link fields; a message without an action payload reads as an empty input.</summary>
    public void Deserialize(Protocol.Message msg)
    {
        // A message from the wire may lack the payload; the generated getter then returns null.
        Protocol.Action? action = msg.Action;
        JoyStickX = action?.Dx ?? 0;
        JoyStickY = action?.Dy ?? 0;
        TouchType = action?.ActionType ?? 0;
        SpinType = action?.SpinType ?? 0;
        PeerId = msg.PeerId;
    }

    /// <summary>Adds this input to the open entry of the lockstep log.</summary>
    public void LogSelf() => App.LogMgr?.DebugPBJoyStick(PeerId, JoyStickX, JoyStickY, TouchType);

    public override string ToString() => "JoyStickX=" + JoyStickX + ", JoyStickY=" + JoyStickY + ", TouchType=" + TouchType;
}
