/*
 * Adds up frame time in m_Timer and calls Callback when a threshold is passed, subtracting that
 * threshold afterwards so the surplus counts towards the next fire.
 */
using System;

/// <summary>A repeating timer: one delayed fire, then one fire per interval, in single-precision seconds.</summary>
public class ScheduleAction
{
    public float Interval;
    public Action Callback;
    public bool m_IsRunning = true;
    public float m_DelayTime;
    public float m_Timer;
    public bool m_Delayed;

    public ScheduleAction(float interval, Action callback, float delayTime)
    {
        Interval = interval;
        Callback = callback ?? throw new ArgumentNullException(nameof(callback));
        m_DelayTime = delayTime;
    }

    public void Pause() => m_IsRunning = false;

    public void Resume() => m_IsRunning = true;

    public void Update(float deltaTime)
    {
        if (!m_IsRunning)
        {
            return;
        }
        m_Timer += deltaTime;
        // The comparison is strict: with a delay of 0.5 and steps of 0.25, the third step (0.75)
        // fires and leaves 0.25.
        if (!m_Delayed && m_Timer > m_DelayTime)
        {
            // Set before the call, so a throwing callback does not repeat the delayed fire.
            m_Delayed = true;
            Callback();
            m_Timer -= m_DelayTime;
        }
        if (m_Timer > Interval)
        {
            Callback();
            m_Timer -= Interval;
        }
    }
}
