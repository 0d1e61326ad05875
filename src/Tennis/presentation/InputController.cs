using Engine;
using Engine.Gestures;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// The local player's touch input: taps and swipes from the gesture recogniser become queued
/// commands at once (unless they start on the user interface, before input was enabled, or while
/// input is off); the match adds one joystick sample per lockstep turn; each lockstep turn the turn
/// driver folds the queue into one <see cref="LockStepAction"/>. Commands are pooled.
/// </summary>
public class InputController : Component
{
    public readonly Queue<InputCommand> m_UnusedCommands = new();
    public readonly Queue<InputCommand> m_ActiveCommands = new();
    public bool m_HasFteRestrice;
    public InputCommand.E_TYPE m_FteRestrictedInput;
    public JoyStickController? m_JoyStick;
    public InputPanel? m_InputPanel;
    public bool m_InputAvailable;
    public float m_EnableTime;
    public bool m_Init;
    public readonly PointerEventData m_Pointer = new();
    public readonly List<RaycastResult> m_RaycastResults = new();

    /// <summary>The peer id of the local player's character, set by the match.</summary>
    public uint PeerId;

    /// <summary>Where the controller looks for the HUD's joystick and panel; the window manager's hierarchy unless set.</summary>
    public Func<Transform?>? HudRoot;

    private GestureRecognizer? _gestures;

    // The last search for the HUD's controls, kept while the scene's shape stays: it walks the whole window tree.
    private Transform? _searchedRoot;
    private int _searchedAt = -1;
    private JoyStickController? _searchedStick;

    public JoyStickController? JoyStick
    {
        get => m_JoyStick;
        set => m_JoyStick = value;
    }

    public InputPanel? InputPanel => m_InputPanel;

    public int PendingCount => m_ActiveCommands.Count;

    /// <summary>The practice panel's switch reads the same flag as the match's serve and point end.</summary>
    public bool m_GesturesEnabled => m_InputAvailable;

    /// <summary>The match's input object: this controller and the gesture recogniser that reports to it.</summary>
    public static InputController CreateFor(uint peerId)
    {
        InputController c = new GameObject("InputController").AddComponent<InputController>();
        c.PeerId = peerId;
        return c;
    }

    public override void Awake()
    {
        // A turn's joystick sample and a tap or swipe beside it: the match's first tap would make the second in its turn.
        for (int i = 0; i < 2; i++)
        {
            m_UnusedCommands.Enqueue(new InputCommand(InputCommand.E_TYPE.E_JOYSTICK));
        }
        _gestures = GameObject.GetComponent<GestureRecognizer>() ?? GameObject.AddComponent<GestureRecognizer>();
        _gestures.Tapped += OnTap;
        _gestures.Swiped += OnSwipe;
    }

    public override void OnDestroy()
    {
        if (_gestures != null)
        {
            _gestures.Tapped -= OnTap;
            _gestures.Swiped -= OnSwipe;
        }
    }

    public override void Update() => Bind();

    /// <summary>Finds the HUD's joystick and input panel, once both exist.</summary>
    public void Bind()
    {
        if (m_Init)
        {
            return;
        }
        Transform? root = HudRoot != null ? HudRoot() : App.UIWindowManager?.Transform;
        if (root == null)
        {
            return;
        }
        if (ReferenceEquals(root, _searchedRoot) && _searchedAt == GameObject.ShapeVersion)
        {
            // Nothing was shown, hidden, added or moved since the last search: it would find what it found.
            if (_searchedStick != null)
            {
                m_JoyStick = _searchedStick;
                m_InputPanel = null;
            }
            return;
        }
        _searchedRoot = root;
        _searchedAt = GameObject.ShapeVersion;
        // The HUD starts hidden; until its controls show, a joystick handed in from outside is kept.
        JoyStickController? stick = _searchedStick = FirstActive<JoyStickController>(root);
        if (stick == null)
        {
            return;
        }
        m_JoyStick = stick;
        m_InputPanel = FirstActive<InputPanel>(root);
        if (m_InputPanel != null)
        {
            m_Init = true;
        }
    }

    private static T? FirstActive<T>(Transform root) where T : Component
    {
        foreach (T c in root.GameObject.GetComponentsInChildren<T>())
        {
            if (c.IsActiveAndEnabled)
            {
                return c;
            }
        }
        return null;
    }

