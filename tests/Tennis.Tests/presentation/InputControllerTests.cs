/*
 * Covers how InputController turns taps, swipes and stick samples into one LockStepAction per
 * turn, and how it finds the joystick and the panel in the HUD. Most tests build a MatchRig and a
 * controller, call OnTap or OnSwipe directly with a made-up gesture, then look at PendingCount, at
 * the generated action or at the events posted. The folding test needs no rig and queues commands
 * through create. The nested Events class records the event bus while a test runs and has to be
 * created after the rig, since it registers with App.EventMgr.
 */
using System.Numerics;
using Engine;
using Engine.Gestures;
using Engine.UI;
using EventKit;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

public class InputControllerTests
{
    /// <summary>
    /// Records the ids of the watched events as numbers, in the order they arrive, so tests can
    /// compare both which events came and their sequence. In the tests it is declared after the rig
    /// and is therefore disposed before it, while the event manager is still there to unregister
    /// from.
    /// </summary>
    private sealed class Events : IEventListener, IDisposable
    {
        private static readonly EventId[] Watched = { EventId.FteTouchToShot, EventId.FteSlideLeftToShot, EventId.FteSlideRightToShot, EventId.FteSwipeToShot };

        public readonly List<int> Posted = new();

        public Events()
        {
            foreach (EventId e in Watched)
            {
                App.EventMgr!.Register(e, this);
            }
        }

        public void OnEvent(EventId eventId, object? param) => Posted.Add((int)eventId);

        public void Dispose()
        {
            foreach (EventId e in Watched)
            {
                App.EventMgr?.Remove(e, this);
            }
        }
    }

    /// <summary>
    /// Each row holds a name, the commands in queue order, and the expected touch type, spin, stick
    /// x and stick y.
    /// </summary>
    public static IEnumerable<object[]> Folds()
    {
        (InputCommand.E_TYPE Type, float X, float Y, int Spin) J(float x, float y = 0f) => (InputCommand.E_TYPE.E_JOYSTICK, x, y, 0);
        (InputCommand.E_TYPE Type, float X, float Y, int Spin) C(InputCommand.E_TYPE t, int spin) => (t, 0f, 0f, spin);
        // Stick samples are summed and scaled by 10000, so 1.2 gives 12000, beyond what a single
        // full deflection would give.
        yield return new object[] { "0.6 + 0.6 adds up unclamped", new[] { J(0.6f), J(0.6f) }, 0u, 0, 12000, 0 };
        // Scaling gives 9999.9 and the fraction is cut off, not rounded.
        yield return new object[] { "0.99999 truncates to 9999", new[] { J(0.99999f, -0.5f) }, 0u, 0, 9999, -5000 };
        // The spin goes with the winning command: the first swipe's 1 is replaced by the second
        // one's 0.
        yield return new object[] { "two swipes: the second wins", new[] { C(InputCommand.E_TYPE.E_SWIPE_Left, 1), C(InputCommand.E_TYPE.E_SWIPE_Up, 0) }, 7u, 0, 0, 0 };
        yield return new object[] { "swipe then serve: the serve", new[] { C(InputCommand.E_TYPE.E_SWIPE_Right, 1), C(InputCommand.E_TYPE.E_SERVE, 0) }, 10u, 0, 0, 0 };
        // A serve cannot be displaced by a later swipe, whereas in the row above it displaces an
        // earlier one.
        yield return new object[] { "serve then swipe: the serve and its spin stay", new[] { C(InputCommand.E_TYPE.E_SERVE, 0), C(InputCommand.E_TYPE.E_SWIPE_Left, 1) }, 10u, 0, 0, 0 };
        yield return new object[] { "tap with backspin and a stick sample", new[] { J(-0.25f, 0.75f), C(InputCommand.E_TYPE.E_TOUCH, 1) }, 1u, 1, -2500, 7500 };
        // The element type is spelled out because an empty array gives the compiler nothing to
        // infer it from.
        yield return new object[] { "an empty turn", Array.Empty<(InputCommand.E_TYPE, float, float, int)>(), 0u, 0, 0, 0 };
    }

