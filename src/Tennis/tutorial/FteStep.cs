/*
 * Runs tutorial steps that advance by events: a basic step, and a step that plays its child steps
 * in rounds. A step is started with OnActive, which refills the live counts and registers on the
 * bus, and then OnExec, as the loop does for its children. Bus events enter through OnEvent, are
 * counted per map and lead to OnTrigger or OnContinue. OnContinue unregisters the step and posts
 * FteContinue, which the loop takes as the cue for its next child.
 */
using EventKit;

namespace Tennis;

/// <summary>
/// One step of the tutorial script. It waits for event-bus events: a trigger event lets it react without
/// finishing, a continue event finishes it. Each event is counted down from its template count at every
/// activation and fires on reaching zero, then on every later occurrence.
/// </summary>
public class FteStep : IEventListener
{
    /// <summary>
    /// The Add methods fill the templates, while counting spends the live copies, so a step that
    /// runs again in a later round starts from full counts.
    /// </summary>
    public readonly Dictionary<EventId, uint> m_TriggerEventsTemplate = new();
    public readonly Dictionary<EventId, uint> m_ContinueEventsTemplate = new();
    public readonly Dictionary<EventId, uint> m_TriggerEvents = new();
    public readonly Dictionary<EventId, uint> m_ContinueEvents = new();
    public bool bNeedUpdate;

    public virtual bool NeedUpdate() => bNeedUpdate;

    public virtual bool NeedLoop() => false;

    public virtual void OnActive()
    {
        m_TriggerEvents.Clear();
        foreach (KeyValuePair<EventId, uint> e in m_TriggerEventsTemplate)
        {
            m_TriggerEvents[e.Key] = e.Value;
        }
        m_ContinueEvents.Clear();
        foreach (KeyValuePair<EventId, uint> e in m_ContinueEventsTemplate)
        {
            m_ContinueEvents[e.Key] = e.Value;
        }
        EventMgr? bus = App.EventMgr;
        foreach (EventId id in m_TriggerEvents.Keys)
        {
            bus?.Register(id, this);
        }
        foreach (EventId id in m_ContinueEvents.Keys)
        {
            bus?.Register(id, this);
        }
    }

    /// <summary>
    /// Goes by the keys of the live maps: counting changes values but removes no key, so they still
    /// name the events OnActive registered.
    /// </summary>
    public virtual void OnDeactive()
    {
        EventMgr? bus = App.EventMgr;
        foreach (EventId id in m_TriggerEvents.Keys)
        {
            bus?.Remove(id, this);
        }
        foreach (EventId id in m_ContinueEvents.Keys)
        {
            bus?.Remove(id, this);
        }
    }

    public virtual void OnExec()
    {
        // With no continue event to wait for, the step finishes at once. A step ended another way,
        // such as by frame time, must override this without calling the base.
        if (m_ContinueEvents.Count == 0)
        {
            OnContinue();
        }
    }

    public virtual void OnUpdate(float deltaTime)
    {
    }

    public virtual void OnContinue()
    {
        // Unregisters before posting, so this step has stopped listening when FteContinue goes out
        // and the next step may start.
        OnDeactive();
        App.EventMgr?.Post(EventId.FteContinue);
    }

    public virtual void OnEvent(EventId eventId, object? param)
    {
        CheckTriggerEvents(eventId, param);
        CheckContinueEvents(eventId, param);
    }

    public virtual void OnTrigger(EventId eventId)
    {
    }

    public virtual void OnTriggerCallback(EventId eventId, object? param) => OnTrigger(eventId);

    public virtual void OnContinueCallback(EventId eventId, object? param) => OnContinue();

    /// <summary>Counts the event down (never below zero); at zero the callback runs, so every later occurrence fires too.</summary>
    public virtual void CheckEventsOr(Dictionary<EventId, uint> eventsMap, EventId eventId, object? param, Action<EventId, object?> processCallback)
    {
        if (!eventsMap.TryGetValue(eventId, out uint count))
        {
            return;
        }
        // The test keeps the unsigned count from wrapping below zero. With a count of 2, the first
        // event stores 1 and the second stores 0 and runs the callback; a template count of 0
        // fires on the first event, just as 1 does.
        if (count > 0)
        {
            count--;
            eventsMap[eventId] = count;
        }
        if (count == 0)
        {
            processCallback(eventId, param);
        }
    }

