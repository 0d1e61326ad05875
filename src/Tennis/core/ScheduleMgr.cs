using System.Collections.Generic;
using Engine;

/// <summary>The scheduler under "Main": advances every repeating timer once per frame.</summary>
public class ScheduleMgr : Component
{
    public List<ScheduleAction> m_Schedulers = new();

    public ScheduleAction AddScheduler(ScheduleAction action)
    {
        m_Schedulers.Add(action);
        Wake();
        return action;
    }

    public void RemoveScheduler(ScheduleAction action) => m_Schedulers.Remove(action);

    public override void Update()
    {
        // With no timer it has nothing to do until one is added.
        if (m_Schedulers.Count == 0)
        {
            Sleep();
            return;
        }
        Tick(Time.DeltaTime);
    }

    /// <summary>One pass with the given frame time, last added first, so removals inside callbacks are safe.</summary>
    public void Tick(float deltaTime)
    {
        int n = m_Schedulers.Count;
        for (int i = n - 1; i >= 0; i--)
        {
            if (i < m_Schedulers.Count)
            {
                m_Schedulers[i].Update(deltaTime);
            }
        }
    }
}