    [Theory]
    [MemberData(nameof(Folds))]
    public void A_turns_commands_fold_into_one_action(string name, (InputCommand.E_TYPE Type, float X, float Y, int Spin)[] commands, uint touch, int spin, int x, int y)
    {
        var input = new InputController { PeerId = 4 };
        foreach ((InputCommand.E_TYPE type, float cx, float cy, int cspin) in commands)
        {
            // The command that create returns is already queued, so filling in its values
            // afterwards still changes what the turn will fold.
            InputCommand c = input.create(type)!;
            c.JoystickX = cx;
            c.JoystickY = cy;
            c.SpinType = cspin;
        }
        // Folding also empties the queue and returns the commands to the pool, which the checks
        // below rely on.
        LockStepAction a = input.GenerateLockStepAction();
        Assert.True((4u, touch, spin, x, y) == (a.PeerId, a.TouchType, a.SpinType, a.JoyStickX, a.JoyStickY), name + ": " + a);
        Assert.Equal(0, input.PendingCount);
        // The next turn starts empty, from the pool, with cleared values.
        InputCommand again = input.create(InputCommand.E_TYPE.E_JOYSTICK)!;
        Assert.Equal((0f, 0f, 0), (again.JoystickX, again.JoystickY, again.SpinType));
        // The create call above took one command back out of the pool, so two folded commands
        // leave one. After an empty turn the pool had nothing to give and stays at 0.
        Assert.Equal(commands.Length > 0 ? commands.Length - 1 : 0, input.m_UnusedCommands.Count);
    }

