/*
 * Builds the small UI scenes that the tests drive without a window. The constructor sets the
 * screen size and joins a host to a manual clock and scripted input; the static builders then hang
 * rects and graphics under a canvas. Tap and Drag queue touches and run frames themselves, so
 * callers can check the outcome as soon as they return. Screen points have Y growing upwards, with
 * the canvas centre at (640, 360).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a manual clock, scripted input and a 1280x720 screen, plus builders for UI trees.</summary>
internal sealed class UiTestScene
{
    public UiTestScene(double step = 0.25)
    {
        Clock = new ManualClock(step);
        Input = new ScriptedInput();
        // The screen size is static and so shared by the whole process, not held by this scene.
        Screen.Width = 1280;
        Screen.Height = 720;
        Host = new EngineHost(Clock) { Input = Input };
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public ScriptedInput Input { get; }

    public Canvas AddCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        Canvas c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        c.ApplyScreenGeometry();
        return c;
    }

    public EventSystem AddEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var go = new GameObject(name);
        RectTransform rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        // Set last, once the parent, anchors and pivot it is measured from are in place.
        rt.AnchoredPosition = anchored;
        return rt;
    }

    /// <summary>
    /// With anchors and pivot all at the middle, the size delta is the real size and the position
    /// is the offset between the two centres.
    /// </summary>
    public static T Graphic<T>(Transform parent, string name, Vector2 center, Vector2 size) where T : Graphic, new()
    {
        RectTransform rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, center);
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>Canvas-space point (centre origin) to the screen point that hits it at scale 1.</summary>
    public static Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint + new Vector2(640f, 360f);

    public void Tap(Vector2 screen)
    {
        Input.AddTouch(new Touch(0, screen, Vector2.Zero, TouchPhase.Began));
        // Press and release each get a frame of their own, so the host sees the finger down before
        // it lifts.
        Host.RunFrames(1);
        Input.AddTouch(new Touch(0, screen, Vector2.Zero, TouchPhase.Ended));
        Host.RunFrames(1);
    }

    /// <summary>
    /// Runs steps + 2 frames: press, moves, release. The speed at release follows from the distance
    /// per step and the clock's step, so fewer steps make a faster flick. With zero steps no move
    /// is sent and the touch simply ends at the target.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Input.AddTouch(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
        Host.RunFrames(1);
        Vector2 last = from;
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, i / (float)steps);
            Input.AddTouch(new Touch(0, p, p - last, TouchPhase.Moved));
            Host.RunFrames(1);
            last = p;
        }
        Input.AddTouch(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        Host.RunFrames(1);
    }
}
