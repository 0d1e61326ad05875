using System;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// A guide overlay: a dark layer with a hole around a target that shrinks onto it, a pointing finger beside the
/// target, and a callback for a tap inside the hole. The layer is the window's image with a hole material whose
/// "_Center" (local to the overlay), "_Width", "_Height" or "_Silder" values say where the hole is.
/// </summary>
public abstract class UIBaseGuideMaskWindow : UIPopupWindow, IPointerClickHandler
{
    public const string FingerResource = "UIFingerAction";

    public UiMaterial? material;
    public Image? m_Image;
    public Vector4 center;
    public Action? TriggerTargeAction;
    public RectTransform? fingerRectFrom;
    private Canvas? _canvas;

    protected Canvas? m_Canvas => _canvas ??= Utils.GetComponentOfParent<Canvas>(Transform);

    protected RectTransform OwnRect => GameObject.GetComponent<RectTransform>()!;

    public override void InitUI()
    {
        base.InitUI();
        m_WindwoActionType = EWindowActionType.ENone;
        m_Image = GameObject.GetComponent<Image>();
        material = m_Image?.Material;
    }

    public abstract void ChangeTarget(RectTransform target);

    public abstract void OnPointerClick(PointerEventData eventData);

    public void ChangeTarget(Image image) => ChangeTarget(image.RectTransform);

    public void SetTriggerTargeAction(Action? callBack) => TriggerTargeAction = callBack;

    /// <summary>Puts the hole's centre on the target's centre.</summary>
    public void UpdateCenter(RectTransform target) => UpdateDtCenter(target, 0f, 0f);

    /// <summary>As <see cref="UpdateCenter"/> for a target enlarged by widthDt and heightDt.</summary>
    public void UpdateDtCenter(RectTransform target, float widthDt, float heightDt)
    {
        Vector2 screen = RectTransformUtility.WorldToScreenPoint(CameraOf(target), target.Transform.Position);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(OwnRect, screen, CameraOf(OwnRect), out Vector2 local))
        {
            return;
        }
        Vector2 size = target.Rect.Size + new Vector2(widthDt, heightDt);
        local.X += (0.5f - target.Pivot.X) * size.X;
        local.Y += (0.5f - target.Pivot.Y) * size.Y;
        SetCenter(new Vector4(local.X, local.Y, 0f, 0f));
    }

    protected void SetCenter(Vector4 value)
    {
        center = value;
        material?.SetVector("_Center", value);
        m_Image?.SetMaterialDirty();
    }

    protected void SetMaterialFloat(string name, float value)
    {
        material?.SetFloat(name, value);
        m_Image?.SetMaterialDirty();
    }

    /// <summary>Takes a point's x and y as a screen point and gives it in the canvas's local units.</summary>
    public Vector2 WordToCanvasPos(Canvas canvas, Vector3 world)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, new Vector2(world.X, world.Y), canvas.EventCamera, out Vector2 local);
        return local;
    }

    /// <summary>Makes the finger beside the target's bottom-right corner, drawn above the dark layer.</summary>
    public void createFinger(RectTransform target)
    {
        fingerRectFrom = App.ResMgr?.LoadComponent<RectTransform>(FingerResource, target.Transform, "", true);
        if (fingerRectFrom == null)
        {
            return;
        }
        Vector2 kept = fingerRectFrom.AnchoredPosition;
        fingerRectFrom.AnchorMin = new Vector2(1f, 0f);
        fingerRectFrom.AnchorMax = new Vector2(1f, 0f);
        fingerRectFrom.AnchoredPosition = kept;
        fingerRectFrom.Transform.SetParent(Transform, true);
    }

    public override void removeSelfCallFunc()
    {
        if (fingerRectFrom != null)
        {
            App.ResMgr?.DestroyResource(fingerRectFrom.GameObject, false);
            fingerRectFrom = null;
        }
        base.removeSelfCallFunc();
    }

    protected static IUiCamera? CameraOf(RectTransform rect) =>
        Utils.GetComponentOfParent<Canvas>(rect.Transform) is { RenderMode: RenderMode.WorldSpace } c ? c.WorldCamera : null;

    protected static float ScaleOf(RectTransform rect) =>
        Utils.GetComponentOfParent<Canvas>(rect.Transform)?.ScaleFactor is float s and > 0f ? s : 1f;

    protected void SetHoleSize(Vector2 size)
    {
        material?.SetFloat("_Width", size.X);
        material?.SetFloat("_Height", size.Y);
        m_Image?.SetMaterialDirty();
    }
}
