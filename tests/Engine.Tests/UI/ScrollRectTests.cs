/*
 * Checks how a ScrollRect moves content larger than its view: by touch, by coasting after release,
 * by setting a normalised position and by a tween. Build makes the vertical list, whose offset
 * runs from 0 at the top to 400 at the bottom (600 of content less 200 of view) while the
 * normalised position runs from 1 down to 0. The touch and tween tests advance a manual clock
 * frame by frame, so their outcome hangs on frame counts and not on real time.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 200 x 200 view over a 200 x 600 content pinned to its top.
    private static (UiTestScene, ScrollRect, RectTransform, int[]) Build(ScrollMovementType movement)
    {
        // A step of 1/32 s is exact in binary, so frame times add up without rounding and
        // durations can be counted in frames.
        var scene = new UiTestScene(step: 1.0 / 32);
        scene.AddEventSystem();
        Canvas canvas = scene.AddCanvas();
        Image view = UiTestScene.Graphic<Image>(canvas.Transform, "View", Vector2.Zero, new(200, 200));
        view.AddComponent<RectMask2D>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        // Anchored across the parent's whole top edge, so the zero width delta means the view's
        // full width. With the pivot on the top edge too, an anchored Y of 0 is the top of the
        // list.
        RectTransform content = UiTestScene.Rect(view.Transform, "Content", new(0, 1), new(1, 1), new(0.5f, 1f), new(0, 600), Vector2.Zero);
        Button item = UiTestScene.Graphic<Image>(content.Transform, "Item", new(0, -100), new(180, 180)).AddComponent<Button>();
        // An array, because the listener and the returned tuple must share one counter; a plain
        // int would be copied into the tuple and never show later clicks.
        int[] clicks = { 0 };
        item.OnClick.AddListener(() => clicks[0]++);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scene.Host.RunFrames(1);
        return (scene, scroll, content, clicks);
    }

    /// <summary>
    /// The expected offset is (1 - normalised) * 400. Dragging up 200 gives y 200, hence 1 -
    /// 200/400 = 0.5; dragging up 900 is far beyond the range and must end at 400.
    /// </summary>
    [Theory]
    [InlineData("clamped: dragging down past the top stays at the top", ScrollMovementType.Clamped, -150f, 1f, 0f)]
    [InlineData("clamped: dragging far up stops at the bottom", ScrollMovementType.Clamped, 900f, 0f, 400f)]
    [InlineData("clamped: dragging part way", ScrollMovementType.Clamped, 200f, 0.5f, 200f)]
    [InlineData("elastic: springs back to the top", ScrollMovementType.Elastic, -150f, 1f, 0f)]
    [InlineData("elastic: springs back to the bottom", ScrollMovementType.Elastic, 900f, 0f, 400f)]
    public void Dragging_keeps_content_within_its_range(string name, ScrollMovementType movement, float dragUp, float expectedNormalized, float expectedY)
    {
        (UiTestScene scene, ScrollRect scroll, RectTransform content, _) = Build(movement);
        // Without coasting, the final position comes from the drag itself and, for elastic
        // movement, the spring back.
        scroll.Inertia = false;
        var start = new Vector2(640, 300);
        scene.Drag(start, start + new Vector2(0, dragUp), 10);
        // 90 frames are about 2.8 s, the time the elastic cases have to settle before the position
        // is read.
        scene.Host.RunFrames(90);
        Assert.True(MathF.Abs(scroll.VerticalNormalizedPosition - expectedNormalized) < 0.01f, name + ": normalised " + scroll.VerticalNormalizedPosition);
        Assert.True(MathF.Abs(content.AnchoredPosition.Y - expectedY) < 0.5f, name + ": y " + content.AnchoredPosition.Y);
    }

    /// <summary>
    /// Sends the touches by hand because Drag returns only after the release, when an overshoot
    /// could already have been corrected. Here the position is checked after each move while the
    /// finger is still down; the small tolerances only absorb float rounding.
    /// </summary>
    [Fact]
    public void Clamped_drag_never_shows_past_the_edge_while_dragging()
    {
        (UiTestScene scene, ScrollRect scroll, RectTransform content, _) = Build(ScrollMovementType.Clamped);
        var start = new Vector2(640, 300);
        scene.Input.AddTouch(new Touch(0, start, Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        for (int i = 1; i <= 20; i++)
        {
            Vector2 p = start - new Vector2(0, 20 * i);
            scene.Input.AddTouch(new Touch(0, p, new Vector2(0, -20), TouchPhase.Moved));
            scene.Host.RunFrames(1);
            Assert.True(content.AnchoredPosition.Y >= -0.001f, "y " + content.AnchoredPosition.Y);
            Assert.True(scroll.VerticalNormalizedPosition <= 1.0001f);
        }
    }

    /// <summary>
    /// Build leaves Inertia alone, so this relies on it being on by default. The drag moves 25
    /// pixels per 1/32 s frame, about 800 pixels a second, and 200 frames give the content 6.25 s
    /// to come to rest.
    /// </summary>
    [Fact]
    public void Inertia_coasts_and_stops_inside_the_range()
    {
        (UiTestScene scene, ScrollRect scroll, RectTransform content, _) = Build(ScrollMovementType.Clamped);
        var start = new Vector2(640, 300);
        scene.Drag(start, start + new Vector2(0, 100), 4);
        float released = content.AnchoredPosition.Y;
        scene.Host.RunFrames(200);
        Assert.True(content.AnchoredPosition.Y > released, "coasted on");
        Assert.True(content.AnchoredPosition.Y <= 400.001f);
        // Compared exactly, so a velocity that only decays towards zero without reaching it fails.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_item_under_the_finger()
    {
        (UiTestScene scene, _, _, int[] clicks) = Build(ScrollMovementType.Clamped);
        var start = new Vector2(640, 300);
        scene.Drag(start, start + new Vector2(0, 60), 3);
        Assert.Equal(0, clicks[0]);
        scene.Tap(new Vector2(640, 330));
        Assert.Equal(0, clicks[0]);
    }

    /// <summary>
    /// No frame runs between setting and reading, so the setter itself must move the content: 0.25
    /// gives (1 - 0.25) * 400 = 300.
    /// </summary>
    [Theory]
    [InlineData(0f, 400f)]
    [InlineData(0.25f, 300f)]
    [InlineData(1f, 0f)]
    public void Normalised_position_moves_the_content(float normalized, float expectedY)
    {
        (_, ScrollRect scroll, RectTransform content, _) = Build(ScrollMovementType.Clamped);
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Across, 0 is the left end and the content moves to negative X as the value grows: the range
    /// is 900 - 300 = 600, so 0.5 gives -300. Nothing is touched and no frame runs, so the scene
    /// needs no event system.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -300f)]
    [InlineData(1f, -600f)]
    public void Horizontal_normalised_position_moves_a_row(float normalized, float expectedX)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        Image view = UiTestScene.Graphic<Image>(canvas.Transform, "Gallery", Vector2.Zero, new(300, 100));
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        RectTransform content = UiTestScene.Rect(view.Transform, "Cards", new(0, 0), new(0, 1), new(0f, 0.5f), new(900, 0), Vector2.Zero);
        scroll.Content = content;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        scroll.HorizontalNormalizedPosition = normalized;
        Assert.Equal(expectedX, content.AnchoredPosition.X, 2);
        Assert.Equal(normalized, scroll.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_position_tween_reaches_its_section_and_reports_completion()
    {
        (UiTestScene scene, ScrollRect scroll, RectTransform content, _) = Build(ScrollMovementType.Clamped);
        bool done = false;
        // The first 0.25 is the target position, the second the duration in seconds, which is 8
        // frames of 1/32 s. After 4 frames the tween must be under way, and after 9 it must have
        // finished and called back.
        scroll.TweenVerticalNormalizedPosition(0.25f, 0.25f).SetEase(Ease.Linear).OnComplete(() => done = true);
        scene.Host.RunFrames(4);
        Assert.False(done);
        Assert.True(scroll.VerticalNormalizedPosition < 1f && scroll.VerticalNormalizedPosition > 0.25f);
        scene.Host.RunFrames(5);
        Assert.True(done);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
    }
}