    public InputCommand? create(InputCommand.E_TYPE type)
    {
        if (m_HasFteRestrice && type != m_FteRestrictedInput)
        {
            return null;
        }
        InputCommand cmd;
        if (m_UnusedCommands.Count > 0)
        {
            // Cleared on reuse, so a command never carries the values of its last turn.
            cmd = m_UnusedCommands.Dequeue();
            cmd.Type = type;
            cmd.JoystickX = 0f;
            cmd.JoystickY = 0f;
            cmd.SpinType = 0;
        }
        else
        {
            cmd = new InputCommand(type);
        }
        m_ActiveCommands.Enqueue(cmd);
        return cmd;
    }

    /// <summary>A recognised tap, tested at its current position.</summary>
    public void OnTap(TapGesture gesture)
    {
        if (!Accepts(gesture.Position, gesture.StartTime))
        {
            return;
        }
        InputCommand? cmd = create(InputCommand.E_TYPE.E_TOUCH);
        if (cmd != null && m_InputPanel != null)
        {
            cmd.SpinType = m_InputPanel.SpinType;
        }
        App.EventMgr?.Post(EventId.FteTouchToShot);
    }

    /// <summary>A recognised swipe, tested where it started.</summary>
    public void OnSwipe(SwipeGesture gesture)
    {
        if (!Accepts(gesture.StartPosition, gesture.StartTime))
        {
            return;
        }
        InputCommand.E_TYPE? type = gesture.Direction switch
        {
            SwipeDirection.Right => InputCommand.E_TYPE.E_SWIPE_Right,
            SwipeDirection.Left => InputCommand.E_TYPE.E_SWIPE_Left,
            SwipeDirection.Up => InputCommand.E_TYPE.E_SWIPE_Up,
            SwipeDirection.Down => InputCommand.E_TYPE.E_SWIPE_Down,
            SwipeDirection.UpLeft => InputCommand.E_TYPE.E_SWIPE_UpLeft,
            SwipeDirection.UpRight => InputCommand.E_TYPE.E_SWIPE_UpRight,
            SwipeDirection.DownRight => InputCommand.E_TYPE.E_SWIPE_DownRight,
            SwipeDirection.DownLeft => InputCommand.E_TYPE.E_SWIPE_DownLeft,
            _ => null,
        };
        if (type is { } t)
        {
            if (t == InputCommand.E_TYPE.E_SWIPE_Right)
            {
                App.EventMgr?.Post(EventId.FteSlideRightToShot);
            }
            else if (t == InputCommand.E_TYPE.E_SWIPE_Left)
            {
                App.EventMgr?.Post(EventId.FteSlideLeftToShot);
            }
            InputCommand? cmd = create(t);
            if (cmd != null && m_InputPanel != null)
            {
                cmd.SpinType = m_InputPanel.SpinType;
            }
        }
        App.EventMgr?.Post(EventId.FteSwipeToShot);
    }

    // In this order: nothing of the user interface under the point, begun after input was enabled, input on.
    private bool Accepts(System.Numerics.Vector2 point, float begunAt)
    {
        m_Pointer.Position = point;
        UiRaycaster.RaycastAll(point, m_RaycastResults);
        if (m_RaycastResults.Count > 0)
        {
            return false;
        }
        if (begunAt < m_EnableTime)
        {
            return false;
        }
        return m_InputAvailable;
    }

    /// <summary>Folds and empties the queue: joystick samples add up, the last tap or swipe wins, a serve is never replaced.</summary>
    public LockStepAction GenerateLockStepAction()
    {
        var action = new LockStepAction { PeerId = PeerId };
        while (m_ActiveCommands.Count > 0)
        {
            InputCommand cmd = m_ActiveCommands.Dequeue();
            if (cmd.Type == InputCommand.E_TYPE.E_JOYSTICK)
            {
                // The product in 32-bit float, truncated toward zero as the cast does.
                action.JoyStickX += (int)(cmd.JoystickX * (float)LockStepAction.MOVE_SCALE);
                action.JoyStickY += (int)(cmd.JoystickY * (float)LockStepAction.MOVE_SCALE);
            }
            else if (action.TouchType != (uint)InputCommand.E_TYPE.E_SERVE)
            {
                action.TouchType = (uint)cmd.Type;
                action.SpinType = cmd.SpinType;
            }
            m_UnusedCommands.Enqueue(cmd);
        }
        return action;
    }

    public void EnableInput()
    {
        m_InputAvailable = true;
        m_EnableTime = Time.GameTime;
    }

    public void DisableInput() => m_InputAvailable = false;

    public void SetFteRestrictInput(InputCommand.E_TYPE input)
    {
        m_HasFteRestrice = true;
        m_FteRestrictedInput = input;
    }

    public void ClearFteRestrict() => m_HasFteRestrice = false;
}
