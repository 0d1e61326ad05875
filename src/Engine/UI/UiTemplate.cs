using System.Numerics;
using Engine.Resources;

namespace Engine.UI;

/// <summary>
/// Makes the UI components nameable in scene-object templates and reads their template values.
/// </summary>
/// <remarks>
/// Template values are the lower-case public fields of each component (for example "anchorMin": [0, 1],
/// "color": "#ff8800cc", "sprite": "ui_atlas_main/box_background", "type": "Sliced"); a field left out keeps the
/// component's default. Enumerations are written by name. References to other objects are paths from the
/// component's own object ("Fill Area/Fill", "../Group"), resolved when the component starts.
/// </remarks>
public static class UiTemplate
{
    private static readonly object s_lock = new();
    private static bool s_done;

    /// <summary>Finds a sprite for "atlas/sprite"; by default the built-in atlas "UI/Atlases/atlas".</summary>
    public static Func<string, string, Sprite?> SpriteResolver { get; set; } = DefaultSprite;

    /// <summary>Registers every UI, tween-free and gesture component type once; later calls do nothing.</summary>
    public static void Register()
    {
        lock (s_lock)
        {
            if (s_done)
            {
                return;
            }
            s_done = true;
            ComponentTypes.Register<RectTransform>();
            ComponentTypes.Register<Canvas>();
            ComponentTypes.Register<CanvasScaler>();
            ComponentTypes.Register<CanvasGroup>();
            ComponentTypes.Register<RectMask2D>();
            ComponentTypes.Register<Image>();
            ComponentTypes.Register<UiText>();
            ComponentTypes.Register<Shadow>();
            ComponentTypes.Register<Outline>();
            ComponentTypes.Register<Button>();
            ComponentTypes.Register<Toggle>();
            ComponentTypes.Register<ToggleGroup>();
            ComponentTypes.Register<Slider>();
            ComponentTypes.Register<InputField>();
            ComponentTypes.Register<Dropdown>();
            ComponentTypes.Register<ScrollRect>();
            ComponentTypes.Register<LayoutElement>();
            ComponentTypes.Register<HorizontalLayoutGroup>();
            ComponentTypes.Register<VerticalLayoutGroup>();
            ComponentTypes.Register<GridLayoutGroup>();
            ComponentTypes.Register<ContentSizeFitter>();
            ComponentTypes.Register<EventSystem>();
            ComponentTypes.Register<PointerEventListener>();
            ComponentTypes.Register<Gestures.GestureRecognizer>();
        }
    }

    /// <summary>A sprite by "atlas/sprite", or null (with a warning) when either is missing.</summary>
    public static Sprite? FindSprite(string reference)
    {
        int slash = reference.LastIndexOf('/');
        if (slash <= 0)
        {
            Log.Warning("Sprite reference \"" + reference + "\" is not atlas/sprite.");
            return null;
        }
        Sprite? s = SpriteResolver(reference[..slash], reference[(slash + 1)..]);
        if (s == null)
        {
            Log.Warning("Sprite \"" + reference + "\" not found.");
        }
        return s;
    }

    /// <summary>An object by a path of names from a start object; ".." steps to the parent.</summary>
    public static Transform? Resolve(Transform from, string path)
    {
        // One walk over the names in place, no split strings: widgets of windows opened in a match resolve theirs.
        Transform? t = from;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            if (part is "..")
            {
                t = t.Parent;
            }
            else if (part.Length > 0 && part is not ".")
            {
                t = t.FindChild(part);
            }
            start = end + 1;
        }
        if (t == null)
        {
            Log.Warning("UI template: no object at \"" + path + "\" from " + from.GameObject.Name);
        }
        return t;
    }

    internal static T? Find<T>(Component from, string? path) where T : class =>
        path == null ? null : Resolve(from.Transform, path)?.GameObject.GetComponent<T>();

    internal static Vector2 V2(float[] a) => a.Length >= 2 ? new Vector2(a[0], a[1]) : Vector2.Zero;

    internal static Vector4 Colour(string text)
    {
        if (UiColor.TryParseHex(text, out Vector4 c))
        {
            return c;
        }
        Log.Warning("UI template: colour \"" + text + "\" is not #rrggbb or #rrggbbaa.");
        return Rgba.White;
    }

    internal static T Enum<T>(string text, T fallback) where T : struct, System.Enum
    {
        if (System.Enum.TryParse(text, false, out T v))
        {
            return v;
        }
        Log.Warning("UI template: \"" + text + "\" is not a " + typeof(T).Name + ".");
        return fallback;
    }

    private static Sprite? DefaultSprite(string atlas, string sprite) =>
        BuiltinResources.Load<Engine.Resources.SpriteAtlas>("UI/Atlases/" + atlas)?.GetSprite(sprite);
}
