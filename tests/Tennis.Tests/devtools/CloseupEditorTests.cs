/*
 * Builds the close-up editor inside a UiWorld and checks three things: the panel's fields, the
 * motion of the preview camera, and the clips the preview character plays. Each test gets its own
 * world, and Editor builds the scene and finds its panel. Motion is driven by calling Step with
 * chosen time slices instead of running frames, so the expected angles and stop times can be
 * worked out by hand.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tennis.Tests.ui;

namespace Tennis.Tests.devtools;

/// <summary>The close-up editor: its list, its panel's values and the preview camera's and character's motion.</summary>
public sealed class CloseupEditorTests
{
    private static (CloseupEditScene Scene, CloseupEditUI Panel) Editor(UiWorld world)
    {
        CloseupEditScene scene = CloseupEditor.Build()!;
        // One frame runs before the panel is handed out, since the tests read its list straight
        // away.
        world.Host.RunFrames(1);
        return (scene, scene.GameObject.GetComponentInChildren<CloseupEditUI>()!);
    }

    [Fact]
    public void The_list_holds_the_four_close_ups_in_order_starts_on_the_opening_and_shows_a_picked_one()
    {
        using var world = new UiWorld();
        (_, CloseupEditUI panel) = Editor(world);
        Assert.Equal(new[] { "Opening", "ServeCloseup", "Win", "Lose" }, panel.AnimList!.Options.Select(o => o.Text));
        Assert.Equal((0, 0), (panel.AnimList.Value, panel.m_SelectedIndex));

        // Setting the value stands in for a user's pick; the panel has to react to the change by
        // loading "Win", the entry at index 2.
        panel.AnimList.Value = 2;
        CloseupMoveParam win = CloseupMoveParam.Load("Win")!;
        Assert.Equal(2, panel.m_SelectedIndex);
        // Expected values go through the same text formatting as the fields, so the test does not
        // depend on how a number is written.
        Assert.Equal((EditorFields.Text(win.Time), EditorFields.Text(win.Fov), EditorFields.Text(win.StartPos.Z), EditorFields.Text(win.AngularVelocity)),
            (panel.Time!.Text, panel.Fov!.Text, panel.CameraPosZ!.Text, panel.AngularSpeed!.Text));
        // The panel's values come back as they were shown.
        CloseupMoveParam back = panel.GetParam();
        // Compared without tolerance after a trip through text, so the formatting must not lose
        // digits of the shipped values.
        Assert.Equal((win.Time, win.IsScene, win.StartPos, win.LookAtPos, win.Fov, win.AngularVelocity), (back.Time, back.IsScene, back.StartPos, back.LookAtPos, back.Fov, back.AngularVelocity));
        Assert.NotNull(CloseupMoveParam.Load("Lose"));
    }

    [Fact]
    public void A_character_close_up_orbits_a_quarter_circle_a_second_about_the_look_at_point_and_stops_after_its_time()
    {
        using var world = new UiWorld();
        (CloseupEditScene scene, _) = Editor(world);
        CloseupCamera cam = scene.CloseupCamera!;
        var param = new CloseupMoveParam { IsScene = false, StartPos = new Vector3(0f, 1.5f, 3f), LookAtPos = new Vector3(0f, 1.5f, 0f), AngularVelocity = 90f, Time = 1.5f, Fov = 30f };
        scene.PlayAnim("Win", param);
        // The look-at point is relative to the character, so its position is added to get the
        // centre of the orbit.
        Vector3 centre = scene.Character!.Position + param.LookAtPos;
        Vector3 start = cam.Transform.Position - centre;
        Assert.Equal(30f, cam.m_Camera!.FieldOfView);
        // Ten steps of 0.1 s at 90 degrees a second make a quarter turn. The arm from the centre
        // must keep its length of 3 and stand at right angles to where it began, which makes the
        // dot product 0.
        for (int i = 0; i < 10; i++)
        {
            cam.Step(0.1f);
        }
        Vector3 after = cam.Transform.Position - centre;
        Assert.Equal(start.Length(), after.Length(), 3);
        Assert.Equal(0f, Vector3.Dot(start, after), 2);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // shows the camera still faces the centre.
        Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(centre - cam.Transform.Position), cam.Transform.Forward) - 1f, 3);
        // Brings the total to 1.6 s, past the 1.5 s limit by enough that rounding in the summed
        // steps cannot matter.
        for (int i = 0; i < 6; i++)
        {
            cam.Step(0.1f);
        }
        Vector3 stopped = cam.Transform.Position;
        Assert.False(cam.m_IsPlaying);
        cam.Step(0.5f);
        Assert.Equal(stopped, cam.Transform.Position);
    }

    [Fact]
    public void A_scene_close_up_turns_the_camera_yaw_by_its_angular_velocity()
    {
        using var world = new UiWorld();
        (CloseupEditScene scene, _) = Editor(world);
        CloseupCamera cam = scene.CloseupCamera!;
        scene.PlayAnim("Opening", new CloseupMoveParam { IsScene = true, StartPos = new Vector3(0f, 3f, 8f), AngularVelocity = 90f, Time = 2f });
        Assert.Null(cam.Transform.Parent);
        float yaw = cam.Transform.LocalEulerAngles.Y;
        Vector3 pos = cam.Transform.Position;
        cam.Step(0.25f);
        cam.Step(0.25f);
        // Half a second at 90 degrees a second is 45 degrees. The difference is taken by
        // DeltaAngle because the yaw may wrap past 360 in between.
        Assert.Equal(45f, DeltaAngle(yaw, cam.Transform.LocalEulerAngles.Y), 2);
        Assert.Equal(pos, cam.Transform.Position);
    }

    [Fact]
    public void The_preview_reaches_the_end_of_the_clip_after_1_375_seconds_whatever_the_clip_and_then_stops()
    {
        using var world = new UiWorld();
        (CloseupEditScene scene, CloseupEditUI panel) = Editor(world);
        Assert.NotNull(scene.m_Animator);
        panel.AnimList!.Value = 3;
        panel.Time!.Text = "2";
        panel.PlayButton!.OnClick.Invoke();
        Assert.Equal(("Lose", true), (scene.m_AnimName, scene.m_IsPlaying));
        // Eleven steps of 0.125 s are exactly 1.375 s, as 0.125 has an exact binary form. The clip
        // must have reached its end by then although the panel's time is 2 s.
        for (int i = 0; i < 11; i++)
        {
            scene.Step(0.125f);
        }
        Assert.Equal(1f, scene.NormalizedTime, 4);
        Assert.Equal(Animator.StringToHash("Lose"), scene.m_Animator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Six more steps bring the total to 2.125 s, past the 2 s typed into the panel, so playing
        // must have ended.
        for (int i = 0; i < 6; i++)
        {
            scene.Step(0.125f);
        }
        Assert.False(scene.m_IsPlaying);
        // A field that does not parse as a number must keep the play button from starting
        // anything.
        panel.Fov!.Text = "wide";
        panel.PlayButton.OnClick.Invoke();
        Assert.False(scene.m_IsPlaying);
    }

    [Theory]
    [InlineData("Opening", "Stand")]
    [InlineData("ServeCloseup", "ServePrepare")]
    [InlineData("Win", "CloseupWin")]
    [InlineData("Lose", "CloseupSad")]
    public void Each_close_up_previews_the_clip_the_match_plays_for_it(string closeup, string matchState)
    {
        using var world = new UiWorld();
        AnimatorController preview = Engine.Resources.BuiltinResources.Load<AnimatorController>(CloseupEditor.PreviewController)!;
        AnimatorController game = Engine.Resources.BuiltinResources.Load<AnimatorController>("Skeleton/Character")!;
        AnimationClip? clip = preview.FindState(closeup)?.Clip;
        Assert.NotNull(clip);
        // The two controllers name their states differently, so the clips behind the states are
        // compared by name.
        Assert.Equal(game.FindState(matchState)!.Clip!.Name, clip!.Name);
        Assert.True(clip.Length > 0f && clip.Tracks.Count > 0, closeup + ": empty clip");
    }

    private static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a, so d lies between -360 and 360, and one
        // correction brings it into -180 to 180. From 350 to 35, d is -315 and the result is 45.
        float d = (b - a) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
