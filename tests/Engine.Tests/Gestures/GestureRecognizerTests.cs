/*
 * Drives a GestureRecognizer with simulated touches and checks which swipes and taps it reports.
 * Build makes a scene with a 0.1 s frame step and subscribes two lists to the recognizer's events;
 * Swipe then plays one touch from Began to Ended, a frame per phase, and the lists fill as those
 * frames run. Durations therefore come from frame counts, and distances from the start and end
 * points. One test adds its own Tapped handler to show how taps over UI are filtered out.
 */
using System.Numerics;
using Engine.Gestures;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Gestures;

public class GestureRecognizerTests
{
    private static readonly Vector2 Start = new(400, 300);

    /// <summary>
    /// Each direction owns a 45 degree sector, so Right ends at 22.5 degrees. With dx = 200 that
    /// border is at dy = 82.8: 82 is still Right and 84 is UpRight. Positive dy means up.
    /// </summary>
    [Theory]
    [InlineData("right", 200f, 0f, SwipeDirection.Right)]
    [InlineData("left", -200f, 10f, SwipeDirection.Left)]
    [InlineData("up is towards the top of the screen", 5f, 200f, SwipeDirection.Up)]
    [InlineData("down", -5f, -200f, SwipeDirection.Down)]
    [InlineData("up-left", -150f, 150f, SwipeDirection.UpLeft)]
    [InlineData("up-right", 150f, 140f, SwipeDirection.UpRight)]
    [InlineData("down-right", 150f, -160f, SwipeDirection.DownRight)]
    [InlineData("down-left", -150f, -150f, SwipeDirection.DownLeft)]
    [InlineData("just inside the right sector", 200f, 82f, SwipeDirection.Right)]
    [InlineData("just inside the up-right sector", 200f, 84f, SwipeDirection.UpRight)]
    public void Swipes_in_eight_directions(string name, float dx, float dy, SwipeDirection expected)
    {
        (UiTestScene scene, GestureRecognizer g, List<SwipeGesture> swipes, List<TapGesture> taps) = Build();
        Swipe(scene, Start, Start + new Vector2(dx, dy), 3);
        // A swipe must not be reported as a tap as well.
        Assert.Empty(taps);
        Assert.True(swipes.Count == 1 && swipes[0].Direction == expected, name + ": " + string.Join(",", swipes.Select(s => s.Direction)));
        Assert.Equal(Start, swipes[0].StartPosition);
        // The clock has advanced one 0.1 s step when the Began touch is processed, so the start
        // time is 0.1, not 0.
        Assert.Equal(0.1f, swipes[0].StartTime, 4);
        _ = g;
    }

    /// <summary>
    /// The longer axis wins: (150, 160) gives Up, though at about 47 degrees it would be UpRight
    /// with diagonals on.
    /// </summary>
    [Theory]
    [InlineData("diagonal folded to up", 150f, 160f, SwipeDirection.Up)]
    [InlineData("diagonal folded to right", 160f, 150f, SwipeDirection.Right)]
    public void Without_diagonals_swipes_are_straight(string name, float dx, float dy, SwipeDirection expected)
    {
        (UiTestScene scene, GestureRecognizer g, List<SwipeGesture> swipes, _) = Build();
        g.ReportDiagonals = false;
        Swipe(scene, Start, Start + new Vector2(dx, dy), 3);
        Assert.True(swipes.Single().Direction == expected, name);
    }

    /// <summary>
    /// At 0.1 s per frame the touches last 0.3, 1.2, 0.1, 0.1 and 0.5 s. The rows only bracket the
    /// limits: a still touch of 0.1 s is a tap and one of 0.5 s is not.
    /// </summary>
    [Theory]
    [InlineData("too short for a swipe, too long for a tap", 30f, 3, 0, 0)]
    [InlineData("too slow", 100f, 12, 0, 0)]
    [InlineData("quick and still is a tap", 0f, 1, 1, 0)]
    [InlineData("quick, slight wobble is a tap", 12f, 1, 1, 0)]
    [InlineData("held too long is no tap", 0f, 5, 0, 0)]
    public void Thresholds_decide_between_tap_swipe_and_nothing(string name, float distance, int frames, int expectedTaps, int expectedSwipes)
    {
        (UiTestScene scene, _, List<SwipeGesture> swipes, List<TapGesture> taps) = Build();
        Swipe(scene, Start, Start + new Vector2(distance, 0), frames);
        Assert.True(taps.Count == expectedTaps && swipes.Count == expectedSwipes, name + $": taps {taps.Count}, swipes {swipes.Count}");
    }

