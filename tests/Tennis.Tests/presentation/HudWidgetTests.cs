/*
 * Checks the stamina bar and the serve meter that GameplayUI creates for a character: colour,
 * placement, visibility, event registration and allocations. Each test builds a Hud, which sets up
 * a MatchRig and then a GameplayUI on top of it, adds a character and its widgets, and steps
 * frames by hand. Widgets are driven directly through their own methods or through the event bus,
 * and the results are read from their transforms, images and sliders. The Hud must be disposed at
 * the end of a test, because the rig sets up the shared App managers.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using EventKit;
using Tennis.Tests.match;

namespace Tennis.Tests.presentation;

/// <summary>The floating stamina bars and serve meters of the match HUD, on the shipped widget templates.</summary>
public class HudWidgetTests
{
    private sealed class Hud : IDisposable
    {
        /// <summary>
        /// The rig comes first, since the lockstep manager used on the next lines exists only after
        /// it.
        /// </summary>
        public Hud()
        {
            Rig = new MatchRig(0.01);
            App.LockStepMgr!.gameTurnInterval = 25;
            App.LockStepMgr.gameTurnCountPerLockStepTurn = 4;
            Ui = new GameplayUI();
            Ui.InitGameplayUI(null);
        }

        public MatchRig Rig { get; }

        public GameplayUI Ui { get; }

        /// <summary>
        /// Builds a character from lockstep coordinates, which are ten-thousandths of a world unit:
        /// z -110000 becomes -11. Characters with negative z get direction 0 and the others 180, so
        /// the two sides face each other. A transform is made only if Init left none, and its
        /// position is set here so that the widgets have a place to follow before any match turn
        /// runs.
        /// </summary>
        public Character Player(uint id, int x, int z)
        {
            var c = new Character();
            c.Init(new Character_Init_Data { x = x, z = z, dir = z < 0 ? 0 : 180, serverID = id, playerInfo = new MatchPlayerInfo() });
            c.Transform ??= new GameObject("player" + id).Transform;
            c.Transform.Position = new Vector3(x / 10000f, 0f, z / 10000f);
            return c;
        }

        public void Frames(int n) => Rig.Game.Host.RunFrames(n);

        /// <summary>A player at (0, -11) with its stamina bar, and a root bone of its model at (2, 1, -9).</summary>
        public (Character Player, CharacterEnergyView Bar, Transform Bone) PlayerWithBarAndRootBone()
        {
            Character c = Player(1, 0, -110000);
            CharacterEnergyView bar = Ui.AddEnergyBar(c, 1)!;
            var bone = new GameObject("root bone");
            bone.Transform.Position = new Vector3(2f, 1f, -9f);
            // An existing view reference is kept; one is made only when the character has none.
            c.m_ViewRef ??= new GameObject("refs").AddComponent<CharacterViewRef>();
            c.m_ViewRef.rootBone = bone.Transform;
            return (c, bar, bone.Transform);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The expected colour is (1 - share, share) divided by its length. For a share of 0.25 the
    /// length of (0.75, 0.25) is about 0.7906, which gives 0.9487 and 0.3162.
    /// </summary>
    [Theory]
    [InlineData("empty is pure red", 0f, 1f, 0f)]
    [InlineData("full is pure green", 1f, 0f, 1f)]
    [InlineData("half is a full yellow", 0.5f, 0.70710677f, 0.70710677f)]
    [InlineData("a quarter is (0.75, 0.25) scaled to length 1", 0.25f, 0.9486833f, 0.31622776f)]
    public void The_stamina_fill_blends_red_to_green_at_unit_length(string name, float share, float red, float green)
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterEnergyView bar = hud.Ui.AddEnergyBar(c, c.Sign)!;
        Assert.NotNull(bar.m_FillImage);
        c.Property.Energy = c.Property.MaxEnergy * new FixedPoint(share);
        // No frame runs between the post and the checks, so the bar has to update inside the event
        // call.
        App.EventMgr!.Post(EventId.EnergyConsumed);
        Vector4 fill = bar.m_FillImage!.Color;
        Assert.True(MathF.Abs(fill.X - red) < 1e-4f && MathF.Abs(fill.Y - green) < 1e-4f && fill.Z == 0f && fill.W == 1f, name + ": " + fill);
        // The slider holds the energy itself, not the share from 0 to 1.
        Assert.Equal(c.Property.Energy.ToFloat(), bar.m_EnergyBar!.Value);
    }

    [Fact]
    public void A_destroyed_stamina_bar_leaves_the_event_bus_so_the_next_match_does_not_call_it()
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        // The count is compared with this baseline, so other listeners on the same event do not
        // disturb the test.
        int before = App.EventMgr!.ListenerCount(EventId.EnergyConsumed);
        CharacterEnergyView bar = hud.Ui.AddEnergyBar(c, 1)!;
        Assert.Equal(before + 1, App.EventMgr.ListenerCount(EventId.EnergyConsumed));
        // Destroying the whole canvas, not the bar, shows that the bar also unregisters when it
        // goes down with its parent. The destruction is complete after the next frame.
        GameObject.Destroy(hud.Ui.m_GameplayUICanvas!.GameObject);
        hud.Frames(1);
        Assert.True(bar.IsDestroyed);
        Assert.Equal(before, App.EventMgr.ListenerCount(EventId.EnergyConsumed));
        // There is no check after this post: the test passes if it does not throw.
        App.EventMgr.Post(EventId.EnergyConsumed);
    }

    /// <summary>
    /// The player stands at (1, 0, 2) and the offsets are multiplied by the sign. The bar is 0.5
    /// behind in z: 2 - 0.5 = 1.5 for sign 1 and 2 + 0.5 = 2.5 for -1. The meter is shifted by 0.6
    /// in x and 0.1 in z, giving (0.4, 1.9) or (1.6, 2.1). The heights 0.1 and 0.8 do not depend on
    /// the sign.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1.5f, 0f, 0.4f, 1.9f)]
    [InlineData(-1, 180f, 2.5f, 180f, 1.6f, 2.1f)]
    public void Both_widgets_sit_by_their_player_on_the_local_players_side(int sign, float barYaw, float barZ, float meterYaw, float meterX, float meterZ)
    {
        using var hud = new Hud();
        Character c = hud.Player(2, 10000, 20000);
        CharacterEnergyView bar = hud.Ui.AddEnergyBar(c, sign)!;
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, sign)!;
        meter.StartTimer(0f);
        hud.Frames(1);
        AssertNear(new Vector3(1f, 0.1f, barZ), bar.Transform.Position);
        Assert.Equal(barYaw, Yaw(bar.Transform), 2);
        AssertNear(new Vector3(meterX, 0.8f, meterZ), meter.Transform.Position);
        Assert.Equal(meterYaw, Yaw(meter.Transform), 2);
        Assert.Equal(new Vector3(0.01f), bar.Transform.LocalScale);
    }

    [Fact]
    public void During_a_swing_the_stamina_bar_follows_the_models_root_bone()
    {
        using var hud = new Hud();
        (Character c, CharacterEnergyView bar, _) = hud.PlayerWithBarAndRootBone();
        // The control type selects the anchor. With the bone at (2, 1, -9) the bar goes to z -9.5
        // but keeps its own height of 0.1; back under input control it returns to the player at z
        // -11, so to -11.5.
        c.ControlType = E_CharacterControlType.CCT_Animation;
        hud.Frames(1);
        AssertNear(new Vector3(2f, 0.1f, -9.5f), bar.Transform.Position);
        c.ControlType = E_CharacterControlType.CCT_Input;
        hud.Frames(1);
        AssertNear(new Vector3(0f, 0.1f, -11.5f), bar.Transform.Position);
    }

    [Theory]
    [InlineData("the player stepped")]
    [InlineData("the root bone moved during a swing")]
    [InlineData("the bar's canvas moved")]
    [InlineData("the bar was moved from outside")]
    [InlineData("the side changed")]
    public void A_bar_left_in_place_while_nothing_moved_follows_the_next_move(string change)
    {
        using var hud = new Hud();
        (Character c, CharacterEnergyView bar, Transform bone) = hud.PlayerWithBarAndRootBone();
        if (change.Contains("swing"))
        {
            c.ControlType = E_CharacterControlType.CCT_Animation;
        }
        // These frames let the bar settle, so that the change below is the first thing to move
        // after a stretch of stillness.
        hud.Frames(3);
        switch (change)
        {
            case "the player stepped":
                c.Transform!.Position += new Vector3(0.5f, 0f, 0.25f);
                break;
            case "the root bone moved during a swing":
                bone.Position = new Vector3(2.5f, 1f, -8f);
                break;
            case "the bar's canvas moved":
                // The bar is a child of this canvas and would be carried along, so its local
                // position has to be worked out again to keep its world position.
                bar.Transform.Parent!.LocalPosition += new Vector3(3f, 0f, 1f);
                break;
            case "the bar was moved from outside":
                // Neither the player nor the canvas moves here, so a bar that watched only those
                // two would stay where it was put.
                bar.Transform.LocalPosition = Vector3.Zero;
                bar.Transform.LocalRotation = Quaternion.Identity;
                break;
            case "the side changed":
                bar.m_Sign = -1;
                break;
        }
        hud.Frames(1);
        // The expectation is computed from the anchor and sign in force after the change, so one
        // check serves all the cases. Place itself is pinned by the fixed numbers in the tests
        // above.
        Transform anchor = c.ControlType == E_CharacterControlType.CCT_Animation ? bone : c.Transform!;
        AssertNear(CharacterEnergyView.Place(anchor.Position, bar.m_Sign), bar.Transform.Position);
        Assert.Equal(bar.m_Sign == 1 ? 0f : 180f, Yaw(bar.Transform), 2);
    }

    /// <summary>
    /// The limit for full power lies between 0.998 and 0.9995, so a value just short of 1 still
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(0.9995f, true)]
    [InlineData(1f, true)]
    [InlineData(0.998f, false)]
    public void Only_full_power_shows_the_blinking_mark(float power, bool blinks)
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, 1)!;
        meter.StartTimer(0f);
        meter.OnTimeSelect(power);
        // Read before any frame runs: choosing the power sets the mark and the slider at once.
        Assert.Equal(blinks, meter.Max!.GameObject.ActiveSelf);
        Assert.Equal(blinks, meter.IsBlinking);
        Assert.Equal(power, meter.Slider!.Value);
        hud.Frames(3);
        if (blinks)
        {
            Assert.True(meter.Max.Color.W < 1f, "the mark does not blink");
        }

        // The next serve starts with the mark hidden and still.
        meter.EndTimer();
        // Fifteen frames are enough for the meter to close, so the restart below begins from a
        // hidden meter that still holds the last serve's state.
        hud.Frames(15);
        Assert.False(meter.GameObject.ActiveSelf);
        meter.StartTimer(0f);
        Assert.False(meter.Max.GameObject.ActiveSelf);
        Assert.False(meter.IsBlinking);
        Assert.Equal(0f, meter.Slider.Value);
    }

    [Fact]
    public void The_meter_fades_in_at_the_toss_follows_the_power_and_goes_a_tenth_of_a_second_after_the_hit()
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, 1)!;
        Assert.False(meter.GameObject.ActiveSelf);
        meter.StartTimer(0f);
        Assert.True(meter.GameObject.ActiveSelf);
        hud.Frames(12);
        Assert.Equal(1f, meter.Background!.Color.W);
        meter.UpdateTimer(0.6f, 0.1f);
        hud.Frames(12);
        Assert.Equal(0.6f, meter.Slider!.Value, 3);
        meter.EndTimer();
        // At the rig's step of 0.01 the tenth of a second is ten frames: after 5 the meter is
        // still shown, after 13 it is gone.
        hud.Frames(5);
        Assert.True(meter.GameObject.ActiveSelf);
        hud.Frames(8);
        Assert.False(meter.GameObject.ActiveSelf);
        Assert.Equal(0f, meter.Fill!.Color.W);
    }

    [Fact]
    public void One_meter_per_player_and_an_unknown_player_has_none()
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, 1)!;
        // A second meter for the same player throws, and the next line shows that the first one
        // stays registered.
        Assert.Throws<InvalidOperationException>(() => hud.Ui.AddServeTimer(c, 1));
        Assert.Same(meter, hud.Ui.GetServeTimer(1));
        var errors = new List<string>();
        // Only errors are collected. The handler sits on a static event, so the finally removes it
        // even when the check fails, or it would go on listening during later tests.
        LogCallback onLog = (text, _, type) => { if (type == LogType.Error) { errors.Add(text); } };
        Log.MessageReceived += onLog;
        try
        {
            Assert.Null(hud.Ui.GetServeTimer(7));
        }
        finally
        {
            Log.MessageReceived -= onLog;
        }
        Assert.Equal(new[] { "GetServeTimer: no serve meter for player 7" }, errors);
    }

    [Fact]
    public void Hiding_the_HUD_hides_a_running_meter_but_hiding_the_input_leaves_it()
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterEnergyView bar = hud.Ui.AddEnergyBar(c, 1)!;
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, 1)!;
        hud.Ui.SetVisible(true);
        meter.StartTimer(0f);
        // Hiding the input switches off the bar's own object but not the meter. Hiding the whole
        // HUD then hides the meter, and showing the HUD again also brings back the bar that the
        // input call had switched off.
        hud.Ui.SetInputVisible(false);
        Assert.True(meter.GameObject.ActiveInHierarchy);
        Assert.False(bar.GameObject.ActiveSelf);
        hud.Ui.SetVisible(false);
        Assert.False(meter.GameObject.ActiveInHierarchy);
        hud.Ui.SetVisible(true);
        Assert.True(meter.GameObject.ActiveInHierarchy);
        Assert.True(bar.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the heading in degrees, mapping negative angles to 180 to 360, so -180 and 180 both
    /// read 180 and -90 reads 270. Angles between -1 and 0 lose their sign instead, so a rounding
    /// error of -0.001 reads 0.001 and not 359.999.
    /// </summary>
    private static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return yaw < -1f ? yaw + 360f : MathF.Abs(yaw);
    }

    // The meter runs at every serve in the match turn; serve after serve (full power with its blinking mark at
    // every fourth) it takes its tweens from the pools and allocates nothing once warm, with frames between its steps
    // (the frames themselves are the engine's, not counted here) and in turns without any.
    [Theory]
    [InlineData("with frames", 2)]
    [InlineData("turns without frames", 0)]
    public void Serve_after_serve_the_meter_allocates_nothing_once_warm(string name, int framesAfterEachStep)
    {
        using var hud = new Hud();
        Character c = hud.Player(1, 0, -110000);
        CharacterServeTimer meter = hud.Ui.AddServeTimer(c, 1)!;
        long bytes = 0;
        // Only the bytes allocated by the step itself on this thread are added; the frames run
        // after the second reading and stay outside the sum.
        void Step(Action step, int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            hud.Frames(frames);
        }
        int i = 0;
        // The delegates are created once, before the counting, because a new lambda at each serve
        // would itself allocate. They read i when called, so the powers still change: 0.5, 0.6 and
        // 0.7 in turn for the update.
        Action start = () => meter.StartTimer(0f);
        Action update = () => meter.UpdateTimer(0.5f + (i % 3) * 0.1f, 0.1f);
        Action select = () => meter.OnTimeSelect(i % 4 == 0 ? 1f : 0.7f);
        Action end = meter.EndTimer;
        void Serves(int n)
        {
            for (int k = 0; k < n; k++, i++)
            {
                Step(start, framesAfterEachStep);
                Step(update, framesAfterEachStep);
                Step(select, framesAfterEachStep);
                // With 2 frames per step this is 16 frames, enough for the meter to close before
                // the next serve. With 0 the next StartTimer comes straight after EndTimer, with
                // no frame in between.
                Step(end, framesAfterEachStep * 8);
            }
        }
        // The first 40 serves fill the pools and their bytes are thrown away; the next 200 must
        // add none.
        Serves(40);
        bytes = 0;
        Serves(200);
        Assert.True(bytes == 0, name + ": " + bytes + " bytes over 200 serves");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
}
