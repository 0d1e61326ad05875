using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// Builds the touch controls of the match HUD: the joystick in a touch zone at the lower left and the
/// spin toggle at the lower right, on a canvas of their own. Only these elements take pointer events,
/// so a tap or a drag anywhere else on the court reaches the gesture recogniser.
/// </summary>
public static class MatchControlsHud
{
    public static readonly Vector4 BaseColor = new(0.08f, 0.16f, 0.38f, 0.55f);
    public static readonly Vector4 StickColor = new(0.35f, 0.7f, 1f, 0.9f);

    /// <summary>The canvas with the joystick; the spin toggle goes on with <see cref="AddSpinToggle"/>.</summary>
    public static (GameObject Canvas, JoyStickController Joystick) BuildJoystick(Transform? parent)
    {
        var root = new GameObject("MatchControls", parent);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 20;
        canvas.ApplyScreenGeometry();

        RectTransform zone = Rect(root.Transform, "JoystickZone", new(0f, 0f), new(0f, 0f), new(0.5f, 0.5f), new(440f, 380f), new(240f, 210f));
        Image zoneImage = zone.GameObject.AddComponent<Image>();
        // The zone takes the pointer but is not drawn.
        zoneImage.Color = new Vector4(0f, 0f, 0f, 0f);
        Image background = Image(zone.Transform, "Base", new(150f, 150f), BaseColor, "ui_kit/circle");
        // A light rim on the base, so the pad reads against both the court and the surrounds.
        Image rim = Image(background.Transform, "Rim", new(150f, 150f), new Vector4(0.75f, 0.88f, 1f, 0.6f), "ui_kit/ring");
        rim.RaycastTarget = false;
        Image stick = Image(zone.Transform, "Stick", new(70f, 70f), StickColor, "ui_kit/circle");
        background.RaycastTarget = false;
        stick.RaycastTarget = false;
        JoyStickController joystick = zone.GameObject.AddComponent<JoyStickController>();
        joystick.Backgournd = background;
        joystick.JoyStick = stick;
        joystick.TouchZone = zone;
        joystick.MovementRange = 55f;
        return (root, joystick);
    }

    /// <summary>The spin toggle at the lower right, with a topspin and a backspin face.</summary>
    public static InputPanel AddSpinToggle(GameObject canvas)
    {
        // The panel spans the screen but takes no pointer: only its button does.
        RectTransform panelRect = Rect(canvas.Transform, "InputPanel", new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform buttonRect = Rect(panelRect.Transform, "SwitchSpin", new(1f, 0f), new(1f, 0f), new(0.5f, 0.5f), new(150f, 64f), new(-110f, 70f));
        Image face = buttonRect.GameObject.AddComponent<Image>();
        face.Color = new Vector4(0.11f, 0.23f, 0.48f, 0.92f);
        face.Sprite = UiTemplate.FindSprite("ui_kit/button");
        face.Type = ImageType.Sliced;
        buttonRect.GameObject.AddComponent<Button>();
        SwitchSpinButton look = buttonRect.GameObject.AddComponent<SwitchSpinButton>();
        look.topSpin = Label(buttonRect.Transform, "TopSpin", "TOPSPIN", new Vector4(1f, 0.85f, 0.25f, 1f));
        look.backSpin = Label(buttonRect.Transform, "BackSpin", "SLICE", new Vector4(0.45f, 0.9f, 1f, 1f));
        InputPanel panel = panelRect.GameObject.AddComponent<InputPanel>();
        panel.SwitchButton = look;
        panel.m_SwitchSpinButton = buttonRect.GameObject.GetComponent<Button>();
        return panel;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 anchored)
    {
        RectTransform rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        return rt;
    }

    private static Image Image(Transform parent, string name, Vector2 size, Vector4 color, string? sprite = null)
    {
        RectTransform rt = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), size, Vector2.Zero);
        Image img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        if (sprite != null)
        {
            img.Sprite = UiTemplate.FindSprite(sprite);
        }
        return img;
    }

    // A face of the toggle: a strip of colour under its word, shown one at a time.
    private static Image Label(Transform parent, string name, string word, Vector4 color)
    {
        RectTransform rt = Rect(parent, name, new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Image strip = rt.GameObject.AddComponent<Image>();
        strip.Color = new Vector4(color.X, color.Y, color.Z, 0.22f);
        strip.Sprite = UiTemplate.FindSprite("ui_kit/button");
        strip.Type = ImageType.Sliced;
        strip.RaycastTarget = false;
        RectTransform textRect = Rect(rt.Transform, "Text", new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        UiText text = textRect.GameObject.AddComponent<UiText>();
        text.Text = word;
        text.FontSize = 26;
        text.Color = color;
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleCenter;
        return strip;
    }
}