    /// <summary>
    /// Builds a controller and a HUD with one 100x100 image in the middle of the screen. The screen
    /// size is set first because the canvas takes its geometry from it; taps at (640, 360) then hit
    /// the button and taps at x 100 miss it.
    /// </summary>
    private static (InputController Input, Image Button) Scene(MatchRig rig)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        InputController input = InputController.CreateFor(1);
        var canvasObject = new GameObject("Hud");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.ApplyScreenGeometry();
        var button = new GameObject("Button");
        RectTransform rt = button.AddComponent<RectTransform>();
        button.Transform.SetParent(canvasObject.Transform, false);
        rt.SizeDelta = new Vector2(100f, 100f);
        rt.AnchoredPosition = Vector2.Zero;
        Image img = button.AddComponent<Image>();
        rig.Game.Host.RunFrames(1);
        return (input, img);
    }

    // The screen centre lies on the button; (100, 100) is open court.
    [Theory]
    [InlineData("open court, after enabling, input on", 100f, 0.5f, true, true)]
    [InlineData("begun as input was enabled", 100f, 0f, true, true)]
    [InlineData("on a HUD button", 640f, 0.5f, true, false)]
    [InlineData("begun before input was enabled", 100f, -0.5f, true, false)]
    [InlineData("input off", 100f, 0.5f, false, false)]
    public void A_tap_counts_only_off_the_interface_after_the_enable_time_while_input_is_on(string name, float x, float startOffset, bool available, bool accepted)
    {
        using var rig = new MatchRig();
        (InputController input, _) = Scene(rig);
        // Input is enabled in every case, also the one that switches it off again, so the enable
        // time is set and the switch alone decides that case.
        input.EnableInput();
        if (!available)
        {
            input.DisableInput();
        }
        using var events = new Events();
        // The start time is given relative to the enable time: an offset of 0 is accepted and -0.5
        // is refused, so the limit itself counts as in time.
        input.OnTap(new TapGesture { Position = new Vector2(x, 360f), StartTime = input.m_EnableTime + startOffset });
        Assert.True(accepted == (input.PendingCount == 1), name);
        // A refused tap posts no event either, so nothing on the bus reacts to it.
        Assert.Equal(accepted ? new[] { 21 } : Array.Empty<int>(), events.Posted);
    }

    [Fact]
    public void A_swipe_is_tested_where_it_started_and_a_tap_where_it_is()
    {
        using var rig = new MatchRig();
        (InputController input, _) = Scene(rig);
        input.EnableInput();
        input.OnSwipe(new SwipeGesture { StartPosition = new Vector2(100f, 360f), Position = new Vector2(640f, 360f), Direction = SwipeDirection.Right, StartTime = 100f });
        Assert.Equal(1, input.PendingCount);
        // Both of these touch the button at the point that matters, the swipe where it began and
        // the tap where it ended, so the count stays at 1 from the first swipe.
        input.OnSwipe(new SwipeGesture { StartPosition = new Vector2(640f, 360f), Position = new Vector2(100f, 360f), Direction = SwipeDirection.Left, StartTime = 100f });
        input.OnTap(new TapGesture { StartPosition = new Vector2(100f, 360f), Position = new Vector2(640f, 360f), StartTime = 100f });
        Assert.Equal(1, input.PendingCount);
    }

    /// <summary>
    /// Up combined with Left is not the same value as UpLeft: it matches no command and is treated
    /// like None, posting 25 but queuing nothing. The sideways swipes post 23 or 22 before it; the
    /// diagonals post 25 alone.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Right, InputCommand.E_TYPE.E_SWIPE_Right, new[] { 23, 25 })]
    [InlineData(SwipeDirection.Left, InputCommand.E_TYPE.E_SWIPE_Left, new[] { 22, 25 })]
    [InlineData(SwipeDirection.Up, InputCommand.E_TYPE.E_SWIPE_Up, new[] { 25 })]
    [InlineData(SwipeDirection.Down, InputCommand.E_TYPE.E_SWIPE_Down, new[] { 25 })]
    [InlineData(SwipeDirection.UpLeft, InputCommand.E_TYPE.E_SWIPE_UpLeft, new[] { 25 })]
    [InlineData(SwipeDirection.UpRight, InputCommand.E_TYPE.E_SWIPE_UpRight, new[] { 25 })]
    [InlineData(SwipeDirection.DownRight, InputCommand.E_TYPE.E_SWIPE_DownRight, new[] { 25 })]
    [InlineData(SwipeDirection.DownLeft, InputCommand.E_TYPE.E_SWIPE_DownLeft, new[] { 25 })]
    [InlineData(SwipeDirection.None, null, new[] { 25 })]
    [InlineData(SwipeDirection.Up | SwipeDirection.Left, null, new[] { 25 })]
    public void Swipes_queue_their_direction_with_23_or_22_before_and_25_last(SwipeDirection direction, InputCommand.E_TYPE? type, int[] posted)
    {
        using var rig = new MatchRig();
        (InputController input, _) = Scene(rig);
        input.EnableInput();
        using var events = new Events();
        input.OnSwipe(new SwipeGesture { StartPosition = new Vector2(100f, 300f), Direction = direction, StartTime = 100f });
        Assert.Equal(posted, events.Posted);
        LockStepAction a = input.GenerateLockStepAction();
        // When nothing was queued the action carries touch type 0, the same as an empty turn.
        Assert.Equal((uint)(type ?? 0), a.TouchType);
    }

    [Fact]
    public void While_the_tutorial_restricts_to_taps_a_right_swipe_posts_its_events_and_queues_nothing()
    {
        using var rig = new MatchRig();
        (InputController input, _) = Scene(rig);
        input.EnableInput();
        input.SetFteRestrictInput(InputCommand.E_TYPE.E_TOUCH);
        using var events = new Events();
        input.OnSwipe(new SwipeGesture { StartPosition = new Vector2(100f, 300f), Direction = SwipeDirection.Right, StartTime = 100f });
        // The restriction acts where commands are created, not where events are posted, so
        // listeners still hear the swipe that the match never receives.
        Assert.Equal(new[] { 23, 25 }, events.Posted);
        Assert.Equal(0, input.PendingCount);
        // While restricted, create returns null for other types, the joystick included, so callers
        // must be ready for null.
        Assert.Null(input.create(InputCommand.E_TYPE.E_JOYSTICK));
        input.ClearFteRestrict();
        Assert.NotNull(input.create(InputCommand.E_TYPE.E_JOYSTICK));
    }

    [Fact]
    public void Taps_and_swipes_take_the_spin_of_the_bound_panel()
    {
        using var rig = new MatchRig();
        Screen.Width = 1280;
        Screen.Height = 720;
        InputController input = InputController.CreateFor(1);
        (GameObject hud, JoyStickController _) = MatchControlsHud.BuildJoystick(null);
        InputPanel panel = MatchControlsHud.AddSpinToggle(hud);
        // The controller searches for its controls below this root, and m_Init turns true only
        // after frames have run with both joystick and panel in place.
        input.HudRoot = () => hud.Transform;
        rig.Game.Host.RunFrames(2);
        Assert.True(input.m_Init);
        Assert.Same(panel, input.InputPanel);
        // The panel starts on top spin, so one switch selects back spin, which the actions below
        // carry as 1.
        panel.SwitchSpinType();
        Assert.False(panel.SwitchButton!.topSpin!.GameObject.ActiveSelf);
        Assert.True(panel.SwitchButton.backSpin!.GameObject.ActiveSelf);
        input.EnableInput();
        input.OnTap(new TapGesture { Position = new Vector2(900f, 500f), StartTime = input.m_EnableTime });
        LockStepAction a = input.GenerateLockStepAction();
        Assert.Equal((1u, 1), (a.TouchType, a.SpinType));
        // The queue was emptied by the previous action, so this one shows the swipe's own spin and
        // not the tap's.
        input.OnSwipe(new SwipeGesture { StartPosition = new Vector2(900f, 500f), Direction = SwipeDirection.Up, StartTime = input.m_EnableTime });
        a = input.GenerateLockStepAction();
        Assert.Equal((7u, 1), (a.TouchType, a.SpinType));
    }

    /// <summary>
    /// Ways in which a control missing at first comes into view. The test handles each value twice,
    /// once to set up the hidden state and once to reveal the control, so a new value needs both.
    /// </summary>
    public enum Appears
    {
        SwitchedOn,
        Enabled,
        Added,
        MovedIn,
        JoystickSwitchedOn,
    }

    // The controller looks for the HUD's controls again only after the scene's shape changed; each way the controls
    // can come into view is such a change, and the frames before it bind nothing.
    [Theory]
    [InlineData(Appears.SwitchedOn)]
    [InlineData(Appears.Enabled)]
    [InlineData(Appears.Added)]
    [InlineData(Appears.MovedIn)]
    [InlineData(Appears.JoystickSwitchedOn)]
    public void Controls_that_show_after_the_first_searches_are_bound_in_the_next_frame(Appears how)
    {
        using var rig = new MatchRig();
        InputController input = InputController.CreateFor(1);
        (GameObject hud, JoyStickController stick) = MatchControlsHud.BuildJoystick(null);
        input.HudRoot = () => hud.Transform;
        var elsewhere = new GameObject("Elsewhere");
        // Two cases are prepared here and not in the switch below: Added starts with no panel at
        // all, and MovedIn builds it under an object outside the HUD.
        InputPanel? panel = how == Appears.Added ? null : MatchControlsHud.AddSpinToggle(how == Appears.MovedIn ? elsewhere : hud);
        switch (how)
        {
            case Appears.SwitchedOn:
                panel!.GameObject.SetActive(false);
                break;
            case Appears.Enabled:
                panel!.Enabled = false;
                break;
            case Appears.JoystickSwitchedOn:
                stick.GameObject.SetActive(false);
                break;
        }
        rig.Game.Host.RunFrames(3);
        Assert.False(input.m_Init);
        // The joystick is bound as soon as it is found, even while the panel is missing; m_Init
        // stays false until both are there.
        Assert.Equal(how == Appears.JoystickSwitchedOn ? null : stick, input.JoyStick);
        switch (how)
        {
            case Appears.SwitchedOn:
                panel!.GameObject.SetActive(true);
                break;
            case Appears.Enabled:
                panel!.Enabled = true;
                break;
            case Appears.Added:
                panel = MatchControlsHud.AddSpinToggle(hud);
                break;
            case Appears.MovedIn:
                panel!.Transform.SetParent(hud.Transform, false);
                break;
            case Appears.JoystickSwitchedOn:
                stick.GameObject.SetActive(true);
                break;
        }
        // A single frame has to be enough, so the change must trigger a new search at once.
        rig.Game.Host.RunFrames(1);
        Assert.True(input.m_Init);
        Assert.Same(stick, input.JoyStick);
        Assert.Same(panel, input.InputPanel);
    }
}
