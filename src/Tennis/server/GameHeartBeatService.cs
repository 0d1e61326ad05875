using Engine;
using Engine.Net.PomeloClient;

/// <summary>The heartbeat of a match: ticked by the main thread's scheduler instead of a timer thread.</summary>
public class GameHeartBeatService : HeartBeatService
{
    private readonly ScheduleMgr _scheduler;
    private readonly TaskMgr _tasks;
    private readonly object _actionLock = new();

    /// <summary>The repeating scheduler action of the running heartbeat; null before start.</summary>
    public ScheduleAction? scheduleAction;

    public GameHeartBeatService(ScheduleMgr scheduler, TaskMgr tasks, IClock? clock = null)
        : base(clock)
    {
        _scheduler = scheduler;
        _tasks = tasks;
    }

    public override void resetTimeout() => base.resetTimeout();

    public override void start()
    {
        if (Interval < 1000)
        {
            return;
        }
        var action = new ScheduleAction(Interval / 1000, sendHeartBeat, 0f);
        lock (_actionLock)
        {
            scheduleAction = action;
        }
        OnMainThread(() => _scheduler.AddScheduler(action));
        resetTimeout();
    }

    public override void stop()
    {
        ScheduleAction? action;
        lock (_actionLock)
        {
            action = scheduleAction;
        }
        if (action != null)
        {
            OnMainThread(() => _scheduler.RemoveScheduler(action));
        }
    }

    /// <summary>One tick: a heartbeat package, or a disconnect after more than two silent intervals.</summary>
    public void sendHeartBeat() => Tick();

    // The scheduler is main-thread only; the client starts and stops services on its own threads too.
    private void OnMainThread(Action action)
    {
        if (EngineEnv.IsMainThread)
        {
            action();
        }
        else
        {
            _tasks.AddMainThreadTasks(action);
        }
    }
}
