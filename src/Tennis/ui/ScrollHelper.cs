using Engine;
using Engine.UI;

/// <summary>
/// The centre zone of a gallery: an item whose rectangle's centre enters the zone's rectangle is centred, one that
/// leaves it is not. The engine has no trigger volumes for UI, so the zone tests the items' centres each frame.
/// </summary>
public class ScrollHelper : Component
{
    /// <summary>Path from this object to the object whose children are the gallery's items.</summary>
    public string content = "";

    public override void Update()
    {
        if (GetComponent<RectTransform>() is not { } zone || Transform.Find(content) is not { } items)
        {
            return;
        }
        foreach (Transform child in items.Children)
        {
            if (child.GameObject.GetComponent<UIGalleryItem>() is not { } item || child.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }
            // Screen canvases place their objects in pixels, so an item's world centre is its screen point.
            System.Numerics.Vector2 centre = RectTransformUtility.WorldToScreenPoint(null, rt.Transform.TransformPoint(new System.Numerics.Vector3(rt.Rect.Center, 0f)));
            bool inside = child.GameObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(zone, centre, null);
            if (inside)
            {
                OnEnter(child.GameObject);
            }
            else
            {
                OnLeave(child.GameObject);
            }
        }
    }

    public void OnEnter(GameObject obj)
    {
        if (obj.GetComponent<UIGalleryItem>() is { OnCenter: false } item)
        {
            Log.Info(obj.Name);
            item.OnCenter = true;
            item.CenterEvent(true);
        }
    }

    public void OnLeave(GameObject obj)
    {
        if (obj.GetComponent<UIGalleryItem>() is { OnCenter: true } item)
        {
            Log.Info(obj.Name);
            item.OnCenter = false;
            item.CenterEvent(false);
        }
    }
}
