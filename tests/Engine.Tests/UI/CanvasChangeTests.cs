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
            Scene.Host.RunFrames(2);
        }

        internal (int Layout, int Draw, int Targets) Counts => (Canvas.LayoutRuns, Canvas.DrawBuilds, Canvas.TargetCollects);

        /// <summary>Draws and casts a ray as a windowed frame with a finger on the screen would.</summary>
        internal void Frame()
        {
            Scene.Host.RunFrames(1);
            _ = Canvas.DrawCommands;
            UiRaycaster.RaycastAll(UiTestScene.ToScreen(Vector2.Zero), new List<RaycastResult>());
        }
    }

    private static List<string> Describe(IEnumerable<UiDrawCommand> commands) =>
        commands.Select(c => $"{c.Kind} {c.Source.GameObject.Name} {c.C0} {c.C1} {c.C2} {c.C3} {c.Text} {c.Origin} {c.Color} {c.Clip}").ToList();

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

        screen.Labels[2].Text = "changed";
        screen.Frame();
        Assert.True(screen.Canvas.LayoutRuns > before.Layout);
        Assert.Equal(before.Draw + 1, screen.Canvas.DrawBuilds);
        Assert.Equal(before.Targets + 1, screen.Canvas.TargetCollects);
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
            screen.Rows[1].Transform.LocalEulerAngles = new Vector3(0, 0, 10 * i);
            screen.Labels[3].Transform.LocalScale = new Vector3(1f + 0.1f * i, 1f, 1f);
            screen.Frame();
        }
        Assert.Equal((before.Layout, before.Draw + 3, before.Targets + 3), screen.Counts);
    }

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
        Assert.False(before.SequenceEqual(cached), name + ": the change was not drawn");
        Screen.Width = 1280;
    }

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
        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(p, hits);
        Assert.Same(screen.Rows[0], hits[0].Graphic);
        change(screen);
        screen.Frame();
        UiRaycaster.RaycastAll(p, hits);
        Assert.True(stillHit == (hits.Count > 0 && ReferenceEquals(hits[0].Graphic, screen.Rows[0])), name);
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
        Vector3 before = canvas.DrawCommands[0].C0;
        holder.Transform.LocalPosition = new Vector3(3, 0, 0);
        scene.Host.RunFrames(1);
        Assert.Equal(before + new Vector3(3, 0, 0), canvas.DrawCommands[0].C0);
    }
}
