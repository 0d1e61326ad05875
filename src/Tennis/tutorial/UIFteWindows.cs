/*
 * Shows the tutorial's lessons, gesture hints and skip confirmation as popup windows. InitUI looks
 * up the controls, InitUIData fills in the text and picks the hint, and an open callback starts
 * the looping animation in the windows that have one. Lesson windows do not advance the tutorial
 * themselves: they post events, such as FteIntroductionTranparentClick for a tap, and leave it to
 * the listening step to react. The skip button opens the confirmation with practice input off;
 * confirming there calls StopFte, while cancelling turns the input on again.
 */
using Engine;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>What the introduction window shows.</summary>
public class UIFteIntroductionWindowOpenPara
{
    public bool showLogo;
    public string desc = "";
}

/// <summary>What the gesture window shows: 0 tap, 1 slide left, 2 slide right, 3 both (loop), 4 tap anywhere to go on.</summary>
public class UIFteGestureWindowOpenPara
{
    public string desc = "";
    public int gestureType;
}

/// <summary>A tutorial window over the practice court: its skip button leads to the skip confirmation.</summary>
public class UIFteWindow : UIPopupWindow
{
    public const string ButtonSound = "s_menubutton_go";

    public Button? btnSkip;
    public Button? btnTransparent;

    public override void InitUI()
    {
        base.InitUI();
        btnSkip = Find<Button>("Skip");
        btnTransparent = Find<Button>("Transparent");
    }

    /// <summary>
    /// Shares HideBack, so the skip button and a back request take the same path to the
    /// confirmation.
    /// </summary>
    public void OnClickSkip() => HideBack();

    /// <summary>Opens the skip confirmation over this window, with the practice input off meanwhile.</summary>
    public override bool HideBack()
    {
        // When the base refuses, nothing else may happen: input stays as it was and no
        // confirmation opens.
        if (!base.HideBack())
        {
            return false;
        }
        (Match.Current as PracticeMatch)?.EnableInput(false);
        App.AudioMgr?.PlaySound(ButtonSound);
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowFTESkip);
        return true;
    }

    /// <summary>
    /// Only announces the tap. FteIntroductionStep, for one, lists this event with a count of 1, so
    /// a single tap finishes it, and the step closes its window.
    /// </summary>
    public virtual void OnClickTransparent()
    {
        App.AudioMgr?.PlaySound(ButtonSound);
        App.EventMgr?.Post(EventId.FteIntroductionTranparentClick);
    }

    /// <summary>The looping hint animations the open callbacks start.</summary>
    public static readonly string[] HintTriggers = { "Tap", "Left", "Right", "Loop", "Move" };

    // A hint trigger still pending would fire after the close's own and take the closing clip's place.
    public override void outAction()
    {
        if (GetComponent<Animator>() is { } animator)
        {
            foreach (string t in HintTriggers)
            {
                animator.ResetTrigger(t);
            }
        }
        base.outAction();
    }

    /// <summary>Sets an animator trigger when the window has an animator.</summary>
    protected void Trigger(string name) => GetComponent<Animator>()?.SetTrigger(name);

    /// <summary>
    /// Builds both clip names from one prefix: "UIFteGesture" gives "UIFteGesture_appear" and
    /// "UIFteGesture_disappear". A new prefix therefore needs both clips under matching names.
    /// </summary>
    protected void SetClips(string prefix)
    {
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        m_WindwoActionType = EWindowActionType.EAnimation;
        SHOW_CLIP = prefix + "_appear";
        HIDE_CLIP = prefix + "_disappear";
    }

    /// <summary>
    /// The path is relative to the window's own transform. A missing object gives null, which is
    /// why the callers use the controls through null checks.
    /// </summary>
    protected T? Find<T>(string path) where T : Component => Transform.Find(path)?.GameObject.GetComponent<T>();

    protected GameObject? FindObject(string path) => Transform.Find(path)?.GameObject;

    /// <summary>
    /// Named methods rather than lambdas, so that UnbindSkipAndTap can remove the same handlers.
    /// OnClickTransparent is virtual, so a window that overrides it gets its own version bound
    /// here.
    /// </summary>
    protected void BindSkipAndTap()
    {
        btnSkip?.OnClick.AddListener(OnClickSkip);
        btnTransparent?.OnClick.AddListener(OnClickTransparent);
    }

    protected void UnbindSkipAndTap()
    {
        btnSkip?.OnClick.RemoveListener(OnClickSkip);
        btnTransparent?.OnClick.RemoveListener(OnClickTransparent);
    }
}

