using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>Small helpers the windows share to reach their own controls by path and to set them without needless redraws.</summary>
public static class UiParts
{
    /// <summary>The component on the object at a path below a root ("Panel/Title"), or null.</summary>
    public static T? Get<T>(Transform root, string path) where T : class => root.Find(path)?.GameObject.GetComponent<T>();

    /// <summary>The object at a path below a root, or null.</summary>
    public static GameObject? Object(Transform root, string path) => root.Find(path)?.GameObject;

    /// <summary>Sets a text only when it changes.</summary>
    public static void SetText(UiText? text, string value)
    {
        if (text != null && text.Text != value)
        {
            text.Text = value;
        }
    }

    /// <summary>Shows or hides an object, when it is there.</summary>
    public static void SetActive(GameObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }

    /// <summary>Shows or hides a component's object, when it is there.</summary>
    public static void SetActive(Component? part, bool active) => SetActive(part?.GameObject, active);
}
