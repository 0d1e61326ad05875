/*
 * Loads the sample window from the built-in resources and checks it as a built tree and as a
 * working UI. The two window tests create the scene and event system first, call
 * InstantiateSample, and run two frames before they look at anything. One then reads widget values
 * and draw commands; the other taps canvas positions, turned into screen points by ToScreen, and
 * types keys. The last test checks how an atlas sprite becomes a UI sprite.
 */
using System.Numerics;
using Engine.Resources;
using Engine.UI;

namespace Engine.Tests.UI;

public class SampleWindowTests
{
    /// <summary>
    /// The data path is set before the load, which looks for its assets there. A failed load or
    /// build stops the calling test here, so callers get a root that is not null.
    /// </summary>
    internal static GameObject InstantiateSample()
    {
        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        ObjectTemplate? template = BuiltinResources.Load<ObjectTemplate>("UI/Sample/UISample");
        Assert.NotNull(template);
        GameObject? root = template!.Instantiate();
        Assert.NotNull(root);
        return root!;
    }

    [Fact]
    public void Sample_window_template_builds_every_widget_with_its_values()
    {
        var scene = new UiTestScene(step: 0.05);
        scene.AddEventSystem();
        GameObject root = InstantiateSample();
        scene.Host.RunFrames(2);

        Assert.NotNull(root.GetComponent<Canvas>());
        var kinds = new[] { typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider), typeof(InputField), typeof(Dropdown), typeof(ScrollRect),
            typeof(VerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(GridLayoutGroup), typeof(ContentSizeFitter), typeof(RectMask2D),
            typeof(Shadow), typeof(Outline), typeof(UiText), typeof(Image), typeof(LayoutElement), typeof(CanvasGroup), typeof(CanvasScaler) };
        foreach (Type k in kinds)
        {
            // Compares exact types, so a derived component does not count as its base.
            Assert.True(root.GetComponentsInChildren<Component>().Any(c => c.GetType() == k), "no " + k.Name);
        }
        Assert.Equal(65f, root.GetComponentInChildren<Slider>()!.Value);
        Dropdown dd = root.GetComponentInChildren<Dropdown>()!;
        Assert.Equal("Hard court", dd.CaptionText!.Text);
        Toggle[] toggles = root.GetComponentsInChildren<Toggle>().ToArray();
        Assert.Equal(new[] { true, false }, toggles.Select(t => t.IsOn));
        Assert.Same(toggles[0].Group, toggles[1].Group);
        Assert.Equal("Player\u2019s name", root.GetComponentInChildren<InputField>()!.TextComponent!.Text);

        ScrollRect scroll = root.GetComponentInChildren<ScrollRect>()!;
        // Twelve items of 44 with 11 gaps of 6, and 12 more, make 528 + 66 + 12 = 606.
        Assert.Equal(12 * 44 + 11 * 6 + 12, scroll.Content!.Size.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        Image chest = root.Transform.Find("Grid/Chest1")!.GameObject.GetComponent<Image>()!;
        Assert.NotNull(chest.Sprite);
        Assert.EndsWith("ui_atlas_box.png", chest.Sprite!.Texture.FilePath);
        Image panel = root.Transform.Find("Panel")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(new Vector4(16, 16, 16, 16), panel.Sprite!.Border);

        // The command list is built without a window, so what would be drawn can be checked as
        // data.
        List<UiDrawCommand> cmds = UiDrawList.Build(root.GetComponent<Canvas>()!).Commands.ToList();
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.HoleRect);
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.HoleCircle);
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.Text && c.Text == "Hard court");
        // The list clips its items: the last item lies below the viewport and is clipped away by its rectangle.
        Assert.All(cmds.Where(c => c.Source.GameObject.Name.StartsWith("Item")), c => Assert.NotNull(c.Clip));
    }

    [Fact]
    public void Tapping_the_sample_button_and_dropdown_work_through_the_event_system()
    {
        var scene = new UiTestScene(step: 0.05);
        scene.AddEventSystem();
        GameObject root = InstantiateSample();
        // The frames let the layout settle, since the taps below rely on final positions.
        scene.Host.RunFrames(2);
        int clicks = 0;
        root.Transform.Find("Button")!.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        scene.Tap(UiTestScene.ToScreen(new Vector2(-420, 220)));
        Assert.Equal(1, clicks);

        Dropdown dd = root.GetComponentInChildren<Dropdown>()!;
        scene.Tap(UiTestScene.ToScreen(new Vector2(-420, -115)));
        Assert.True(dd.IsExpanded);
        // Rows of 32 hang below the field's bottom edge (-137): the first row's centre is at -153.
        scene.Tap(UiTestScene.ToScreen(new Vector2(-420, -153)));
        // Choosing a row must also close the list. The caption starts as "Hard court", so "Clay
        // court" below shows that the tap changed the value.
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.Value);
        Assert.Equal("Clay court", dd.CaptionText!.Text);

        InputField field = root.GetComponentInChildren<InputField>()!;
        scene.Tap(UiTestScene.ToScreen(new Vector2(-420, -50)));
        Assert.True(field.IsFocused);
        // The typed text and the key are queued for the same frame, so their order here does not
        // decide the result.
        scene.Input.Type("!");
        scene.Input.PressKey(KeyCode.Backspace);
        scene.Host.RunFrames(1);
        // Released before the next frame, so that Backspace acts in one frame and takes one
        // letter.
        scene.Input.ReleaseKey(KeyCode.Backspace);
        scene.Input.PressKey(KeyCode.Return);
        scene.Host.RunFrames(1);
        // Return ends the editing but keeps the edited text.
        Assert.False(field.IsFocused);
        // Backspace runs before the typed text in a frame, so it removed the last letter and then "!" was added.
        Assert.Equal("Player\u2019s nam!", field.Text);
    }

    [Fact]
    public void Resource_sprite_converts_to_a_ui_sprite_with_its_borders()
    {
        // Only the construction matters here; the scene object itself is not used.
        _ = new UiTestScene();
        EngineEnv.DataPath = Path.Combine(AppContext.BaseDirectory, "assets");
        Engine.Resources.SpriteAtlas? atlas = BuiltinResources.Load<Engine.Resources.SpriteAtlas>("UI/Atlases/ui_common");
        Assert.NotNull(atlas);
        // The atlas hands out its own sprite type, and the assignment converts it to the UI one.
        Engine.UI.Sprite? s = atlas!.GetSprite("button");
        Assert.NotNull(s);
        Assert.Equal(new Vector4(16, 16, 16, 16), s!.Border);
        // Converting the same sprite again must give the same instance, not an equal copy.
        Assert.Same(s, (Engine.UI.Sprite?)atlas.GetSprite("button"));
    }
}