/// <summary>Window 14: a text, the logo on the first and last, until tapped anywhere.</summary>
public class UIFteIntroductionWindow : UIFteWindow
{
    public UiText? textDesc;
    public GameObject? transLogo;

    public override void InitUI()
    {
        base.InitUI();
        SetClips("UIFteIntroduction");
        textDesc = Find<UiText>("Panel/Desc");
        transLogo = FindObject("Logo");
    }

    public override void Show()
    {
        // Registered before the base shows the window, so that the callback is in place by the
        // time it opens.
        RegisterOpenCallback(_ => Trigger("Tap"));
        base.Show();
    }

    public override void OnAddListener() => BindSkipAndTap();

    public override void OnRemoveListener() => UnbindSkipAndTap();

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        // With no data, or data of another type, the logo and text stay as they are.
        if (para is not UIFteIntroductionWindowOpenPara p)
        {
            return;
        }
        transLogo?.SetActive(p.showLogo);
        if (textDesc != null)
        {
            textDesc.Text = p.desc;
        }
    }
}

/// <summary>Window 18: a gesture hint (tap, slide left, slide right, both) or a tap-anywhere notice, with its text.</summary>
public class UIFteGestureWindow : UIFteWindow
{
    public UiText? textDesc;
    public GameObject? transGestureLeft;
    public GameObject? transGestureRight;
    public GameObject? transJustFinger;
    /// <summary>
    /// Set from the open data and read again later: OnOpened picks the animation by it, and
    /// OnRemoveListener decides by it whether a tap handler has to come off.
    /// </summary>
    public int m_GestureType;

    public override void InitUI()
    {
        base.InitUI();
        SetClips("UIFteGesture");
        textDesc = Find<UiText>("Panel/Desc");
        transGestureLeft = FindObject("Hints/Left");
        transGestureRight = FindObject("Hints/Right");
        transJustFinger = FindObject("Hints/Finger");
    }

    // At every show: a step may show the window again while it is still open.
    public override void Show()
    {
        RegisterOpenCallback(_ => OnOpened());
        base.Show();
    }

    /// <summary>
    /// The tap handler is missing here because it depends on the gesture type, which InitUIData
    /// reads.
    /// </summary>
    public override void OnAddListener() => btnSkip?.OnClick.AddListener(OnClickSkip);

    public override void OnRemoveListener()
    {
        btnSkip?.OnClick.RemoveListener(OnClickSkip);
        if (m_GestureType == 4)
        {
            btnTransparent?.OnClick.RemoveListener(OnClickTransparent);
        }
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        if (para is not UIFteGestureWindowOpenPara p)
        {
            return;
        }
        // Each case below only switches hints on, so all go off first. Going from type 3 to type
        // 2, for instance, must hide the finger and the left hint and keep just the right one.
        transGestureLeft?.SetActive(false);
        transGestureRight?.SetActive(false);
        transJustFinger?.SetActive(false);
        m_GestureType = p.gestureType;
        // Type 4 and unknown values match no case and leave the hints hidden.
        switch (m_GestureType)
        {
            case 0:
                transJustFinger?.SetActive(true);
                break;
            case 1:
                transGestureLeft?.SetActive(true);
                break;
            case 2:
                transGestureRight?.SetActive(true);
                break;
            case 3:
                transJustFinger?.SetActive(true);
                transGestureLeft?.SetActive(true);
                transGestureRight?.SetActive(true);
                break;
        }
        if (textDesc != null)
        {
            textDesc.Text = p.desc;
        }
        // Only the notice is ended by a tap. For the other types the button is inactive, so
        // touching the court cannot post the tap event through it.
        if (m_GestureType == 4)
        {
            btnTransparent?.GameObject.SetActive(true);
            btnTransparent?.OnClick.AddListener(OnClickTransparent);
        }
        else
        {
            btnTransparent?.GameObject.SetActive(false);
        }
    }

    private void OnOpened()
    {
        string? trigger = m_GestureType switch
        {
            0 or 4 => "Tap",
            1 => "Left",
            2 => "Right",
            3 => "Loop",
            _ => null,
        };
        if (trigger != null)
        {
            Trigger(trigger);
        }
        // Posted for every type, even one without a trigger, and right after the trigger is set,
        // without waiting for the hint's clip.
        FirstAnimDone();
    }

    public void FirstAnimDone() => App.EventMgr?.Post(EventId.FteFirstServeGuideAnimDone);

    /// <summary>
    /// This and the two methods below change the visible hint but not m_GestureType, so the
    /// animation and tap handling still follow the type the window was opened with.
    /// </summary>
    public void ShowLeft() => ShowOnly(transGestureLeft);

