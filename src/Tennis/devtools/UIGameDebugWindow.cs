#if DEBUG
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The in-match developer overlay (window 29): frame rate, the lockstep turn and its lag, and a button to the console.</summary>
public class UIGameDebugWindow : UIBaseWindow
{
    public Button? btnDebug;
    public UiText? fpsText;
    public UiText? statusText;
    public readonly FpsSampler m_Fps = new(0f);

    public override void InitUI()
    {
        base.InitUI();
        m_WindowType = EWindowType.WT_GAME;
        btnDebug = Utils.GetComponentOfParentFromName<Button>(Transform, "btnDebug");
        fpsText = Utils.GetComponentOfParentFromName<UiText>(Transform, "fpsText");
        statusText = Utils.GetComponentOfParentFromName<UiText>(Transform, "statusText");
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        btnDebug?.OnClick.AddListener(OnClickDebug);
    }

    public override void OnRemoveListener()
    {
        btnDebug?.OnClick.RemoveListener(OnClickDebug);
        base.OnRemoveListener();
    }

    public void OnClickDebug() => App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupDebug);

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        Step(Time.DeltaTime, Time.TimeScale);
    }

    /// <summary>One frame of the overlay.</summary>
    public void Step(float deltaTime, float timeScale)
    {
        if (m_Fps.Step(deltaTime, timeScale, out float fps) && fpsText != null)
        {
            fpsText.Text = FpsSampler.Text(fps);
            fpsText.Color = FpsSampler.ColorOf(fps);
        }
        LockStepMgr? lockstep = App.LockStepMgr;
        string status = string.Format(CultureInfo.InvariantCulture, "Turn : {0}\nLag : {1}", lockstep?.LockStepTurnID ?? 0, lockstep?.GetActionRTT() ?? 0f);
        if (statusText != null && statusText.Text != status)
        {
            statusText.Text = status;
        }
    }
}
#endif
