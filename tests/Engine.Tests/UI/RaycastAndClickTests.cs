/*
 * Checks which object a screen point hits and which control a touch then reaches. The hit tests
 * call UiRaycaster directly on a freshly built scene. The input tests add an event system, queue
 * touches or taps on the scene, and run host frames so that they are handled. TwoButtons gives the
 * click tests two overlapping buttons with a counter each. The last test sends no input: it
 * changes the groups above one button step by step and reads its state and tint.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RaycastAndClickTests
{
    /// <summary>
    /// The middle of a 1280 x 720 screen, where a graphic anchored at zero lies. Tests add canvas
    /// offsets straight to it, which works only while one canvas unit is one screen pixel.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Theory]
    [InlineData("nothing over the button", false, false, false, "Button")]
    [InlineData("non-raycast full-screen panel over it", true, false, false, "Button")]
    [InlineData("raycast full-screen panel over it", true, true, false, "Panel")]
    [InlineData("button under a group that lets raycasts through", false, false, true, null)]
    public void Topmost_raycast_target_is_hit(string name, bool panel, bool panelCatches, bool groupPassesThrough, string? expected)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        // Anchors from zero to one with no size delta make the holder cover the whole canvas, so
        // the button in its middle lies under Centre.
        RectTransform holder = UiTestScene.Rect(canvas.Transform, "Holder", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        UiTestScene.Graphic<Image>(holder.Transform, "Button", Vector2.Zero, new(200, 80)).GameObject.AddComponent<Button>();
        if (groupPassesThrough)
        {
            // The switch is on the holder, not on the button, so this row shows that a group takes
            // its descendants out of the hits.
            holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        }
        if (panel)
        {
            // Added to the canvas after the holder, so as the later sibling it lies over the
            // button.
            Image p = UiTestScene.Graphic<Image>(canvas.Transform, "Panel", Vector2.Zero, new(10, 10));
            p.RectTransform.StretchToParent();
            // A fully clear image must still catch the pointer: with the same colour in both panel
            // rows, RaycastTarget alone decides between "Button" and "Panel".
            p.Color = Rgba.Clear;
            p.RaycastTarget = panelCatches;
        }

        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(Centre, hits);

        // The first hit is the topmost one. An empty list becomes null, so the row that expects no
        // hit goes through the same comparison.
        Assert.True(expected == (hits.Count > 0 ? hits[0].GameObject.Name : null), name);
        // The yes-or-no query must agree with the list at the same point: true exactly when a row
        // expects a hit.
        Assert.Equal(expected != null, UiRaycaster.IsPointOverUi(Centre));
    }

    [Fact]
    public void Later_canvas_order_wins_over_scene_order()
    {
        var scene = new UiTestScene();
        // The canvas with the higher order is made first, so that creation order and canvas order
        // disagree and the result shows which one counts.
        Canvas top = scene.AddCanvas("Top", order: 5);
        Canvas bottom = scene.AddCanvas("Bottom", order: 1);
        UiTestScene.Graphic<Image>(top.Transform, "OnTop", Vector2.Zero, new(50, 50));
        UiTestScene.Graphic<Image>(bottom.Transform, "Below", Vector2.Zero, new(50, 50));
        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(Centre, hits);
        // Both graphics cover the point and both must be listed, front first: a hit on top does
        // not end the search.
        Assert.Equal(new[] { "OnTop", "Below" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Rect_mask_stops_hits_outside_it()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        Image view = UiTestScene.Graphic<Image>(canvas.Transform, "View", Vector2.Zero, new(100, 100));
        // The view covers the second test point itself. Were it a target, that point would count
        // as over UI even with the item missing.
        view.RaycastTarget = false;
        view.AddComponent<RectMask2D>();
        // The view spans y from -50 to 50 and the item from 30 to 130, so only the strip from 30
        // to 50 shows through the mask.
        UiTestScene.Graphic<Image>(view.Transform, "Item", new(0, 80), new(100, 100));
        // 110 lies inside the item but above the mask's edge, so it misses; 40 lies inside both,
        // so it hits.
        Assert.False(UiRaycaster.IsPointOverUi(Centre + new Vector2(0, 110)));
        Assert.True(UiRaycaster.IsPointOverUi(Centre + new Vector2(0, 40)));
    }

    /// <summary>
    /// A class, so the click listeners and the test share one set of counters. A struct would be
    /// copied into the returned tuple and the test would go on reading zeros.
    /// </summary>
    private sealed class Pair
    {
        public int Lower;
        public int Upper;
    }

    /// <summary>
    /// Lower spans x from -100 to 100 and Upper from 0 to 200, both 100 high, so they share 0 to
    /// 100, where Upper lies on top as the later sibling. The group sits on the canvas, above both
    /// buttons, so one switch governs the two.
    /// </summary>
    private static (UiTestScene, Pair, Button, Button, CanvasGroup) TwoButtons()
    {
        var scene = new UiTestScene();
        scene.AddEventSystem();
        Canvas canvas = scene.AddCanvas();
        CanvasGroup group = canvas.AddComponent<CanvasGroup>();
        var pair = new Pair();
        Button lower = UiTestScene.Graphic<Image>(canvas.Transform, "Lower", Vector2.Zero, new(200, 100)).AddComponent<Button>();
        Button upper = UiTestScene.Graphic<Image>(canvas.Transform, "Upper", new(100, 0), new(200, 100)).AddComponent<Button>();
        lower.OnClick.AddListener(() => pair.Lower++);
        upper.OnClick.AddListener(() => pair.Upper++);
        return (scene, pair, lower, upper, group);
    }

    [Theory]
    [InlineData("overlap goes to the later sibling", 50f, 0, 1)]
    [InlineData("lower button alone", -80f, 1, 0)]
    [InlineData("upper button alone", 180f, 0, 1)]
    [InlineData("outside both", 400f, 0, 0)]
    public void A_click_reaches_only_the_topmost_target(string name, float x, int lowerClicks, int upperClicks)
    {
        (UiTestScene scene, Pair pair, _, _, _) = TwoButtons();
        scene.Tap(Centre + new Vector2(x, 0));
        // Both counters are compared, so a click that also falls through to the button underneath
        // fails the row.
        Assert.True(pair.Lower == lowerClicks && pair.Upper == upperClicks, name + $": lower {pair.Lower}, upper {pair.Upper}");
    }

    [Fact]
    public void Release_over_another_object_is_no_click()
    {
        (UiTestScene scene, Pair pair, _, _, _) = TwoButtons();
        // The press at -80 touches Lower alone and the release at 180 touches Upper alone. The
        // shared touch id 0 makes them one gesture, and the frame run after each keeps press and
        // release apart.
        scene.Input.AddTouch(new Touch(0, Centre + new Vector2(-80, 0), Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        scene.Input.AddTouch(new Touch(0, Centre + new Vector2(180, 0), Vector2.Zero, TouchPhase.Ended));
        scene.Host.RunFrames(1);
        Assert.Equal((0, 0), (pair.Lower, pair.Upper));
    }

    [Fact]
    public void Cancelled_touch_is_no_click()
    {
        (UiTestScene scene, Pair pair, _, _, _) = TwoButtons();
        scene.Input.AddTouch(new Touch(0, Centre + new Vector2(-80, 0), Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        // The touch ends where it began, so the phase is the only thing that tells this from a
        // click.
        scene.Input.AddTouch(new Touch(0, Centre + new Vector2(-80, 0), Vector2.Zero, TouchPhase.Canceled));
        scene.Host.RunFrames(1);
        Assert.Equal(0, pair.Lower);
        // A whole tap at the same place must still count, which shows that the cancelled press
        // left nothing behind.
        scene.Tap(Centre + new Vector2(-80, 0));
        Assert.Equal(1, pair.Lower);
    }

    [Fact]
    public void Non_interactable_group_swallows_the_click()
    {
        (UiTestScene scene, Pair pair, _, _, CanvasGroup group) = TwoButtons();
        group.Interactable = false;
        scene.Tap(Centre + new Vector2(-80, 0));
        Assert.Equal(0, pair.Lower);
        // The total must be 1 after the second tap, not 2: the swallowed click is dropped, not
        // held back until the group is switched on.
        group.Interactable = true;
        scene.Tap(Centre + new Vector2(-80, 0));
        Assert.Equal(1, pair.Lower);
    }

    [Fact]
    public void Pointer_over_ui_is_true_only_while_pressing_a_target()
    {
        (UiTestScene scene, _, _, _, _) = TwoButtons();
        EventSystem es = EventSystem.Current!;
        scene.Input.AddTouch(new Touch(0, Centre, Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        // The argument is the pointer's id and must match the id given to the touch.
        Assert.True(es.IsPointerOverGameObject(0));
        scene.Input.AddTouch(new Touch(0, Centre, Vector2.Zero, TouchPhase.Ended));
        scene.Host.RunFrames(1);
        Assert.False(es.IsPointerOverGameObject(0));
        // The point (5, 5) is (-635, -355) from the centre, far from both buttons, so a pointer
        // that is down but over no target gives false.
        scene.Input.AddTouch(new Touch(0, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began));
        scene.Host.RunFrames(1);
        Assert.False(es.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_slider_follows_the_pointer()
    {
        var scene = new UiTestScene();
        scene.AddEventSystem();
        Canvas canvas = scene.AddCanvas();
        ToggleGroup group = canvas.AddComponent<ToggleGroup>();
        Toggle a = UiTestScene.Graphic<Image>(canvas.Transform, "A", new(-300, 0), new(40, 40)).AddComponent<Toggle>();
        Toggle b = UiTestScene.Graphic<Image>(canvas.Transform, "B", new(-200, 0), new(40, 40)).AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // A starts on, so the tap on B has to do two things: turn B on and turn A off through the
        // group.
        a.IsOn = true;
        scene.Tap(Centre + new Vector2(-200, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // Tapping the toggle that is already on must not turn it off, or the group would have none
        // on.
        scene.Tap(Centre + new Vector2(-200, 0));
        Assert.True(b.IsOn);

        // The track spans x from 100 to 300. A tap at 150 is 50 / 200 = a quarter of the way
        // along, and a quarter of 10 is 2.5.
        Image track = UiTestScene.Graphic<Image>(canvas.Transform, "Track", new(200, 0), new(200, 20));
        Slider slider = track.AddComponent<Slider>();
        slider.MaxValue = 10;
        scene.Tap(Centre + new Vector2(150, 0));
        Assert.Equal(2.5f, slider.Value, 3);
    }

    // A control keeps the groups above it until a parent or a group changes; each step is a change of a group's
    // switch (read every time) or of what the groups above are (found again), a lone leaf taken out included.
    [Fact]
    public void A_control_follows_every_change_of_the_groups_above_it()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform outer = UiTestScene.Rect(canvas.Transform, "Outer", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform inner = UiTestScene.Rect(outer.Transform, "Inner", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform other = UiTestScene.Rect(canvas.Transform, "Other", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        Button button = UiTestScene.Graphic<Image>(inner.Transform, "Button", Vector2.Zero, new(200, 80)).GameObject.AddComponent<Button>();
        CanvasGroup outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        // Filled in by the third step, and later steps use it through the captured variable, so
        // the steps can't be reordered or run singly.
        CanvasGroup? innerGroup = null;
        // Each step builds on the state left by those before it. With the outer group off, an
        // inner group that ignores its parents gives true; disabling that inner group makes its
        // flag count for nothing, so the outer one gives false again. Moving the button under
        // Other leaves both groups as they were, which is why putting it back gives false.
        var steps = new (string Name, Action Change, bool Interactable)[]
        {
            ("no group says no", () => { }, true),
            ("the outer group off", () => outerGroup.Interactable = false, false),
            ("an inner group ignoring its parents", () => { innerGroup = inner.GameObject.AddComponent<CanvasGroup>(); innerGroup.IgnoreParentGroups = true; }, true),
            ("the inner group minding them again", () => innerGroup!.IgnoreParentGroups = false, false),
            ("the inner group ignoring them, disabled", () => { innerGroup!.IgnoreParentGroups = true; innerGroup.Enabled = false; }, false),
            ("the inner group enabled", () => innerGroup!.Enabled = true, true),
            ("the inner group off", () => innerGroup!.Interactable = false, false),
            ("the control moved out from under both", () => button.Transform.SetParent(other.Transform, false), true),
            ("a group off on the new holder", () => other.GameObject.AddComponent<CanvasGroup>().Interactable = false, false),
            ("that group destroyed", () => GameObject.Destroy(other.GameObject.GetComponent<CanvasGroup>()), true),
            ("the control put back", () => button.Transform.SetParent(inner.Transform, false), false),
            ("the control taken out alone, a leaf left with no parent", () => button.Transform.SetParent(null, false), true),
            ("the control put back again", () => button.Transform.SetParent(inner.Transform, false), false),
            ("the inner group on and minding its parents", () => { innerGroup!.Interactable = true; innerGroup.IgnoreParentGroups = false; }, false),
            ("the inner holder moved out from under the outer group", () => inner.Transform.SetParent(canvas.Transform, false), true),
            ("the inner holder put back", () => inner.Transform.SetParent(outer.Transform, false), false),
            ("both groups on", () => { innerGroup!.Interactable = true; outerGroup.Interactable = true; }, true),
        };
        scene.Host.RunFrames(1);
        foreach ((string name, Action change, bool interactable) in steps)
        {
            change();
            // A destroy takes effect at the frame's end, after the controls' tints.
            scene.Host.RunFrames(2);
            Assert.True(interactable == button.IsInteractable(), name);
            // The tint is stored on the graphic and follows only when a frame runs, so it is
            // checked apart from the direct answer. For the destroyed group, the first frame still
            // tints with the group in place and the second without it.
            Assert.True((interactable ? button.NormalColor : button.DisabledColor) == button.TargetGraphic!.StateTint, name + ": the tint");
        }
    }
}