    public void ShowRight() => ShowOnly(transGestureRight);

    public void ShowJustFinger() => ShowOnly(transJustFinger);

    public void PlayGuideAnim()
    {
    }

    /// <summary>
    /// Passing null hides all three hints.
    /// </summary>
    private void ShowOnly(GameObject? hint)
    {
        transGestureLeft?.SetActive(false);
        transGestureRight?.SetActive(false);
        transJustFinger?.SetActive(false);
        hint?.SetActive(true);
    }
}

/// <summary>Window 19: how to hit; a tap goes on only after the first 3 s, so the lesson is read.</summary>
public class UIFteShotTeachingWindow : UIFteWindow
{
    public const float ReadSeconds = 3f;

    public float m_OpenTime;

    public override void InitUI()
    {
        base.InitUI();
        SetClips("UIFteShotTeaching");
        m_OpenTime = Time.RealtimeSinceStartup;
    }

    public override void OnAddListener() => BindSkipAndTap();

    public override void OnRemoveListener() => UnbindSkipAndTap();

    public override void OnClickTransparent()
    {
        // Counts from InitUI, not from the tap before. If that ran at 10 s, a tap at 12.5 s is
        // dropped without sound or event, and one at 13.5 s goes through to the base.
        if (Time.RealtimeSinceStartup - m_OpenTime > ReadSeconds)
        {
            base.OnClickTransparent();
        }
    }
}

/// <summary>Window 20: how to move with the joystick; the player's first move ends it.</summary>
public class UIFteMoveTeachingWindow : UIFteWindow
{
    public override void InitUI()
    {
        base.InitUI();
        SetClips("UIFteMoveTeaching");
    }

    public override void Show()
    {
        RegisterOpenCallback(_ => Trigger("Move"));
        base.Show();
    }

    /// <summary>
    /// Binds no tap handler, so unlike the other lessons this one cannot be passed by tapping.
    /// </summary>
    public override void OnAddListener() => btnSkip?.OnClick.AddListener(OnClickSkip);

    public override void OnRemoveListener() => btnSkip?.OnClick.RemoveListener(OnClickSkip);
}

/// <summary>Window 21: the catch lesson, with its tip.</summary>
public class UIFteCatchTeachingWindow : UIFteWindow
{
    public GameObject? transTip;

    public override void InitUI()
    {
        base.InitUI();
        SetClips("UIFteCatchTeaching");
        transTip = FindObject("Tip");
    }

    public override void OnAddListener() => BindSkipAndTap();

    public override void OnRemoveListener() => UnbindSkipAndTap();
}

/// <summary>Window 22: "skip the tutorial?" over the tutorial window.</summary>
public class UIFteSkipWindow : UIPopupWindow
{
    /// <summary>
    /// Looks up its own buttons because it is no UIFteWindow: that base would make HideBack open
    /// this confirmation again instead of closing it.
    /// </summary>
    public Button? btnSkip;
    public Button? btnCancel;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.ECenterScale;
        btnSkip = Transform.Find("Panel/Buttons/ButtonSkip")?.GameObject.GetComponent<Button>();
        btnCancel = Transform.Find("Panel/Buttons/ButtonCancel")?.GameObject.GetComponent<Button>();
    }

    public override void OnAddListener()
    {
        btnSkip?.OnClick.AddListener(OnClickSkip);
        btnCancel?.OnClick.AddListener(OnClickCancel);
    }

    public override void OnRemoveListener()
    {
        btnSkip?.OnClick.RemoveListener(OnClickSkip);
        btnCancel?.OnClick.RemoveListener(OnClickCancel);
    }

    public void OnClickSkip()
    {
        // Checked before StopFte runs, and records the skip only for a player who still needs the
        // tutorial.
        if (App.PlayerMgr is { NeedFTE: true })
        {
            App.LogMan?.UserStepRecord(EUserStepType.USER_STEP_FTE_SKIP, true);
        }
        App.AudioMgr?.PlaySound(UIFteWindow.ButtonSound);
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTESkip);
        App.FteMgr?.StopFte();
    }

    public void OnClickCancel() => HideBack();

    /// <summary>Back to the tutorial with input on, also where the interrupted step had it off.</summary>
    public override bool HideBack()
    {
        // If the base refuses, the window stays open and the practice input stays off.
        if (!base.HideBack())
        {
            return false;
        }
        (Match.Current as PracticeMatch)?.EnableInput(true);
        App.AudioMgr?.PlaySound(UIFteWindow.ButtonSound);
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTESkip);
        return true;
    }
}
