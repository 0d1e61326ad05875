/*
 * Checks what a canvas keeps between frames and what makes it work again. ListScreen builds a
 * small screen, and its Frame method drives layout, drawing and ray casting; tests then compare
 * the canvas's running counters with those read before a change. The counters show whether too
 * much was done again, while comparing the kept commands and targets with a fresh build, as text
 * from Describe, shows whether too little was. Screen size is static and shared, so a test that
 * changes it sets it back. Further tests follow the list of root canvases and a canvas placed in
 * the world.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas keeps its layout, draw commands and raycast targets until something on it changes.</summary>
public class CanvasChangeTests
{
    /// <summary>A list screen: a padded vertical group of rows, each an image with a label, under a canvas group.</summary>
    public sealed class ListScreen
    {
        internal readonly UiTestScene Scene = new();
        internal readonly Canvas Canvas;
        internal readonly VerticalLayoutGroup Group;
        internal readonly List<Image> Rows = new();
        internal readonly List<UiText> Labels = new();

        internal ListScreen(int rows = 6)
        {
            Canvas = Scene.AddCanvas();
            Scene.AddEventSystem();
            RectTransform list = UiTestScene.Rect(Canvas.Transform, "List", new(0.5f), new(0.5f), new(0.5f), new(400, 600), Vector2.Zero);
            list.GameObject.AddComponent<CanvasGroup>();
            Group = list.GameObject.AddComponent<VerticalLayoutGroup>();
            Group.Padding = new RectOffset(10, 10, 10, 10);
            // Rows are not stretched to fill the list, so a row's height follows its
            // LayoutElement, and a change there moves the rows below it.
            Group.ChildForceExpandHeight = false;
            for (int i = 0; i < rows; i++)
            {
                RectTransform row = UiTestScene.Rect(list.Transform, "Row" + i, new(0.5f), new(0.5f), new(0.5f), new(380, 60), Vector2.Zero);
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
                Rows.Add(row.GameObject.AddComponent<Image>());
                UiText label = UiTestScene.Graphic<UiText>(row.Transform, "Label" + i, Vector2.Zero, new(300, 40));
                label.Text = "Row " + i;
                Labels.Add(label);
            }
            // Two frames let the first layout settle, so that later differences in the counts come
            // from what a test changes.
            Scene.Host.RunFrames(2);
        }

        internal (int Layout, int Draw, int Targets) Counts => (Canvas.LayoutRuns, Canvas.DrawBuilds, Canvas.TargetCollects);

        /// <summary>Draws and casts a ray as a windowed frame with a finger on the screen would.</summary>
        internal void Frame()
        {
            // The frame has to run first, so that the commands and targets are made from its
            // layout. DrawCommands is read for its effect alone: it brings the commands up to
            // date, as the ray cast does for the targets, and both counters are then current for
            // the test.
            Scene.Host.RunFrames(1);
            _ = Canvas.DrawCommands;
            UiRaycaster.RaycastAll(UiTestScene.ToScreen(Vector2.Zero), new List<RaycastResult>());
        }
    }

    /// <summary>
    /// Each command becomes one text with its source's name, corners, colour and clip, so two lists
    /// compare by content and order, and a failed check can print them.
    /// </summary>
    private static List<string> Describe(IEnumerable<UiDrawCommand> commands) =>
        commands.Select(c => $"{c.Kind} {c.Source.GameObject.Name} {c.C0} {c.C1} {c.C2} {c.C3} {c.Text} {c.Origin} {c.Color} {c.Clip}").ToList();

    // Each target with its bounds and the chain of masks it is under, by name.
    private static List<string> Describe(RaycastTargets targets)
    {
        // Follows the parent indexes until one is negative and joins the names, innermost first: a
        // mask on Row3 inside one on List gives "Row3<List<-". A kept index that points at the
        // wrong mask shows up as a wrong name.
        string Masks(int m) => m < 0 ? "-" : targets.Masks[m].Rect.GameObject.Name + "<" + Masks(targets.Masks[m].Parent);
        return targets.Graphics.Select(e => $"{e.Graphic.GameObject.Name} {Masks(e.Mask)} {e.Allowed} {e.Bounds}")
            .Concat(targets.Masks.Select((m, i) => "mask " + Masks(i))).ToList();
    }

    /// <summary>
    /// Fails unless the commands and ray targets the canvas has kept equal those made from nothing.
    /// The collector used for comparison is a new one with keeps set to false, so it holds no
    /// pieces from earlier collections that could be stale in the same way.
    /// </summary>
    private static void KeptAsAFreshBuildGives(string name, Canvas root)
    {
        List<string> kept = Describe(root.DrawCommands), fresh = Describe(UiDrawList.Build(root).Commands);
        Assert.True(kept.SequenceEqual(fresh), name + ": " + root.GameObject.Name + " keeps other commands than a fresh build: "
            + string.Join("; ", kept) + " against " + string.Join("; ", fresh));
        var collected = new RaycastTargets(keeps: false);
        collected.Collect(root, null);
        List<string> keptTargets = Describe(root.Targets), freshTargets = Describe(collected);
        Assert.True(keptTargets.SequenceEqual(freshTargets), name + ": " + root.GameObject.Name + " keeps other ray targets than a fresh collection: "
            + string.Join("; ", keptTargets) + " against " + string.Join("; ", freshTargets));
    }

    [Fact]
    public void Unchanged_frames_lay_out_draw_and_collect_nothing_again()
    {
        var screen = new ListScreen();
        screen.Frame();
        var before = screen.Counts;
        // A finger held still raycasts every frame.
        for (int i = 0; i < 5; i++)
        {
            screen.Scene.Input.AddTouch(new Touch(0, UiTestScene.ToScreen(Vector2.Zero), Vector2.Zero, i == 0 ? TouchPhase.Began : TouchPhase.Stationary));
            screen.Frame();
            // Setters given the value already in place are no change.
            screen.Labels[0].Text = "Row 0";
            screen.Rows[1].Color = Rgba.White;
        }
        Assert.Equal(before, screen.Counts);

        // The label's row places nothing, so its new text draws and collects anew without a layout run.
        screen.Labels[2].Text = "changed";
        screen.Frame();
        Assert.Equal((before.Layout, before.Draw + 1, before.Targets + 1), screen.Counts);
        // A row's height is read by the list's group.
        screen.Rows[2].GetComponent<LayoutElement>()!.PreferredHeight = 80;
        screen.Frame();
        // The layout count only has to grow, since a new height may take more than one run to
        // settle. Drawing and collecting must still happen once for it, which makes 2 together
        // with the label's change.
        Assert.True(screen.Canvas.LayoutRuns > before.Layout);
        Assert.Equal((before.Draw + 2, before.Targets + 2), (screen.Canvas.DrawBuilds, screen.Canvas.TargetCollects));
    }

    [Fact]
    public void A_turn_or_a_scale_draws_and_collects_anew_without_a_layout()
    {
        var screen = new ListScreen();
        screen.Frame();
        var before = screen.Counts;
        // A spinner turning every frame.
        for (int i = 1; i <= 3; i++)
        {
            // Two objects change in each frame, yet each frame builds once, so three frames add 3
            // and not 6. Neither a turn nor a scale alters a rectangle's size, so the layout count
            // must stand still.
            screen.Rows[1].Transform.LocalEulerAngles = new Vector3(0, 0, 10 * i);
            screen.Labels[3].Transform.LocalScale = new Vector3(1f + 0.1f * i, 1f, 1f);
            screen.Frame();
        }
        Assert.Equal((before.Layout, before.Draw + 3, before.Targets + 3), screen.Counts);
    }

    /// <summary>
    /// Each entry changes how something looks or is hit but no size, so the test can demand one new
    /// build, one new collection and no layout. The fill entry sets two properties and still counts
    /// once, because the build waits until the commands are read. Switching off a ray target counts
    /// as a draw change too.
    /// </summary>
    public static TheoryData<string, Action<ListScreen>> LookChanges => new()
    {
        { "image colour", s => s.Rows[2].Color = new Vector4(1, 0, 0, 1) },
        { "pressed tint", s => s.Rows[2].StateTint = new Vector4(0.5f, 0.5f, 0.5f, 1) },
        { "canvas group alpha", s => s.Group.GetComponent<CanvasGroup>()!.Alpha = 0.5f },
        { "image fill", s => { s.Rows[5].Type = ImageType.Filled; s.Rows[5].FillAmount = 0.25f; } },
        { "label alignment", s => s.Labels[1].Alignment = TextAnchor.MiddleRight },
        { "raycast target off", s => s.Rows[0].RaycastTarget = false },
    };

    [Theory]
    [MemberData(nameof(LookChanges))]
    public void A_colour_an_alpha_or_a_fill_draws_anew_without_a_layout(string name, Action<ListScreen> change)
    {
        var screen = new ListScreen();
        screen.Frame();
        var before = screen.Counts;
        change(screen);
        screen.Frame();
        Assert.True((before.Layout, before.Draw + 1, before.Targets + 1) == screen.Counts, name + $": {before} then {screen.Counts}");
        List<string> fresh = Describe(UiDrawList.Build(screen.Canvas).Commands);
        Assert.True(fresh.SequenceEqual(Describe(screen.Canvas.DrawCommands)), name + ": the kept commands differ from a fresh build");
    }

    [Fact]
    public void The_screen_geometry_is_worked_out_again_only_after_something_it_reads_moved()
    {
        var scene = new UiTestScene();
        var root = new GameObject("root");
        var holder = new GameObject("UIManage", root.Transform);
        Canvas canvas = scene.AddCanvas();
        CanvasScaler scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        // The canvas hangs two levels deep, below holder and root, so its place in the world
        // depends on both, and a move of either must be noticed.
        canvas.Transform.SetParent(holder.Transform, false);
        scene.Host.RunFrames(1);
        RectTransform rt = canvas.RectTransform;
        // Applies the geometry without running a frame, then checks that the canvas sits at the
        // screen's centre with the given world scale. Its size must be the screen divided by that
        // scale: at scale 2, a screen of 1280 by 720 gives 640 by 360.
        void Placed(string when, float scale)
        {
            canvas.ApplyScreenGeometry();
            var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            Assert.True(Vector3.Distance(centre, canvas.Transform.Position) < 1e-3f, when + ": " + canvas.Transform.Position);
            Assert.True(MathF.Abs(canvas.Transform.LossyScale.X - scale) < 1e-5f, when + ": scale " + canvas.Transform.LossyScale);
            Assert.True(Vector2.Distance(new Vector2(Screen.Width, Screen.Height) / scale, rt.SizeDelta) < 1e-2f, when + ": size " + rt.SizeDelta);
        }
        Placed("placed", 1f);
        // The screen decides where this canvas sits, so values written by hand must be overwritten
        // the next time the geometry is applied.
        rt.SizeDelta = new Vector2(10, 10);
        canvas.Transform.LocalPosition = new Vector3(5, 5, 0);
        Placed("its rectangle moved", 1f);
        // The canvas's own scale has to cancel the holder's scale of 2 for its world scale to stay
        // 1.
        holder.Transform.LocalPosition = new Vector3(100, 50, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        Placed("its holder moved and scaled", 1f);
        root.Transform.LocalPosition = new Vector3(-30, 20, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        Placed("the holder's own parent moved and turned", 1f);
        // The scale is the screen size over the reference size: 1280 / 640 = 2 here, and 1920 /
        // 1280 = 1.5 once the screen has grown.
        scaler.ReferenceResolution = new Vector2(640, 360);
        Placed("its reference resolution halved", 2f);
        scaler.ReferenceResolution = new Vector2(1280, 720);
        Screen.Width = 1920;
        Screen.Height = 1080;
        Placed("the screen grown", 1.5f);
        // The screen size is static and outlives this test, so it is put back for the tests that
        // run later.
        Screen.Width = 1280;
        Screen.Height = 720;
    }

    /// <summary>
    /// Each entry must alter the drawn commands, because the test also fails when they stay the
    /// same. Some changes don't go through a setter on the canvas's components: the padding entry
    /// edits the RectOffset in place, and the resize entry touches only the static Screen.
    /// </summary>
    public static TheoryData<string, Action<ListScreen>> Changes => new()
    {
        { "label text", s => s.Labels[1].Text = "Another label" },
        { "image colour", s => s.Rows[2].Color = new Vector4(1, 0, 0, 1) },
        { "canvas group alpha", s => s.Rows[0].Transform.Parent!.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0.5f },
        { "row hidden", s => s.Rows[1].GameObject.SetActive(false) },
        { "row moved to the end", s => s.Rows[0].Transform.SetAsLastSibling() },
        { "preferred height", s => s.Rows[3].GetComponent<LayoutElement>()!.PreferredHeight = 120 },
        { "padding edge", s => s.Group.Padding.Top = 50 },
        { "group spacing", s => s.Group.Spacing = 8 },
        { "list size", s => s.Group.GetComponent<RectTransform>()!.SizeDelta = new Vector2(500, 600) },
        { "label moved", s => s.Labels[4].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30, 5) },
        { "label turned", s => s.Labels[4].Transform.LocalEulerAngles = new Vector3(0, 0, 30) },
        { "label scaled", s => s.Labels[4].Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f) },
        { "image filled", s => { s.Rows[5].Type = ImageType.Filled; s.Rows[5].FillAmount = 0.25f; } },
        { "shadow added", s => s.Labels[0].GameObject.AddComponent<Shadow>() },
        { "shadow offset", s => s.Labels[0].GameObject.AddComponent<Shadow>().EffectDistance = new Vector2(4, -4) },
        { "row destroyed", s => GameObject.Destroy(s.Rows[2].GameObject) },
        { "screen resized", s => Screen.Width = 1600 },
        { "new row", s => UiTestScene.Graphic<Image>(s.Group.Transform, "Extra", Vector2.Zero, new(380, 60)).GameObject.AddComponent<LayoutElement>().PreferredHeight = 60 },
        { "mask on the list", s => s.Group.GameObject.AddComponent<RectMask2D>() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_drawn_as_a_fresh_build_draws_it(string name, Action<ListScreen> change)
    {
        var screen = new ListScreen();
        screen.Frame();
        List<string> before = Describe(screen.Canvas.DrawCommands);
        change(screen);
        // The frame after the change, then one more: a layout that settles over two passes has settled.
        screen.Frame();
        screen.Frame();
        List<string> cached = Describe(screen.Canvas.DrawCommands);
        List<string> fresh = Describe(UiDrawList.Build(screen.Canvas).Commands);
        Assert.True(fresh.SequenceEqual(cached), name + ": the kept commands differ from a fresh build");
        // Without this check, a change that had no effect would pass, since the kept commands and
        // the fresh build would agree on the old picture.
        Assert.False(before.SequenceEqual(cached), name + ": the change was not drawn");
        Screen.Width = 1280;
    }

    /// <summary>
    /// The number counts the graphics at or below what a change touches. Each of the six rows has
    /// an image and a label, so colouring or turning one row gives 2. Making row 3 taller also
    /// moves rows 4 and 5, which gives 3 × 2 = 6, and the list's alpha reaches 6 × 2 = 12.
    /// </summary>
    public static TheoryData<string, Action<ListScreen>, int> RedrawnGraphics => new()
    {
        // Name, change, graphics drawn and measured anew (the list holds twelve).
        { "a label's text", s => s.Labels[1].Text = "Another label", 1 },
        { "a row's colour, with the label on it", s => s.Rows[2].Color = new Vector4(1, 0, 0, 1), 2 },
        { "a row turned, with its label", s => s.Rows[3].Transform.LocalEulerAngles = new Vector3(0, 0, 10), 2 },
        { "a row taller, pushing the rows below", s => s.Rows[3].GetComponent<LayoutElement>()!.PreferredHeight = 90, 6 },
        { "the list's alpha, everything below it", s => s.Group.GetComponent<CanvasGroup>()!.Alpha = 0.5f, 12 },
    };

    [Theory]
    [MemberData(nameof(RedrawnGraphics))]
    public void A_change_draws_and_measures_anew_only_the_graphics_at_or_below_what_it_moved(string name, Action<ListScreen> change, int graphics)
    {
        var screen = new ListScreen();
        screen.Frame();
        (int drawn, int measured) = (screen.Canvas.GraphicsDrawn, screen.Canvas.GraphicsMeasured);
        change(screen);
        screen.Frame();
        // Both counters must match exactly: a higher number means work on graphics that didn't
        // change, a lower one means that some were left stale.
        Assert.True((drawn + graphics, measured + graphics) == (screen.Canvas.GraphicsDrawn, screen.Canvas.GraphicsMeasured),
            name + $": {screen.Canvas.GraphicsDrawn - drawn} drawn, {screen.Canvas.GraphicsMeasured - measured} measured");
        List<string> fresh = Describe(UiDrawList.Build(screen.Canvas).Commands);
        Assert.True(fresh.SequenceEqual(Describe(screen.Canvas.DrawCommands)), name + ": the kept commands differ from a fresh build");
    }

    // Each build (and each ray collection) keeps, per object, where its commands stood, relative to its parent's; an
    // object with nothing changed at or below it gives them again in one piece. A run of changes, each drawn on top of what the builds
    // before kept, finds stale or shifted ranges where one change alone would not.
    [Fact]
    public void Changes_one_after_another_keep_the_commands_a_fresh_build_gives()
    {
        var screen = new ListScreen();
        Canvas other = screen.Scene.AddCanvas("Hud", 1);
        Transform list = screen.Group.Transform;
        // Finds a row by the order in which it was made, not by where it stands now, so Row(0) is
        // the same object after it has moved to the end.
        Transform Row(int i) => screen.Rows[i].Transform;
        // Each step starts from what the steps before it left, so their order is part of the test.
        // Row 4 is put under row 2 and travels with it to the other canvas and back, and row 3
        // keeps its mask and its own canvas for the last steps. Label 5 and row 1 are destroyed on
        // the way, so a step added later must not use them.
        var steps = new (string Name, Action Change)[]
        {
            ("a label's text", () => screen.Labels[4].Text = "Four"),
            ("a row hidden", () => Row(1).GameObject.SetActive(false)),
            ("a label on the row after it", () => screen.Labels[2].Text = "Two"),
            ("the row shown again", () => Row(1).GameObject.SetActive(true)),
            ("the first row moved to the end", () => Row(0).SetAsLastSibling()),
            ("a badge under a label", () => UiTestScene.Graphic<Image>(screen.Labels[3].Transform, "Badge", Vector2.Zero, new(10, 10))),
            ("the badge's colour", () => screen.Labels[3].Transform.ChildList[0].GameObject.GetComponent<Image>()!.Color = new Vector4(0, 1, 0, 1)),
            ("a label destroyed", () => GameObject.DestroyImmediate(screen.Labels[5].GameObject)),
            ("a row put under another row", () => Row(4).SetParent(Row(2), false)),
            ("a label in the moved row", () => screen.Labels[4].Text = "Four again"),
            ("two rows' labels at once", () => { screen.Labels[0].Text = "Zero"; screen.Labels[3].Text = "Three"; }),
            ("a mask on the list", () => list.GameObject.AddComponent<RectMask2D>()),
            ("a label below the mask", () => screen.Labels[1].Text = "One"),
            ("a mask on a row below it", () => Row(3).GameObject.AddComponent<RectMask2D>()),
            ("the list's mask switched off", () => list.GameObject.GetComponent<RectMask2D>()!.Enabled = false),
            ("a label on a row after the masked one", () => screen.Labels[0].Text = "Zero masked"),
            ("the list's mask switched on", () => list.GameObject.GetComponent<RectMask2D>()!.Enabled = true),
            ("a label on the masked row", () => screen.Labels[3].Text = "Three masked"),
            ("a row blocks no rays", () => Row(0).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false),
            ("a canvas on a row, switched off", () => Row(3).GameObject.AddComponent<Canvas>().Enabled = false),
            ("a label below it", () => screen.Labels[3].Text = "Three again"),
            ("that canvas switched on", () => Row(3).GameObject.GetComponent<Canvas>()!.Enabled = true),
            ("a row taken to the other canvas", () => Row(2).SetParent(other.Transform, false)),
            ("a label on it there", () => screen.Labels[2].Text = "Two elsewhere"),
            ("the row brought back first", () => { Row(2).SetParent(list, false); Row(2).SetAsFirstSibling(); }),
            ("a new row and a row destroyed", () =>
            {
                // DestroyImmediate removes row 1 at once, so the new row and the missing one fall
                // into the same build.
                UiTestScene.Graphic<Image>(list, "Extra", Vector2.Zero, new(380, 60)).GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
                GameObject.DestroyImmediate(Row(1).GameObject);
            }),
            ("the list's alpha", () => list.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0.5f),
            ("a label after it", () => screen.Labels[0].Text = "Zero again"),
            // Row 3 keeps a mask of its own; a mask before it renumbers it.
            ("a mask on the first row, before the masked one", () => list.ChildList[0].GameObject.AddComponent<RectMask2D>()),
            ("that mask off, with a label on the masked row", () =>
            {
                // Switching this mask off renumbers the masks again, while a label under row 3's
                // mask changes in the same frame. Pieces that are kept and pieces that are built
                // anew must agree on which mask is meant.
                list.ChildList[0].GameObject.GetComponent<RectMask2D>()!.Enabled = false;
                screen.Labels[3].Text = "Three renumbered";
            }),
        };
        screen.Frame();
        // The frame above reads only the list screen's commands, so the other canvas is read here
        // as well. Both then have kept commands that a step could leave stale.
        _ = other.DrawCommands;
        foreach ((string name, Action change) in steps)
        {
            change();
            screen.Frame();
            // Both canvases are checked after each step, because a row that changes canvas must
            // vanish from one and appear in the other.
            foreach (Canvas root in new[] { screen.Canvas, other })
            {
                KeptAsAFreshBuildGives(name, root);
            }
        }
    }

    [Fact]
    public void A_label_changed_deep_in_a_long_list_walks_only_the_way_down_to_it()
    {
        // With 40 rows the canvas holds 82 objects: itself, the list, 40 rows and 40 labels. A
        // walk that also went through the siblings would stand out against the 4 objects allowed.
        var screen = new ListScreen(rows: 40);
        screen.Frame();
        (int drawn, int collected) = (screen.Canvas.ObjectsDrawWalked, screen.Canvas.ObjectsTargetWalked);
        screen.Labels[25].Text = "changed";
        screen.Frame();
        // The canvas, the list, the row and its label; the other 39 rows give their commands without a walk.
        Assert.Equal((4, 4), (screen.Canvas.ObjectsDrawWalked - drawn, screen.Canvas.ObjectsTargetWalked - collected));
        KeptAsAFreshBuildGives("a label", screen.Canvas);
    }

    /// <summary>
    /// The flag tells whether the first row is still the foremost hit at the same point. False
    /// doesn't have to mean an empty result: when the row moves to the end, another row takes its
    /// place. The entry that changes nothing shows that the point keeps hitting when left alone.
    /// </summary>
    public static TheoryData<string, Action<ListScreen>, bool> HitChanges => new()
    {
        { "raycast target off", s => s.Rows[0].RaycastTarget = false, false },
        { "group blocks no rays", s => s.Group.GetComponent<CanvasGroup>()!.BlocksRaycasts = false, false },
        { "row hidden", s => s.Rows[0].GameObject.SetActive(false), false },
        { "row moved away", s => s.Rows[0].Transform.SetAsLastSibling(), false },
        { "image disabled", s => s.Rows[0].Enabled = false, false },
        { "masked by a small parent", s =>
            {
                s.Group.GameObject.AddComponent<RectMask2D>();
                s.Group.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, 20);
            }, false },
        { "nothing", s => { }, true },
    };

    [Theory]
    [MemberData(nameof(HitChanges))]
    public void A_change_of_what_can_be_hit_reaches_the_next_ray(string name, Action<ListScreen> change, bool stillHit)
    {
        var screen = new ListScreen();
        screen.Frame();
        // The first row's top strip, clear of its label.
        Vector2 p = screen.Rows[0].Canvas!.WorldToScreenPoint(screen.Rows[0].RectTransform.WorldPosition + new Vector3(0, 25, 0));
        // The point lies 25 above the row's centre: inside the row, which reaches 30 up from
        // there, but above the label, which reaches only 20.
        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(p, hits);
        Assert.Same(screen.Rows[0], hits[0].Graphic);
        change(screen);
        screen.Frame();
        // The same list is passed in again, so the cases that expect a miss also need RaycastAll
        // to drop the earlier hits.
        UiRaycaster.RaycastAll(p, hits);
        Assert.True(stillHit == (hits.Count > 0 && ReferenceEquals(hits[0].Graphic, screen.Rows[0])), name);
    }

    [Fact]
    public void An_image_taken_off_the_canvas_draws_nothing_there_when_it_changes_out_of_it()
    {
        // Leaving, a leaf drops the root canvas it kept while every other kept answer stays.
        var screen = new ListScreen();
        Transform row = screen.Rows[2].Transform;
        Image badge = UiTestScene.Graphic<Image>(row, "Badge", Vector2.Zero, new(10, 10));
        screen.Frame();
        badge.Transform.SetParent(null, false);
        screen.Frame();
        // The badge's leaving has already been drawn by now, so these counts can only move if its
        // colour change still reaches the canvas it left.
        var before = screen.Counts;

        badge.Color = new Vector4(1, 0, 1, 1);
        screen.Frame();

        Assert.Equal(before, screen.Counts);
        // Back under the row, the badge must find its canvas again. The return and the new colour
        // fall into one frame and so make one build.
        badge.Transform.SetParent(row, false);
        badge.Color = new Vector4(0, 1, 0, 1);
        screen.Frame();
        Assert.Equal(before.Draw + 1, screen.Canvas.DrawBuilds);
    }

    /// <summary>
    /// Each entry receives the list screen, the other canvas and the hand, and changes nothing on
    /// the list screen or in the set of root canvases. The other canvas may build again, since only
    /// the list screen's counts are compared.
    /// </summary>
    public static TheoryData<string, Action<ListScreen, Canvas, Transform>> ChangesElsewhere => new()
    {
        { "a ball put in a hand", (_, _, hand) => new GameObject("Ball").Transform.SetParent(hand) },
        { "a hand switched off", (_, _, hand) => hand.GameObject.SetActive(false) },
        { "a hand given a component", (_, _, hand) => hand.GameObject.AddComponent<LayoutElement>() },
        { "a hand destroyed", (_, _, hand) => GameObject.DestroyImmediate(hand.GameObject) },
        { "a hand moved before its sibling", (_, _, hand) => hand.SetAsLastSibling() },
        { "a label on another canvas", (_, other, _) => other.GameObject.GetComponentInChildren<UiText>()!.Text = "Score 2" },
        { "a row hidden on another canvas", (_, other, _) => other.GameObject.GetComponentInChildren<UiText>()!.GameObject.SetActive(false) },
        { "an image added on another canvas", (_, other, _) => UiTestScene.Graphic<Image>(other.Transform, "Badge", Vector2.Zero, new(20, 20)) },
    };

    [Theory]
    [MemberData(nameof(ChangesElsewhere))]
    public void A_change_in_the_3D_world_or_on_another_canvas_leaves_a_canvas_and_the_canvas_list_alone(string name, Action<ListScreen, Canvas, Transform> change)
    {
        var screen = new ListScreen();
        Canvas other = screen.Scene.AddCanvas("Hud", 1);
        UiTestScene.Graphic<UiText>(other.Transform, "Score", Vector2.Zero, new(200, 40)).Text = "Score 1";
        var player = new GameObject("Player");
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(player.Transform);
        // The racket gives the hand a sibling; without one, moving the hand to the end would
        // change nothing.
        new GameObject("Racket").Transform.SetParent(player.Transform);
        screen.Frame();
        _ = other.DrawCommands;
        var before = screen.Counts;
        // The list object itself is held, so the last check can tell whether the same one is still
        // handed out, which equal contents would not prove.
        IReadOnlyList<Canvas> roots = Canvas.ActiveRootCanvases;

        change(screen, other, hand.Transform);
        screen.Frame();
        _ = other.DrawCommands;
        Assert.True(before == screen.Counts, name + ": the list screen was laid out, drawn or collected again");
        Assert.True(ReferenceEquals(roots, Canvas.ActiveRootCanvases), name + ": the root canvases were collected again");
    }

    [Fact]
    public void The_root_canvases_follow_the_scene_in_drawing_order_and_each_draws_what_it_holds()
    {
        var scene = new UiTestScene();
        var holder = new GameObject("Holder");
        Canvas Make(string name, Transform? parent, int order = 0)
        {
            Canvas c = scene.AddCanvas(name, order);
            if (parent != null)
            {
                c.Transform.SetParent(parent, false);
            }
            UiTestScene.Graphic<Image>(c.Transform, name + " image", Vector2.Zero, new(40, 40));
            return c;
        }
        // The calls run from left to right, so A becomes the holder's first child and B its
        // second. C comes last because of its order 5, and D sits inside A, so it is no root while
        // A is enabled.
        Canvas a = Make("A", holder.Transform), b = Make("B", holder.Transform), c = Make("C", null, 5);
        Canvas d = Make("D", a.Transform);
        Canvas? e = null;
        // Sorting order decides first and place in the scene decides among equals, so C leads once
        // its order is -1. A nested canvas is listed only while no enabled canvas stands above it:
        // D appears when A is switched off and drops out when it is put inside B. E, once kept
        // across scenes, still comes after B even though the holder is moved to the end.
        var steps = new (string Name, Action Change, string Expected)[]
        {
            ("start", () => { }, "A B C"),
            ("B before A", () => b.Transform.SetAsFirstSibling(), "B A C"),
            ("holder off", () => holder.SetActive(false), "C"),
            ("holder on", () => holder.SetActive(true), "B A C"),
            ("A switched off: D stands alone", () => a.Enabled = false, "B D C"),
            ("A switched on", () => a.Enabled = true, "B A C"),
            ("D taken out to the scene's roots", () => d.Transform.SetParent(null), "B A D C"),
            ("C drawn first", () => c.SortingOrder = -1, "C B A D"),
            ("A destroyed", () => GameObject.DestroyImmediate(a.GameObject), "C B D"),
            ("a new canvas", () => e = Make("E", null), "C B D E"),
            ("D put inside B", () => d.Transform.SetParent(b.Transform, false), "C B E"),
            ("E kept across scenes, then the holder moved after it", () => { e!.GameObject.DontDestroyOnLoad(); holder.Transform.SetAsLastSibling(); }, "C B E"),
            ("B's canvas removed: D stands alone", () => GameObject.Destroy(b), "C D E"),
        };
        foreach ((string name, Action change, string expected) in steps)
        {
            change();
            // The frame lets a removal by Destroy, as in the last step, take effect before the
            // list is read.
            scene.Host.RunFrames(1);
            Assert.Equal(expected, string.Join(" ", Canvas.ActiveRootCanvases.Select(r => r.GameObject.Name)));
            foreach (Canvas root in Canvas.ActiveRootCanvases)
            {
                // A canvas that becomes a root, or stops being one, changes which root draws its
                // graphics, so each root's commands are compared as well as the list.
                List<string> kept = Describe(root.DrawCommands), fresh = Describe(UiDrawList.Build(root).Commands);
                Assert.True(kept.SequenceEqual(fresh), name + ": " + root.GameObject.Name + " keeps other commands than a fresh build: " + string.Join("; ", kept) + " against " + string.Join("; ", fresh));
            }
        }
    }

    [Fact]
    public void World_canvas_follows_the_object_it_hangs_from()
    {
        var scene = new UiTestScene();
        var holder = new GameObject("Player");
        Canvas canvas = new GameObject("NameTag").AddComponent<Canvas>();
        canvas.Transform.SetParent(holder.Transform, false);
        canvas.RenderMode = RenderMode.WorldSpace;
        UiTestScene.Graphic<Image>(canvas.Transform, "Bar", Vector2.Zero, new(10, 2));
        scene.Host.RunFrames(1);
        // Reading the commands here makes the canvas build and keep them. Nothing on the canvas
        // changes afterwards, only the holder above it, so the last check fails if the kept corner
        // isn't moved along by 3.
        Vector3 before = canvas.DrawCommands[0].C0;
        holder.Transform.LocalPosition = new Vector3(3, 0, 0);
        scene.Host.RunFrames(1);
        Assert.Equal(before + new Vector3(3, 0, 0), canvas.DrawCommands[0].C0);
    }
}
