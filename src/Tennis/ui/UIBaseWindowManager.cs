using System.Collections.Generic;
using Engine;

/// <summary>Shows and closes windows by id and keeps the popup stack.</summary>
public class UIBaseWindowManager : Component
{
    private readonly Dictionary<EWindowID, UIBaseWindow> _windows = new();
    private readonly List<UIPopupWindow> _popups = new();
    private readonly bool[] _canvasVisible = { true, true, true };

    /// <summary>Makes the window of this id; screens register their factories as they arrive.</summary>
    public Dictionary<EWindowID, System.Func<UIBaseWindow>> Factories { get; } = new();

    public UIBaseWindow? ShowWindow(EWindowID id, object? param = null)
    {
        if (!_windows.TryGetValue(id, out UIBaseWindow? w) || w.IsDestroyed)
        {
            w = Create(id);
            if (w == null)
            {
                return null;
            }
            _windows[id] = w;
        }
        w.Show(param);
        if (w is UIPopupWindow p && !_popups.Contains(p))
        {
            _popups.Add(p);
        }
        return w;
    }

    public void HideWindow(EWindowID id)
    {
        if (_windows.TryGetValue(id, out UIBaseWindow? w))
        {
            w.Hide();
            if (w is UIPopupWindow p)
            {
                _popups.Remove(p);
            }
            if (!w.IsResident)
            {
                _windows.Remove(id);
            }
        }
    }

    public void HideAllWindows()
    {
        foreach (EWindowID id in new List<EWindowID>(_windows.Keys))
        {
            HideWindow(id);
        }
    }

    public UIPopupWindow? GetCurrentPopupWindow()
    {
        _popups.RemoveAll(p => p.IsDestroyed || !p.IsShown);
        if (_popups.Count == 0)
        {
            return null;
        }
        UIPopupWindow top = _popups[^1];
        return top.WindowID == EWindowID.EWindowCount ? null : top;
    }

    public UIBaseWindow? GetWindowByID(EWindowID id)
    {
        if (_windows.TryGetValue(id, out UIBaseWindow? w) && !w.IsDestroyed)
        {
            return w;
        }
        Log.Warning(string.Format("{0} windowID not exits", id));
        return null;
    }

    /// <summary>Shows or hides the canvas of a window kind; exclusive hides the other kinds' canvases.</summary>
    public void SetWindowCanvasVisible(EWindowType type, bool visible, bool exclusive)
    {
        for (int i = 0; i < (int)EWindowType.WT_MAX; i++)
        {
            if (i == (int)type || type == EWindowType.WT_ALL)
            {
                _canvasVisible[i] = visible;
            }
            else if (exclusive)
            {
                _canvasVisible[i] = !visible;
            }
        }
    }

    /// <summary>Whether the canvas of a window kind is shown.</summary>
    public bool IsCanvasVisible(EWindowType type) => type >= 0 && type < EWindowType.WT_MAX && _canvasVisible[(int)type];

    public bool IsShown(EWindowID id) => _windows.TryGetValue(id, out UIBaseWindow? w) && !w.IsDestroyed && w.IsShown;

    private UIBaseWindow? Create(EWindowID id)
    {
        if (!Factories.TryGetValue(id, out System.Func<UIBaseWindow>? make))
        {
            return null;
        }
        UIBaseWindow w = make();
        w.WindowID = id;
        w.Transform.SetParent(Transform, false);
        return w;
    }
}
