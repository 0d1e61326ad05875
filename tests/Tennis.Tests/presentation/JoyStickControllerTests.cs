/*
 * Drives the on-screen stick with hand-made pointer events and checks the base, the knob and the
 * Velocity it reports. Stick builds the HUD stick for a 1280 by 720 screen, sets range and axes,
 * then runs one frame; At wraps a screen point as an event. Each test presses before it drags,
 * because the press decides where the base sits and deflection is measured from there.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis.Tests.presentation;

public class JoyStickControllerTests
{
    // The zone's centre on the screen: anchored 240, 210 from the lower left.
    private static readonly Vector2 Centre = new(240f, 210f);

    private static JoyStickController Stick(ControlMovementDirection axes = ControlMovementDirection.Both, float range = 50f)
    {
        var host = new EngineHost(new ManualClock());
        Screen.Width = 1280;
        Screen.Height = 720;
        (GameObject _, JoyStickController stick) = MatchControlsHud.BuildJoystick(null);
        stick.MovementRange = range;
        stick.JoystickMoveAxis = axes;
        host.RunFrames(1);
        return stick;
    }

    private static PointerEventData At(Vector2 screen) => new() { Position = screen };

    [Fact]
    public void A_drag_beyond_the_range_drags_the_base_along_and_reads_full_deflection()
    {
        JoyStickController j = Stick();
        j.OnPointerDown(At(Centre));
        Assert.Equal(Vector2.Zero, j.m_BackgroundTransform!.AnchoredPosition);
        // With a range of 50, a drag of 80 has 30 left over. The base moves by those 30 and the
        // knob by the full 80.
        j.OnDrag(At(Centre + new Vector2(80f, 0f)));
        Assert.Equal(30f, j.m_BackgroundTransform.AnchoredPosition.X, 3);
        Assert.Equal(80f, j.m_JoyStickTransform!.AnchoredPosition.X, 3);
        Assert.Equal(1f, j.Velocity.X, 4);
        Assert.Equal(0f, j.Velocity.Z, 4);
        // Within the range the base stays: half way is half deflection.
        j.OnDrag(At(Centre + new Vector2(30f, 25f)));
        // The finger is now 0, 25 away from the base at 30, 0, so Z reads 25 / 50 = 0.5 and X
        // reads nothing.
        Assert.Equal(30f, j.m_BackgroundTransform.AnchoredPosition.X, 3);
        Assert.Equal(0.5f, j.Velocity.Z, 3);
        Assert.Equal(0f, j.Velocity.X, 3);
    }

    [Fact]
    public void A_horizontal_only_stick_never_reads_vertical()
    {
        JoyStickController j = Stick(ControlMovementDirection.Horizontal);
        j.OnPointerDown(At(Centre));
        // X reads 20 / 50 = 0.4, while the larger upward part of 40 is dropped.
        j.OnDrag(At(Centre + new Vector2(20f, 40f)));
        Assert.Equal(0f, j.Velocity.Z);
        Assert.Equal(0.4f, j.Velocity.X, 3);
    }

    [Fact]
    public void The_base_snaps_under_the_finger_within_the_zone_and_goes_back_at_release()
    {
        JoyStickController j = Stick();
        // The lower left corner of the screen: the base stops half its size inside the zone.
        j.OnPointerDown(At(new Vector2(5f, 5f)));
        Assert.Equal(new Vector2(-145f, -115f), j.m_BackgroundTransform!.AnchoredPosition);
        Assert.Equal(j.m_BackgroundTransform.AnchoredPosition, j.m_IntermediateStickPosition);
        // The base now sits at (95, 95) on the screen.
        j.OnDrag(At(new Vector2(135f, 95f)));
        // The finger is 135 - 95 = 40 from the base, and 40 / 50 gives 0.8.
        Assert.Equal(0.8f, j.Velocity.X, 3);
        j.OnPointerUp(At(new Vector2(135f, 95f)));
        Assert.Equal((0f, 0f), (j.Velocity.X, j.Velocity.Z));
        Assert.Equal(Vector2.Zero, j.m_BackgroundTransform.AnchoredPosition);
        Assert.Equal(Vector2.Zero, j.m_JoyStickTransform!.AnchoredPosition);
        Assert.False(j.m_IsDraging);
    }
}
