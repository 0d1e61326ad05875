using Engine;

namespace Tennis;

/// <summary>
/// The local player's input: queued commands folded into one lockstep action per turn. Its
/// simplest form has no gestures of its own; the presentation feeds it through <see cref="create"/>.
/// </summary>
public class InputController
{
    private readonly List<InputCommand> _active = new();
    private readonly Stack<InputCommand> _unused = new();

    public bool m_InputAvailable;
    public float m_EnableTime;
    public bool m_GesturesEnabled = true;

    /// <summary>The one type a tutorial restriction allows, or none.</summary>
    public InputCommand.E_TYPE? m_AllowedType;

    /// <summary>The peer id of the local player's character.</summary>
    public uint PeerId;

    public JoyStickController? JoyStick { get; set; }

    public int PendingCount => _active.Count;

    public InputCommand? create(InputCommand.E_TYPE type)
    {
        if (m_AllowedType is { } allowed && allowed != type)
        {
            return null;
        }
        InputCommand cmd;
        if (_unused.Count > 0)
        {
            cmd = _unused.Pop();
            cmd.Type = type;
            cmd.JoystickX = 0f;
            cmd.JoystickY = 0f;
            cmd.SpinType = 0;
        }
        else
        {
            cmd = new InputCommand(type);
        }
        _active.Add(cmd);
        return cmd;
    }

    public LockStepAction GenerateLockStepAction()
    {
        var action = new LockStepAction { PeerId = PeerId };
        foreach (InputCommand cmd in _active)
        {
            if (cmd.Type == InputCommand.E_TYPE.E_JOYSTICK)
            {
                // Truncation toward zero, as the cast does.
                action.JoyStickX += (int)(cmd.JoystickX * LockStepAction.MOVE_SCALE);
                action.JoyStickY += (int)(cmd.JoystickY * LockStepAction.MOVE_SCALE);
            }
            else if (action.TouchType != (uint)InputCommand.E_TYPE.E_SERVE)
            {
                action.TouchType = (uint)cmd.Type;
                action.SpinType = cmd.SpinType;
            }
            _unused.Push(cmd);
        }
        _active.Clear();
        return action;
    }

    public void SetAvailable(bool available)
    {
        m_InputAvailable = available;
        if (available)
        {
            m_EnableTime = Time.GameTime;
        }
    }

    public void EnableInput() => m_GesturesEnabled = true;

    public void DisableInput() => m_GesturesEnabled = false;
}
