using Engine;
using EventKit;

namespace Tennis;

/// <summary>Waits a number of seconds of frame time.</summary>
public class FteDelayStep : FteStep
{
    public float m_Delay;
    public float m_Timer;
    public Action? m_Callback;

    public FteDelayStep(float delay, Action? callback = null)
    {
        m_Delay = delay;
        m_Callback = callback;
        bNeedUpdate = true;
    }

    public override void OnActive()
    {
        base.OnActive();
        m_Timer = 0f;
    }

    // Never finishes at once: only the frames end it.
    public override void OnExec()
    {
    }

    public override void OnUpdate(float deltaTime)
    {
        m_Timer += deltaTime;
        if (m_Timer >= m_Delay)
        {
            m_Callback?.Invoke();
            OnContinue();
        }
    }
}

/// <summary>Hides the practice editor panels, then continues at once.</summary>
public class FteInitializeSetupStep : FteStep
{
    public override void OnExec()
    {
        if (Match.Current is { } match)
        {
            match.IsShowEditor = false;
        }
        base.OnExec();
    }
}

/// <summary>Shows a text in the introduction window until it is tapped.</summary>
public class FteIntroductionStep : FteStep
{
    public bool m_ShowLogo;
    public string m_Introduction = "";

    public FteIntroductionStep(bool showLogo, string introduction)
    {
        m_ShowLogo = showLogo;
        m_Introduction = introduction;
    }

    public override void OnActive()
    {
        AddContinueEvent(EventId.FteIntroductionTranparentClick, 1);
        base.OnActive();
        App.UIWindowManager?.ShowWindow(EWindowID.EWindowFTEIntroduction,
            new UIFteIntroductionWindowOpenPara { showLogo = m_ShowLogo, desc = m_Introduction });
    }

    public override void OnContinue()
    {
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowFTEIntroduction);
        base.OnContinue();
    }
}

/// <summary>Switches the practice input and the on-screen controls on or off, then continues at once.</summary>
public class FteShowInputStep : FteStep
{
    public bool m_bVisible;

    public FteShowInputStep(bool visible) => m_bVisible = visible;

    public override void OnExec()
    {
        Practice?.EnableInput(m_bVisible);
        Match.Current?.SetInputUIVisible(m_bVisible);
        base.OnExec();
    }
}

/// <summary>Records a funnel step for a player still in the tutorial, then continues at once.</summary>
public class FteUserStepLogStep : FteStep
{
    public EUserStepType m_step = EUserStepType.USER_STEP_FTE_STEP0;

    public FteUserStepLogStep(EUserStepType step) => m_step = step;

    public override void OnExec()
    {
        if (App.PlayerMgr is { NeedFTE: true })
        {
            App.LogMan?.UserStepRecord(m_step, true);
        }
        base.OnExec();
    }
}