    public virtual void CheckTriggerEvents(EventId eventId, object? param) => CheckEventsOr(m_TriggerEvents, eventId, param, OnTriggerCallback);

    public virtual void CheckContinueEvents(EventId eventId, object? param) => CheckEventsOr(m_ContinueEvents, eventId, param, OnContinueCallback);

    /// <summary>
    /// A repeated add replaces the count instead of throwing, so a step may add its event at each
    /// activation. It takes effect at the next OnActive.
    /// </summary>
    public void AddTriggerEvent(EventId evtId, uint count) => m_TriggerEventsTemplate[evtId] = count;

    public void AddContinueEvent(EventId evtId, uint count) => m_ContinueEventsTemplate[evtId] = count;

    /// <summary>The practice match the steps drive; the tutorial runs on no other match.</summary>
    protected static PracticeMatch? Practice => Match.Current as PracticeMatch;
}

/// <summary>Repeats its children, round after round, until one of them breaks the loop.</summary>
public class FteLoopStep : FteStep
{
    public readonly List<FteStep> m_ChildrenSteps;
    public readonly Queue<FteStep> m_Steps = new();
    public FteStep? m_CurrentStep;
    public bool m_bLoopDone;

    public FteLoopStep(List<FteStep> childrenSteps) => m_ChildrenSteps = childrenSteps;

    public override bool NeedUpdate() => m_CurrentStep != null && m_CurrentStep.NeedUpdate();

    public override bool NeedLoop() => !m_bLoopDone;

    public override void OnActive()
    {
        base.OnActive();
        EventMgr? bus = App.EventMgr;
        bus?.Register(EventId.FteLoop, this);
        bus?.Register(EventId.FteBreak, this);
        bus?.Register(EventId.FteContinue, this);
    }

    /// <summary>
    /// Leaves out the base call, which would finish a loop without continue events before any child
    /// had run.
    /// </summary>
    public override void OnExec() => ReloadSteps();

    public override void OnUpdate(float deltaTime)
    {
        if (m_CurrentStep != null && m_CurrentStep.NeedUpdate())
        {
            m_CurrentStep.OnUpdate(deltaTime);
        }
    }

    public override void OnEvent(EventId eventId, object? param)
    {
        if (App.FteMgr is not { Executing: true })
        {
            return;
        }
        CheckTriggerEvents(eventId, param);
        CheckContinueEvents(eventId, param);
        if (eventId == EventId.FteBreak)
        {
            OnBreak();
            return;
        }
        if (eventId == EventId.FteLoop)
        {
            OnLoop();
            return;
        }
        if (eventId == EventId.FteContinue && !m_bLoopDone)
        {
            // A child has finished. With children A, B and C, a reload starts A and leaves 2
            // queued, the next two events start B and C, and the one after finds the queue empty
            // and begins a new round.
            if (m_Steps.Count == 0)
            {
                ReloadSteps();
            }
            else
            {
                m_CurrentStep = m_Steps.Dequeue();
                m_CurrentStep.OnActive();
                m_CurrentStep.OnExec();
            }
        }
    }

    public override void OnContinue()
    {
        EventMgr? bus = App.EventMgr;
        // These go before the base call, whose own FteContinue would otherwise look like a child
        // finishing.
        bus?.Remove(EventId.FteLoop, this);
        bus?.Remove(EventId.FteBreak, this);
        bus?.Remove(EventId.FteContinue, this);
        base.OnContinue();
    }

    public virtual void OnLoop() => ReloadSteps();

    /// <summary>Ends the current child (the next child it starts is left behind unfinished), then the loop itself.</summary>
    public virtual void OnBreak()
    {
        m_CurrentStep?.OnContinue();
        m_bLoopDone = true;
        OnContinue();
    }

    public void ReloadSteps()
    {
        // Drops what is left of the round, so an FteLoop event midway restarts at the first child.
        // The list needs at least one child, since Dequeue throws on an empty queue.
        m_Steps.Clear();
        foreach (FteStep child in m_ChildrenSteps)
        {
            m_Steps.Enqueue(child);
        }
        m_CurrentStep = m_Steps.Dequeue();
        m_CurrentStep.OnActive();
        m_CurrentStep.OnExec();
    }
}
