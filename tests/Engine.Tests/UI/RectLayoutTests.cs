/*
 * Checks where rectangles land for given anchors, pivots, sizes and offsets, and how a canvas
 * scales to the screen. The placement tests build a small tree, read a rectangle back in canvas
 * space with CanvasRect and compare it with AssertRect. The scale factor tests pass screen sizes
 * straight to the scaler, while one test sets the Screen size and applies it to a canvas. The last
 * test follows which rectangle a child takes as its parent while the parent's components are
 * destroyed and added.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent 400 x 200 centred at the canvas origin; the expected rectangle is in canvas space.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rows => new()
    {
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), UiRect.MinMax(-50, -25, 50, 25) },
        { "centred, moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, -20), UiRect.MinMax(-40, -45, 60, 5) },
        { "lower-left corner, pivot at its corner", new(0, 0), new(0, 0), new(0, 0), new(30, 40), new(5, 6), UiRect.MinMax(-195, -94, -165, -54) },
        { "upper-right corner, pivot at its corner", new(1, 1), new(1, 1), new(1, 1), new(30, 40), new(-5, -6), UiRect.MinMax(165, 54, 195, 94) },
        { "stretched over the parent", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), UiRect.MinMax(-200, -100, 200, 100) },
        { "stretched with 10 inset all round", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -20), new(0, 0), UiRect.MinMax(-190, -90, 190, 90) },
        { "stretched across the top edge, 30 high", new(0, 1), new(1, 1), new(0.5f, 1f), new(0, 30), new(0, 0), UiRect.MinMax(-200, 70, 200, 100) },
        { "stretched down the left half", new(0, 0), new(0.5f, 1), new(0, 0.5f), new(0, 0), new(0, 0), UiRect.MinMax(-200, -100, 0, 100) },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 anchored, UiRect expected)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform parent = UiTestScene.Rect(canvas.Transform, "Parent", new(0.5f), new(0.5f), new(0.5f), new(400, 200), Vector2.Zero);
        // The size is added to the span between the anchors: a single anchor point gives the size
        // itself, and full stretch with -20 gives 400 - 20 = 380. The anchored position runs from
        // the anchor to the pivot. For the lower-left row, (-200, -100) + (5, 6) = (-195, -94) is
        // the pivot and so the minimum corner, and adding 30 x 40 gives (-165, -54).
        RectTransform child = UiTestScene.Rect(parent.Transform, name, aMin, aMax, pivot, size, anchored);

        AssertRect(expected, CanvasRect(canvas, child), name);
    }

    [Fact]
    public void Resizing_the_parent_keeps_stretch_and_anchored_offsets()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform parent = UiTestScene.Rect(canvas.Transform, "Parent", new(0.5f), new(0.5f), new(0.5f), new(400, 200), Vector2.Zero);
        RectTransform corner = UiTestScene.Rect(parent.Transform, "Corner", new(1, 1), new(1, 1), new(1, 1), new(30, 40), new(-5, -6));
        RectTransform stretch = UiTestScene.Rect(parent.Transform, "Stretch", Vector2.Zero, Vector2.One, new(0.5f), new(-20, -20), Vector2.Zero);

        // Only the parent is changed. The children must follow when next read, with no frame run
        // in between.
        parent.SizeDelta = new Vector2(600, 300);

        // The parent's upper-right corner is now (300, 150). Less (5, 6) that gives the maximum
        // (295, 144), and less the size 30 x 40 the minimum (265, 104).
        AssertRect(UiRect.MinMax(265, 104, 295, 144), CanvasRect(canvas, corner), "corner follows its anchor");
        // The width is 600 - 20 = 580 and the height 300 - 20 = 280, halved to each side of the
        // centre.
        AssertRect(UiRect.MinMax(-290, -140, 290, 140), CanvasRect(canvas, stretch), "stretch follows the parent");
        Assert.Equal(new Vector2(-5, -6), corner.AnchoredPosition);
    }

    [Fact]
    public void Offsets_stretch_to_parent_and_screen_point_maps_to_local_point()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        // Starts small and off centre, so stretching has to replace the anchors, the size and the
        // position to pass.
        RectTransform panel = UiTestScene.Rect(canvas.Transform, "Panel", new(0.5f), new(0.5f), new(0.5f), new(10, 10), new(300, 0));
        panel.StretchToParent();
        // Set after stretching, because the offset is measured from the lower-left anchor, which
        // only then is the canvas corner (-640, -360). Adding (100, 50) gives (-540, -310), and
        // the upper-right corner must stay put.
        panel.OffsetMin = new Vector2(100, 50);

        AssertRect(UiRect.MinMax(-540, -310, 640, 360), CanvasRect(canvas, panel), "offsets");
        Assert.True(UiRaycaster.ScreenPointToLocal(panel, new Vector2(640, 360), null, out Vector2 local));
        // The panel's pivot sits at its centre (50, 25) in canvas space; the screen centre is canvas (0, 0).
        Assert.Equal(-50f, local.X, 3);
        Assert.Equal(-25f, local.Y, 3);
    }

    [Theory]
    [InlineData("same size as the reference", 1280, 720, 0f, 1f)]
    [InlineData("twice the width, matching width", 2560, 720, 0f, 2f)]
    [InlineData("twice the width, matching height", 2560, 720, 1f, 1f)]
    [InlineData("1.5 times both", 1920, 1080, 0.5f, 1.5f)]
    [InlineData("half blend of 2x width and 1x height", 2560, 720, 0.5f, 1.41421354f)]
    public void Canvas_scaler_blends_width_and_height_ratios(string name, int w, int h, float match, float expected)
    {
        var scaler = new UiTestScene().AddCanvas().AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // 0 takes the width ratio and 1 the height ratio. Between them the ratios are blended as
        // powers, not averaged: 2 to the 0.5 times 1 to the 0.5 is 1.414, where an average would
        // give 1.5.
        scaler.MatchWidthOrHeight = match;
        Assert.True(MathF.Abs(expected - scaler.ComputeScaleFactor(w, h)) < 1e-4f, name);
    }

    [Theory]
    [InlineData("the reference size", 1280, 720, 1f)]
    [InlineData("the smallest window, 16:9", 800, 450, 0.625f)]
    [InlineData("4:3, narrower than the reference", 800, 600, 0.625f)]
    [InlineData("wider than the reference", 1600, 450, 0.625f)]
    [InlineData("square", 900, 900, 0.703125f)]
    [InlineData("4K", 3840, 2160, 3f)]
    public void Expand_keeps_the_whole_reference_rectangle_inside_the_screen(string name, int w, int h, float expected)
    {
        var scaler = new UiTestScene().AddCanvas().AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // The height match alone would let a narrow screen crop the sides; expanding overrides it.
        scaler.MatchWidthOrHeight = 1f;
        // Expand takes the smaller of the two ratios. For 800 x 600 these are 0.625 and 0.833, so
        // 0.625; for 1600 x 450 they are 1.25 and 0.625, so 0.625 again.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        float f = scaler.ComputeScaleFactor(w, h);
        Assert.True(MathF.Abs(expected - f) < 1e-4f, name + ": " + f);
        // Checks the rule itself as well as the row's number: the scaled reference fits both ways,
        // with a little slack for rounding.
        Assert.True(1280 * f <= w + 0.01f && 720 * f <= h + 0.01f, name);
    }

    [Fact]
    public void Scaled_canvas_covers_the_screen_in_reference_units()
    {
        var scene = new UiTestScene();
        Screen.Width = 2560;
        Screen.Height = 1440;
        Canvas canvas = scene.AddCanvas();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        // Called by hand because this test runs no frame, and only after the scaler and the screen
        // size are set. Both ratios are 2, so the match setting has no effect on the result.
        canvas.ApplyScreenGeometry();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.Size);
        Span<Vector3> c = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(c);
        // The size stays in reference units while the world corners are in screen pixels. Corner 0
        // is the lower left and corner 2 the upper right.
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(new Vector3(2560, 1440, 0), c[2]);
    }

    /// <summary>
    /// Goes through world space into the canvas's own space, so the canvas's position and scale
    /// cancel out. Two opposite corners are enough only while the rectangle isn't rotated against
    /// the canvas.
    /// </summary>
    private static UiRect CanvasRect(Canvas canvas, RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Vector3 a = canvas.Transform.InverseTransformPoint(c[0]);
        Vector3 b = canvas.Transform.InverseTransformPoint(c[2]);
        return UiRect.MinMax(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>
    /// The tolerance of 0.01 absorbs the rounding of the trip to world space and back.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual, string name)
    {
        bool ok = MathF.Abs(expected.XMin - actual.XMin) < 0.01f && MathF.Abs(expected.YMin - actual.YMin) < 0.01f
            && MathF.Abs(expected.XMax - actual.XMax) < 0.01f && MathF.Abs(expected.YMax - actual.YMax) < 0.01f;
        Assert.True(ok, name + ": expected " + expected + " got " + actual);
    }

    // The parent's rectangle is read from its transform's kept one; it must stay the one a component search finds.
    [Fact]
    public void A_childs_parent_rectangle_is_the_first_live_rectangle_of_its_parent()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform parent = UiTestScene.Rect(canvas.Transform, "Parent", Vector2.Zero, Vector2.One, new(0.5f), new(-100, -100), Vector2.Zero);
        RectTransform child = UiTestScene.Rect(parent.Transform, "Child", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform second = parent.GameObject.AddComponent<RectTransform>();
        Assert.Same(parent, child.ParentRect);
        // Destroys the component, not its object, so the child keeps its parent transform. The
        // frame is needed because a destroy takes effect at the frame's end.
        GameObject.Destroy(parent);
        scene.Host.RunFrames(1);
        Assert.Same(second, child.ParentRect);
        Assert.Same(parent.GameObject.GetComponent<RectTransform>(), child.ParentRect);
        GameObject.Destroy(second);
        scene.Host.RunFrames(1);
        // With no live rectangle left on the direct parent the answer is null; the canvas further
        // up is not taken instead.
        Assert.Null(child.ParentRect);
        RectTransform third = parent.GameObject.AddComponent<RectTransform>();
        // No frame runs after the add, so a new rectangle must be picked up at once, even after
        // the answer was null.
        Assert.Same(third, child.ParentRect);
        // The child is fully stretched with no size delta, so equal sizes show that layout uses
        // the new rectangle too.
        Assert.Equal(third.Size, child.Size);
    }
}
