/*
 * Tracks windows by id, the order of open popups, their masks, and the input blocks and visibility
 * of each canvas. ShowWindow is the main path: it finds or creates the window, makes a popup the
 * current one, puts its mask in place, then shows the window and gives it its data. ResetPopupID
 * is the counterpart that removes a popup's mask and takes its id out of the order. Lookups go
 * through Live, which clears entries whose object is gone. canvasList and the block counts share
 * one index per canvas, and both start empty, so a subclass has to fill them.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// Opens every window by id: creates it on first show, parents it to its canvas, keeps the popups in a stack
/// with a mask under each, counts input blocks per canvas and queues windows that wait for the lobby.
/// </summary>
public abstract class UIBaseWindowManager : Component
{
    public const string DrakMaskResource = UIResourceConst.DrakMask;

    /// <summary>
    /// Both values are on the 0 to 255 scale that SetMaskAlpha divides by 255. The first is for a
    /// newly made dim mask, the second for one that becomes the top mask again.
    /// </summary>
    private const int MaskAlphaShown = 150;
    private const int MaskAlphaRestored = 155;

    protected Transform? selfTransform;
    protected readonly List<Transform?> canvasList = new();
    /// <summary>
    /// Blocks held per canvas, by the same index as canvasList; a canvas takes input only at zero.
    /// Changes to an index beyond the array's length are ignored.
    /// </summary>
    protected int[] UnBlockCanvasRaycastsCountList = Array.Empty<int>();
    protected readonly Dictionary<EWindowID, GameObject?> mDrakMasks = new();
    protected readonly Dictionary<EWindowID, UIBaseWindow?> mWindowDic = new();
    /// <summary>
    /// Holds the ids beneath mCurrentPopupID, with the nearest at the head.
    /// </summary>
    protected readonly LinkedList<EWindowID> mPopupIDList = new();
    protected EWindowID mCurrentPopupID = EWindowID.EWindowInvalid;
    /// <summary>
    /// Mirrors the head of mPopupIDList, or is EWindowInvalid when the list is empty. The mask
    /// methods use it to find the popup whose dimming they change.
    /// </summary>
    protected EWindowID mLastPopUpID = EWindowID.EWindowInvalid;
    protected readonly Queue<EWindowID> delayWindowIdQueue = new();
    /// <summary>
    /// Remembers the last visibility set per canvas, even for an index that canvasList does not
    /// hold yet.
    /// </summary>
    private readonly bool[] _canvasVisible = { true, true, true };
    private Action<int, bool>? _checkOutCanvasRaycasts;

    /// <summary>Windows made by code instead of the window table; tests supply stand-ins of screens through it.</summary>
    internal Dictionary<EWindowID, Func<UIBaseWindow>> Factories { get; } = new();

    public EWindowID CurrentPopupID => mCurrentPopupID;

    public EWindowID LastPopupID => mLastPopUpID;

    /// <summary>The popups beneath the current one, nearest first.</summary>
    public IReadOnlyCollection<EWindowID> PopupIDList => mPopupIDList;

    /// <summary>
    /// Gives the ids from EWindowInvalid up to, but not including, EWindowCount an empty entry in
    /// both tables, then calls Init, so a subclass's set-up finds the tables ready.
    /// </summary>
    public override void Awake()
    {
        for (int id = (int)EWindowID.EWindowInvalid; id < (int)EWindowID.EWindowCount; id++)
        {
            mDrakMasks[(EWindowID)id] = null;
            mWindowDic[(EWindowID)id] = null;
        }
        mPopupIDList.Clear();
        Init();
    }

    public virtual void Init()
    {
    }

    /// <summary>Run by every popup's show; nothing fills it.</summary>
    public virtual void InitShowWindow(EWindowID eWID)
    {
    }

    /// <summary>Creates the window of an id; null when it has none.</summary>
    public abstract UIBaseWindow? InitWindow(EWindowID windowID);

    /// <summary>
    /// Reuses the live window of the id or creates one, and returns null if creation fails. A popup
    /// also becomes the current one, with the former current id pushed beneath it.
    /// </summary>
    public UIBaseWindow? ShowWindow(EWindowID eWID, object? para = null)
    {
        if (Log.Enabled)
        {
            Log.Warning("window show: " + eWID);
        }
        UIBaseWindow? window = Live(eWID);
        if (window == null)
        {
            window = CreateWindow(eWID);
            mWindowDic[eWID] = window;
            // A failed creation returns before the popup order or the masks change, and leaves a
            // null entry, so a later call tries again.
            if (window == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "InitWindow {0} fail!", eWID));
                return null;
            }
        }
        if (window.WindowType == EWindowType.WT_POPUP)
        {
            // A popup reopened while it is still closing is first taken out of the order and loses
            // its mask, so the steps below can add it afresh. It counts as resident meanwhile,
            // because ResetPopupID would otherwise unregister it.
            if (window is UIPopupWindow { WinPopupState: EWinPopupState.Closing } closing)
            {
                bool resident = closing.IsResident;
                closing.IsResident = true;
                ResetPopupID(eWID);
                closing.IsResident = resident;
                mWindowDic[eWID] = window;
            }
            // Must come before EnableDrakMask, which reads mLastPopUpID to find the popup now
            // beneath this one.
            mLastPopUpID = mCurrentPopupID;
            if (mLastPopUpID != EWindowID.EWindowInvalid)
            {
                mPopupIDList.AddFirst(mLastPopUpID);
            }
            mCurrentPopupID = eWID;
            // Set before the mask is made, because masks are stored and named by the window's
            // WindowID.
            window.WindowID = eWID;
            if (window is UIPopupWindow popup)
            {
                EnableDrakMask(popup);
            }
        }
        else
        {
            window.WindowID = eWID;
        }
        // EnableDrakMask has just put a new mask last among its siblings, so moving the window
        // last draws it directly above its mask.
        window.Transform.SetAsLastSibling();
        window.Show();
        // The data arrives only after Show has returned, so code run by Show cannot count on para.
        window.InitUIData(para);
        return window;
    }

    public void CloseWindow(EWindowID eWID) => Live(eWID)?.Hide();

    /// <summary>
    /// Shows the window once so that it is created and receives para, hides it at once and puts it
    /// in the queue. When the queue shows it again, InitUIData is called with null.
    /// </summary>
    public UIBaseWindow? ShowDelayWindow(EWindowID eWId, object? para = null)
    {
        UIBaseWindow? window = ShowWindow(eWId, para);
        if (window == null)
        {
            return null;
        }
        bool resident = window.IsResident;
        // Hide destroys a window that is not resident, so the flag is raised for this one call and
        // put back afterwards. A popup's action type is likewise set to ENone only while it hides.
        window.IsResident = true;
        var popup = window as UIPopupWindow;
        EWindowActionType action = popup?.WindowActionType ?? EWindowActionType.ENone;
        if (popup != null)
        {
            popup.WindowActionType = EWindowActionType.ENone;
        }
        window.Hide();
        if (popup != null)
        {
            popup.WindowActionType = action;
        }
        window.IsResident = resident;
        // The popup's reset took it off the table while it was marked resident; it stays registered to wait.
        mWindowDic[eWId] = window;
        delayWindowIdQueue.Enqueue(eWId);
        // Links the queue together: when this window's delay callback is executed, the next
        // waiting window is shown.
        window.RegisterDelayCallBack(ShowDelayWindowQueue);
        return window;
    }

    /// <summary>
    /// Drops ids whose window is gone and schedules the first live one, leaving the rest queued.
    /// With A destroyed and B and C alive, A is dropped, B is shown after 0.1 seconds, and C waits
    /// for the next call.
    /// </summary>
    public void ShowDelayWindowQueue()
    {
        while (delayWindowIdQueue.Count > 0)
        {
            EWindowID id = delayWindowIdQueue.Dequeue();
            if (Live(id) != null)
            {
                Tweens.DelayedCall(0.1f, () => ShowWindow(id, null), true);
                return;
            }
        }
    }

    /// <summary>Windows waiting in the delayed queue, first to show first.</summary>
    public IReadOnlyCollection<EWindowID> DelayedWindows => delayWindowIdQueue;

    public void HideAllWindow()
    {
        // The keys are copied because Live and Hide can write to the table while the loop runs.
        foreach (EWindowID id in new List<EWindowID>(mWindowDic.Keys))
        {
            UIBaseWindow? w = Live(id);
            if (w != null && !w.IsResident)
            {
                w.Hide();
            }
        }
    }

    public void HideAllPopupWindow()
    {
        foreach (EWindowID id in new List<EWindowID>(mWindowDic.Keys))
        {
            UIBaseWindow? w = Live(id);
            if (w != null && !w.IsResident && w.WindowType == EWindowType.WT_POPUP)
            {
                w.Hide();
            }
        }
    }

    /// <summary>
    /// Hides only the popup on top; with no live current popup it logs a warning and changes
    /// nothing.
    /// </summary>
    public void HideCurrentPopup()
    {
        if (mCurrentPopupID != EWindowID.EWindowInvalid && mCurrentPopupID != EWindowID.EWindowCount && Live(mCurrentPopupID) is UIPopupWindow popup)
        {
            popup.Hide();
            return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "current {0} PopupWindow is null ", mCurrentPopupID));
    }

    public UIBaseWindow? GetWindowByID(EWindowID windowID)
    {
        UIBaseWindow? w = Live(windowID);
        if (w == null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0} windowID not exits", windowID));
        }
        return w;
    }

    /// <summary>True while a live window of that id is active; asks without the warning of <see cref="GetWindowByID"/>.</summary>
    public bool IsShown(EWindowID windowID) => Live(windowID)?.IsShown == true;

    /// <summary>
    /// Gives null without a warning when the id has no live window or its window is not of the
    /// popup kind.
    /// </summary>
    public UIPopupWindow? GetPopupWindowByID(EWindowID windowId) =>
        Live(windowId) is UIPopupWindow { WindowType: EWindowType.WT_POPUP } p ? p : null;

    public UIPopupWindow? GetCurrentPopupWindow()
    {
        if (mCurrentPopupID == EWindowID.EWindowInvalid || mCurrentPopupID == EWindowID.EWindowCount)
        {
            return null;
        }
        return Live(mCurrentPopupID) as UIPopupWindow;
    }

    /// <summary>
    /// Answers from the popup order alone, so it can return true with a null window when the id is
    /// listed but no live popup is registered for it.
    /// </summary>
    public bool IsOpenPopup(EWindowID windowID, out UIPopupWindow? window)
    {
        if (windowID == mCurrentPopupID || mPopupIDList.Contains(windowID))
        {
            window = Live(windowID) as UIPopupWindow;
            return true;
        }
        window = null;
        return false;
    }

    public Transform? GetWindowCanvas(EWindowType type) =>
        type is >= EWindowType.WT_MAIN and <= EWindowType.WT_POPUP && (int)type < canvasList.Count ? canvasList[(int)type] : null;

    /// <summary>The canvas index after the name's last "_"; false (index 0) when that is not a whole number.</summary>
    public static bool GetCanvasIndex(string? UIName, out int canvasIndex)
    {
        canvasIndex = 0;
        if (string.IsNullOrEmpty(UIName))
        {
            return false;
        }
        string[] parts = UIName.Split('_');
        // NumberStyles.None accepts digits only, with no sign or spaces, so the index cannot be
        // negative. "ui_match_1" gives 1, while "ui_match" and "ui_match_-1" give false.
        if (parts.Length > 1
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
            && index < (int)EWindowType.WT_MAX)
        {
            canvasIndex = index;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the popup's mask unless its mode is WDM_NONE or it already has a live one, which also
    /// keeps the click handler from being added twice.
    /// </summary>
    public void EnableDrakMask(UIPopupWindow window)
    {
        if (window.WindowDarkMode == EWindowDarkMode.WDM_NONE)
        {
            return;
        }
        if (mDrakMasks.TryGetValue(window.WindowID, out GameObject? existing) && GameObject.IsAlive(existing))
        {
            return;
        }
        Transform? canvas = GetWindowCanvas(EWindowType.WT_POPUP);
        GameObject mask = CreateMask(canvas, "TAVUDrakMask_" + ((int)window.WindowID).ToString(CultureInfo.InvariantCulture));
        mDrakMasks[window.WindowID] = mask;
        PointerEventListener.Get(mask).Click += OnClickDrakMask;
        if (mask.GetComponent<RectTransform>() is { } rt)
        {
            // Anchors at opposite corners with zero offsets stretch the mask over its whole
            // parent.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        // A WDM_NORMAL mask is fully transparent but is still there to catch taps.
        SetMaskAlpha(mask, window.WindowDarkMode == EWindowDarkMode.WDM_NORMAL ? 0 : MaskAlphaShown);
        mask.Transform.SetAsLastSibling();
        if (Live(mLastPopUpID) is UIPopupWindow below && below.WindowDarkMode == EWindowDarkMode.WDM_WITHBG
            && window.WindowDarkMode == EWindowDarkMode.WDM_WITHBG && MaskOf(mLastPopUpID) is { } belowMask)
        {
            // Only the top dim mask darkens the screen.
            SetMaskAlpha(belowMask, 0);
        }
    }

    /// <summary>
    /// Destroys the popup's mask and gives the dimming back to the popup at mLastPopUpID. If B
    /// opened over A, both WDM_WITHBG, A's mask went from 150 to 0; closing B sets it to 155.
    /// </summary>
    public void DisableDrakMask(UIPopupWindow window)
    {
        if (MaskOf(window.WindowID) is { } mask)
        {
            if (App.ResMgr is { } res)
            {
                res.DestroyResource(mask, false);
            }
            else
            {
                GameObject.Destroy(mask);
            }
        }
        mDrakMasks[window.WindowID] = null;
        if (Live(mLastPopUpID) is UIPopupWindow below && below.WindowDarkMode == EWindowDarkMode.WDM_WITHBG && MaskOf(mLastPopUpID) is { } belowMask)
        {
            SetMaskAlpha(belowMask, MaskAlphaRestored);
        }
    }

    public void SetEnableDarkMask(EWindowID windowID, bool isEnable) => MaskOf(windowID)?.SetActive(isEnable);

    /// <summary>
    /// Acts on the current popup whichever mask was tapped, and hides it only if its IsBlakeClose
    /// allows that.
    /// </summary>
    public void OnClickDrakMask(PointerEventData eventData)
    {
        if (Live(mCurrentPopupID) is UIPopupWindow { WindowType: EWindowType.WT_POPUP } popup && popup.IsBlakeClose())
        {
            popup.Hide();
        }
    }

    /// <summary>
    /// Takes a popup out of the order. With C current over B and A, resetting C makes B current and
    /// A the last id; resetting B instead leaves C current and A the last id.
    /// </summary>
    public void ResetPopupID(EWindowID windowID)
    {
        UIBaseWindow? live = Live(windowID);
        if (live is UIPopupWindow popup)
        {
            // Has to run before the ids move, while mLastPopUpID still names the popup beneath the
            // current one.
            DisableDrakMask(popup);
        }
        if (windowID == mCurrentPopupID)
        {
            if (mPopupIDList.Count > 0)
            {
                mCurrentPopupID = mPopupIDList.First!.Value;
                mPopupIDList.RemoveFirst();
            }
            else
            {
                mCurrentPopupID = EWindowID.EWindowInvalid;
            }
        }
        else
        {
            // ShowWindow adds ids without looking for duplicates, so removal repeats until none is
            // left.
            while (mPopupIDList.Remove(windowID))
            {
            }
        }
        mLastPopUpID = mPopupIDList.Count > 0 ? mPopupIDList.First!.Value : EWindowID.EWindowInvalid;
        // Forgetting a window that is not resident makes the next ShowWindow create a new one; a
        // resident one is reused.
        if (live != null && !live.IsResident)
        {
            mWindowDic[windowID] = null;
        }
    }

    /// <summary>The mask alpha (0 to 255) of a popup's mask; -1 when it has none.</summary>
    public int GetMaskAlpha(EWindowID windowID) =>
        MaskOf(windowID)?.GetComponent<Image>() is { } img ? (int)MathF.Round(img.Color.W * 255f) : -1;

    /// <summary>
    /// Changes input blocks; true removes one, false adds one. -1 changes all three canvases, the popup kind the
    /// popup canvas, 0 or 1 with the pair rule the main and game canvases the opposite ways, else the named one.
    /// </summary>
    public void BlockCanvasRaycasts(EWindowType canvasFlag, bool isBlock, bool isMutex)
    {
        // The delegate is kept in a field so that repeated calls do not allocate a new one.
        ForEachSelected(canvasFlag, isBlock, isMutex, _checkOutCanvasRaycasts ??= CheckOutCanvasRaycasts);
        DoBlockCanvasRaycasts();
    }

    public void CheckOutCanvasRaycasts(int index, bool isBlock)
    {
        if (index < 0 || index >= UnBlockCanvasRaycastsCountList.Length)
        {
            return;
        }
        int n = UnBlockCanvasRaycastsCountList[index];
        // Blocks are counted so that several holders can overlap: two calls with false raise 0 to
        // 2, the first true leaves 1 and input stays off, and the second restores it. The floor at
        // 0 keeps a surplus release from cancelling a later block.
        n = isBlock ? Math.Max(0, n - 1) : n + 1;
        UnBlockCanvasRaycastsCountList[index] = n;
        if (Log.Enabled)
        {
            Log.Warning("window Canvas index:" + index + " blockCount:" + n);
        }
    }

    /// <summary>The input blocks held on a canvas.</summary>
    public int GetBlockCount(EWindowType canvas) =>
        (int)canvas >= 0 && (int)canvas < UnBlockCanvasRaycastsCountList.Length ? UnBlockCanvasRaycastsCountList[(int)canvas] : 0;

    /// <summary>
    /// Activates or deactivates the canvas objects themselves and leaves the input block counts as
    /// they are.
    /// </summary>
    public void SetWindowCanvasVisible(EWindowType canvasFlag, bool visible, bool isMutex)
    {
        ForEachSelected(canvasFlag, visible, isMutex, (i, v) =>
        {
            _canvasVisible[i] = v;
            if (i < canvasList.Count && canvasList[i] is { } t)
            {
                t.GameObject.SetActive(v);
            }
        });
    }

    /// <summary>Whether the canvas of a window kind is shown.</summary>
    public bool IsCanvasVisible(EWindowType type) => type >= 0 && type < EWindowType.WT_MAX && _canvasVisible[(int)type];

    /// <summary>
    /// Applies the counts to the canvases that have a CanvasGroup; one without it is skipped.
    /// </summary>
    protected void DoBlockCanvasRaycasts()
    {
        for (int i = 0; i < canvasList.Count && i < UnBlockCanvasRaycastsCountList.Length; i++)
        {
            if (canvasList[i]?.GameObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.BlocksRaycasts = UnBlockCanvasRaycastsCountList[i] == 0;
            }
        }
    }

    /// <summary>The live window of an id: an entry whose object is destroyed, or about to be, counts as none.</summary>
    protected UIBaseWindow? Live(EWindowID id)
    {
        if (!mWindowDic.TryGetValue(id, out UIBaseWindow? w) || w == null)
        {
            return null;
        }
        if (w.IsDestroyed || !GameObject.IsAlive(w.GameObject))
        {
            // Clearing the stale entry here means that even a plain lookup can change the table.
            mWindowDic[id] = null;
            return null;
        }
        return w;
    }

    /// <summary>
    /// A factory registered for the id takes precedence over InitWindow. Its window is created here
    /// and, if it has no parent yet, placed on the popup canvas for a popup and on the main canvas
    /// for other kinds.
    /// </summary>
    private UIBaseWindow? CreateWindow(EWindowID id)
    {
        if (!Factories.TryGetValue(id, out Func<UIBaseWindow>? make))
        {
            return InitWindow(id);
        }
        UIBaseWindow w = make();
        w.Create();
        Transform? canvas = GetWindowCanvas(w.WindowType == EWindowType.WT_POPUP ? EWindowType.WT_POPUP : EWindowType.WT_MAIN);
        if (canvas != null && w.Transform.Parent == null)
        {
            w.Transform.SetParent(canvas, false);
        }
        return w;
    }

    private GameObject? MaskOf(EWindowID id) =>
        mDrakMasks.TryGetValue(id, out GameObject? m) && GameObject.IsAlive(m) ? m : null;

    private static GameObject CreateMask(Transform? canvas, string name)
    {
        GameObject? mask = App.ResMgr?.LoadSceneObject(DrakMaskResource, canvas, name, false);
        if (mask == null)
        {
            // Without the resource the mask is still a full-screen image that swallows taps.
            mask = new GameObject(name);
            mask.AddComponent<RectTransform>();
            mask.AddComponent<Image>();
            if (canvas != null)
            {
                mask.Transform.SetParent(canvas, false);
            }
        }
        mask.Name = name;
        return mask;
    }

    private static void SetMaskAlpha(GameObject mask, int alpha)
    {
        if (mask.GetComponent<Image>() is { } img)
        {
            img.Color = new Vector4(0f, 0f, 0f, alpha / 255f);
        }
    }

    /// <summary>
    /// Calls apply for each canvas index the flag selects. With isMutex, WT_MAIN and false give
    /// index 0 false and index 1 true, which swaps the lobby for the court. The popup and
    /// all-canvas cases ignore isMutex, and other flags do nothing.
    /// </summary>
    private static void ForEachSelected(EWindowType flag, bool value, bool isMutex, Action<int, bool> apply)
    {
        switch (flag)
        {
            case EWindowType.WT_POPUP:
                apply((int)EWindowType.WT_POPUP, value);
                break;
            case EWindowType.WT_ALL:
                apply(0, value);
                apply(1, value);
                apply(2, value);
                break;
            case EWindowType.WT_MAIN:
            case EWindowType.WT_GAME:
                apply((int)flag, value);
                if (isMutex)
                {
                    apply(flag == EWindowType.WT_MAIN ? 1 : 0, !value);
                }
                break;
        }
    }
}
