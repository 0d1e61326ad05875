/*
 * Checks how points on the screen are matched to UI rectangles, which canvases get drawn and in
 * what order, and how held keys become axis values. The tests build a UiTestScene, add canvases
 * and graphics to it, then ask the static UiRaycaster, UiDrawList, WorldUi and KeyboardAxes for
 * results. Those calls are handed no scene, so the scene has to be built first. The keyboard test
 * also runs one frame between pressing keys and reading the axes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasSpaceTests
{
    /// <summary>
    /// The bar is 200 by 40 around the origin. Turned by 90 degrees it reaches 20 sideways and 100
    /// up and down, so (0, 70) hits and (70, 0) misses. In the unrotated row the width is scaled by
    /// 0.4, which leaves a half width of 40, so x = 45 misses although the unscaled bar reached
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("inside the unrotated part", 0f, 0f, 90f, true)]
    [InlineData("beyond the short side once turned", 0f, 70f, 90f, true)]
    [InlineData("beyond the long side once turned", 70f, 0f, 90f, false)]
    [InlineData("scaled down by half misses its old edge", 45f, 0f, 0f, false)]
    public void Rotated_and_scaled_rectangles_are_hit_in_their_own_space(string name, float x, float y, float degrees, bool hit)
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        Image img = UiTestScene.Graphic<Image>(canvas.Transform, "Bar", Vector2.Zero, new(200, 40));
        img.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        if (degrees == 0f)
        {
            img.Transform.LocalScale = new Vector3(0.4f, 1f, 1f);
        }
        Assert.True(UiRaycaster.IsPointOverUi(UiTestScene.ToScreen(new Vector2(x, y))) == hit, name);
    }

    [Fact]
    public void Hidden_or_disabled_canvas_is_neither_drawn_nor_hit()
    {
        var scene = new UiTestScene();
        Canvas canvas = scene.AddCanvas();
        UiTestScene.Graphic<Image>(canvas.Transform, "Panel", Vector2.Zero, new(100, 100));
        Vector2 p = UiTestScene.ToScreen(Vector2.Zero);
        Assert.True(UiRaycaster.IsPointOverUi(p));
        canvas.Enabled = false;
        Assert.False(UiRaycaster.IsPointOverUi(p));
        Assert.Empty(UiDrawList.BuildAll(worldSpace: false));
        // Enabled goes back on first, so the last check can fail to hit only because the
        // GameObject is inactive.
        canvas.Enabled = true;
        canvas.GameObject.SetActive(false);
        Assert.False(UiRaycaster.IsPointOverUi(p));
    }

    [Fact]
    public void Draw_lists_follow_canvas_order_and_filters()
    {
        var scene = new UiTestScene();
        // The popup is created first but has the higher order, so the expected "Main", "Popup"
        // proves sorting by order and not by creation.
        Canvas popup = scene.AddCanvas("UIPopupCanvas", order: 2);
        Canvas main = scene.AddCanvas("UIMainCanvas", order: 0);
        UiTestScene.Graphic<Image>(popup.Transform, "Popup", Vector2.Zero, new(10, 10));
        UiTestScene.Graphic<Image>(main.Transform, "Main", Vector2.Zero, new(10, 10));
        Assert.Equal(new[] { "Main", "Popup" }, UiDrawList.BuildAll(false).Select(c => c.Source.GameObject.Name));
        Assert.Equal(new[] { "Popup" }, UiDrawList.BuildAll(false, c => c.GameObject.Name == "UIPopupCanvas").Select(c => c.Source.GameObject.Name));
    }

    [Fact]
    public void World_canvas_is_hit_through_its_camera_and_projects_back()
    {
        var scene = new UiTestScene();
        var camGo = new GameObject("GameCamera");
        Camera cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var hud = new GameObject("HUD");
        Canvas canvas = hud.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        // At this scale the 100 by 20 bar measures 1 by 0.2 world units, seen from 10 units away.
        hud.Transform.LocalScale = new Vector3(0.01f);
        Image bar = UiTestScene.Graphic<Image>(hud.Transform, "EnergyBar", Vector2.Zero, new(100, 20));

        Vector2 centre = RectTransformUtility.WorldToScreenPoint(cam, bar.Transform.Position);
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        var hits = new List<RaycastResult>();
        UiRaycaster.RaycastAll(centre, hits);
        // Single throws unless there is exactly one hit, so a bar reported twice fails as well.
        Assert.Equal("EnergyBar", hits.Single().GameObject.Name);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(bar.RectTransform, centre, cam, out Vector3 world));
        Assert.True(Vector3.Distance(world, bar.Transform.Position) < 1e-3f);
        Assert.False(UiRaycaster.IsPointOverUi(new Vector2(640, 600)));
        Assert.Contains(WorldUi.Commands(), c => c.Source == bar);
    }

    /// <summary>
    /// Two keys for the same direction give 1 and not 2, and opposite keys cancel even when one is
    /// an arrow and the other a letter.
    /// </summary>
    [Theory]
    [InlineData("nothing held", new KeyCode[0], 0f, 0f)]
    [InlineData("right arrow", new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData("A is left", new[] { KeyCode.A }, -1f, 0f)]
    [InlineData("W and up together stay 1", new[] { KeyCode.W, KeyCode.UpArrow }, 0f, 1f)]
    [InlineData("S with D is a diagonal", new[] { KeyCode.S, KeyCode.D }, 1f, -1f)]
    [InlineData("left and right cancel", new[] { KeyCode.LeftArrow, KeyCode.D }, 0f, 0f)]
    public void Keyboard_axes_read_arrows_and_wasd(string name, KeyCode[] held, float horizontal, float vertical)
    {
        var scene = new UiTestScene();
        foreach (KeyCode k in held)
        {
            scene.Input.PressKey(k);
        }
        scene.Host.RunFrames(1);
        Assert.True(KeyboardAxes.GetAxis(KeyboardAxes.Horizontal) == horizontal && KeyboardAxes.GetAxis(KeyboardAxes.Vertical) == vertical, name);
    }
}