    [Fact]
    public void Tap_carries_its_position_and_the_game_clock_start()
    {
        (UiTestScene scene, _, _, List<TapGesture> taps) = Build();
        scene.Host.RunFrames(2);
        // Slowing the clock after two frames separates scaled from real time: an unscaled start
        // time would be 0.3, not 0.25.
        Time.TimeScale = 0.5f;
        Swipe(scene, Start, Start + new Vector2(3, 4), 1);
        TapGesture tap = taps.Single();
        // The tap reports the point of release, not the point where the finger came down.
        Assert.Equal(Start + new Vector2(3, 4), tap.Position);
        // Two frames of 0.1 s at full speed, then the press frame at half speed.
        Assert.Equal(0.25f, tap.StartTime, 4);
    }

    /// <summary>
    /// The recognizer raises Tapped in both rows; the refusal happens in the handler below. x is
    /// the offset from the centre of the button, which reaches 50 units to each side, so 300 lies
    /// over the panel alone.
    /// </summary>
    [Theory]
    [InlineData("over a button: refused", 0f, false)]
    [InlineData("over the non-raycast full-screen panel only: accepted", 300f, true)]
    public void A_tap_that_starts_over_ui_is_refused(string name, float x, bool accepted)
    {
        (UiTestScene scene, GestureRecognizer g, _, _) = Build();
        Canvas canvas = scene.AddCanvas();
        Image panel = UiTestScene.Graphic<Image>(canvas.Transform, "HudPanel", Vector2.Zero, new(10, 10));
        panel.RectTransform.StretchToParent();
        // The panel covers the whole canvas, so as a raycast target it would make the handler
        // refuse the tap at 300 too.
        panel.RaycastTarget = false;
        UiTestScene.Graphic<Image>(canvas.Transform, "SpinButton", Vector2.Zero, new(100, 100)).AddComponent<Button>();
        var acceptedTaps = new List<TapGesture>();
        var hits = new List<RaycastResult>();
        // The way a game's touch handler filters: the tap's point must not lie over any raycast target.
        g.Tapped += t =>
        {
            if (UiRaycaster.RaycastAll(t.Position, hits) == 0)
            {
                acceptedTaps.Add(t);
            }
        };
        Vector2 p = UiTestScene.ToScreen(new Vector2(x, 0));
        Swipe(scene, p, p, 1);
        Assert.True(acceptedTaps.Count == (accepted ? 1 : 0), name);
    }

    /// <summary>
    /// The handlers are attached before any frame runs, so the returned lists miss no gesture.
    /// </summary>
    private static (UiTestScene, GestureRecognizer, List<SwipeGesture>, List<TapGesture>) Build()
    {
        var scene = new UiTestScene(step: 0.1);
        GestureRecognizer g = new GameObject("Input").AddComponent<GestureRecognizer>();
        var swipes = new List<SwipeGesture>();
        var taps = new List<TapGesture>();
        g.Swiped += swipes.Add;
        g.Tapped += taps.Add;
        return (scene, g, swipes, taps);
    }

    /// <summary>
    /// Runs frames + 1 frames in all, with frames steps between Began and Ended. With frames = 1
    /// the loop is skipped and no Moved phase is sent. The id 0 is the same throughout, which makes
    /// the phases one touch.
    /// </summary>
    private static void Swipe(UiTestScene scene, Vector2 from, Vector2 to, int frames)
    {
        scene.Input.AddTouch(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        for (int i = 1; i < frames; i++)
        {
            // The cast avoids integer division, which would keep the point at the start; with
            // frames = 3 the moves land at 1/3 and 2/3 of the way.
            Vector2 p = Vector2.Lerp(from, to, i / (float)frames);
            scene.Input.AddTouch(new Touch(0, p, Vector2.Zero, TouchPhase.Moved));
            scene.Host.RunFrames(1);
        }
        scene.Input.AddTouch(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        scene.Host.RunFrames(1);
    }
}
