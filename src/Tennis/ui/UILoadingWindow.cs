using System;
using System.Collections;
using System.Numerics;
using BundleKit;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The loading window (13): covers the screen during a scene switch, runs the court scene's load with its
/// activation held back until the switch is ready, and fades out when the switch's ready action has run.
/// </summary>
public class UILoadingWindow : UIPopupWindow
{
    private const float FadeSeconds = 0.5f;
    private const float RemoveDelaySeconds = 1f;
    private const float SpinSeconds = 1.5f;

    protected SceneLoadOperation? asyncScene;
    protected bool isOperationSceneStarted;
    protected bool FinishSceneLoad;
    protected float curProgress;
    protected object? param;
    protected bool isLoadScene;
    protected Image? bgImage;
    protected Image? imageLoading;
    protected Image? imageLogo;
    private Image? _progressFill;
    private UiText? _progressText;
    private float _shownConditions;

    /// <summary>The progress shown, 0 to 1.</summary>
    public float CurProgress => curProgress;

    public bool IsSceneLoadFinished => FinishSceneLoad;

    public bool IsLoadScene => isLoadScene;

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_NONE;
        m_WindwoActionType = EWindowActionType.ENone;
        mResident = false;
        imageLoading = Transform.Find("Spinner")?.GameObject.GetComponent<Image>();
        imageLogo = Transform.Find("Logo")?.GameObject.GetComponent<Image>();
        _progressFill = Transform.Find("Progress/Fill")?.GameObject.GetComponent<Image>();
        _progressText = Transform.Find("Progress/Text")?.GameObject.GetComponent<UiText>();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        bgImage = GetComponent<Image>();
        if (imageLoading != null)
        {
            imageLoading.Transform.KillTweens();
            imageLoading.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), SpinSeconds, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
    }

    public void Clear()
    {
        asyncScene = null;
        isOperationSceneStarted = false;
        FinishSceneLoad = false;
        curProgress = 0f;
        isLoadScene = false;
    }

    public void StartUpdate(object? param, string? sceneName, string? bundleName)
    {
        Clear();
        this.param = param;
        _shownConditions = 0f;
        ShowProgress(0f);
        if (!string.IsNullOrEmpty(sceneName) && !string.IsNullOrEmpty(bundleName))
        {
            isLoadScene = true;
            App.BundleMgr?.LoadAssetAsync(new LoadSceneTask(bundleName, sceneName, onSceneBundle));
        }
    }

    public void onSceneBundle(string? sceneName)
    {
        if (sceneName == null)
        {
            Log.Warning("scene bundle failed to load");
            return;
        }
        App.TaskMgr?.Exec(StartAsyncOperation(sceneName));
    }

    public IEnumerator StartAsyncOperation(string sceneName)
    {
        asyncScene = App.SceneMgr?.LoadLevelAsync(sceneName);
        if (asyncScene == null)
        {
            yield break;
        }
        asyncScene.AllowSceneActivation = false;
        isOperationSceneStarted = true;
        yield return asyncScene;
    }

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        if (isOperationSceneStarted)
        {
            updateSceneProgressData();
        }
        else if (!isLoadScene && App.SceneMgr is { } scenes && ReferenceEquals(scenes.CurrentWindow, this))
        {
            // A switch without a scene shows how many of its conditions have come in.
            _shownConditions += (scenes.ConditionsDone() - _shownConditions) * Math.Clamp(Time.UnscaledDeltaTime * 4f, 0f, 1f);
            ShowProgress(_shownConditions);
        }
        App.SceneMgr?.CheckTimeLimit(this);
    }

    public void updateSceneProgressData()
    {
        if (asyncScene == null)
        {
            return;
        }
        float target = asyncScene.Progress + 0.1f;
        curProgress += (target - curProgress) * Math.Clamp(Time.DeltaTime, 0f, 1f);
        updateUILoadSceneProgress(curProgress);
        if ((asyncScene.IsDone || curProgress > 0.99f) && !FinishSceneLoad)
        {
            FinishSceneLoad = true;
            App.SceneMgr?.CheckProgressMask(ESceneMask.SCENE_LOADED_MASK);
        }
    }

    public virtual void updateUILoadSceneProgress(float p)
    {
        Log.Info("updateUILoadSceneProgress p:" + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowProgress(p);
    }

    /// <summary>Runs the ready action at the tweening library's next update, then fades out unless a scene is still loading.</summary>
    public void ready(Action<object?>? callBack)
    {
        Sequence s = Tweens.Sequence();
        s.AppendInterval(0f).AppendCallback(() =>
        {
            if (FinishSceneLoad)
            {
                LoadNextScene();
            }
            callBack?.Invoke(param);
            if (!isLoadScene || FinishSceneLoad)
            {
                Hide();
            }
        });
    }

    public void LoadNextScene()
    {
        if (!IsDestroyed && GameObject.IsAlive(GameObject))
        {
            StartRoutine(LoadNextSceneIE());
        }
        else if (asyncScene != null)
        {
            asyncScene.AllowSceneActivation = true;
        }
    }

    public IEnumerator LoadNextSceneIE()
    {
        if (asyncScene != null)
        {
            asyncScene.AllowSceneActivation = true;
        }
        yield return null;
    }

    public override void outAction()
    {
        // A window fading out no longer takes taps: what it uncovers is usable at once.
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = false;
        }
        // Everything drawn fades, the title and its glow with the pictures: nothing stays over what comes next.
        var clear = new Vector4(0f, 0f, 0f, 0f);
        foreach (Graphic g in GameObject.GetComponentsInChildren<Graphic>())
        {
            g.TweenColor(clear, FadeSeconds);
        }
        removeSelfCallFunc();
        Tweens.DelayedCall(RemoveDelaySeconds, ReleaseObject, false);
    }

    /// <summary>The end of closing, leaving the object to the fade's delayed step.</summary>
    public override void removeSelfCallFunc()
    {
        Log.Warning("window removeSelfCallFunc " + WindowID);
        FinishClosing();
    }

    /// <summary>100 × sqrt(1 − (p/100 − 1)²): a percentage eased to run fast first and slow towards the end.</summary>
    public static float getShowingPercent(float realPercent)
    {
        float x = realPercent / 100f - 1f;
        return 100f * MathF.Sqrt(MathF.Max(0f, 1f - x * x));
    }

    private void ShowProgress(float p)
    {
        float v = Math.Clamp(p, 0f, 1f);
        if (_progressFill != null)
        {
            // The bar grows from the left with its rounded ends; below its own height it would fold, so it waits.
            RectTransform rt = _progressFill.RectTransform;
            rt.AnchorMax = new Vector2(v, 1f);
            rt.OffsetMax = new Vector2(-3f, -3f);
            float width = rt.Rect.Width;
            _progressFill.Enabled = width >= rt.Rect.Height;
        }
        if (_progressText != null)
        {
            _progressText.Text = ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }
}
