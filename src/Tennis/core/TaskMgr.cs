using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

/// <summary>The task runner under "Main": starts wrapped routines and drains actions queued for the main thread.</summary>
public class TaskMgr : Component
{
    private readonly List<Action> _mainThreadTasks = new();
    private readonly object _tasksLock = new();
    // Raised with every queued action and lowered, under the lock, when the drain finds the list empty, so a frame
    // with nothing queued takes no lock. An action the frame's look misses runs in the next frame's drain.
    private volatile bool _queued;

    /// <summary>Starts a wrapped routine; the handle tells when it has ended.</summary>
    public Routine Exec(IEnumerator cor) => StartRoutine(Task.Recursion(cor));

    public void Exec(Task task) => StartRoutine(Task.Recursion(task.Exec()));

    public void Exec(Task task, Action? callback) => StartRoutine(Task.Recursion(Task.Append(task.Exec(), callback)));

    public void Exec(IEnumerator cor, Action? callback) => StartRoutine(Task.Recursion(Task.Append(cor, callback)));

    /// <summary>Queues an action for the main thread's next drain; safe from any thread.</summary>
    public void AddMainThreadTasks(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_tasksLock)
        {
            _mainThreadTasks.Add(task);
            _queued = true;
        }
        // After the flag: a drain that found nothing and slept is woken for this one.
        WakeSoon();
    }

    /// <summary>Drops every queued action and stops every routine running on the task runner.</summary>
    public void ClearAllTasks()
    {
        lock (_tasksLock)
        {
            _mainThreadTasks.Clear();
        }
        StopAllRoutines();
    }

    /// <summary>Number of actions waiting for the main thread.</summary>
    public int PendingMainThreadTasks
    {
        get
        {
            lock (_tasksLock)
            {
                return _mainThreadTasks.Count;
            }
        }
    }

    public override void Update()
    {
        // Each action is taken out under the lock and run outside it, so actions may queue more
        // and producers never wait; a throw ends this frame's drain and leaves the rest queued.
        // With nothing queued it sleeps until the next queued action wakes it.
        if (!_queued)
        {
            Sleep();
            return;
        }
        while (true)
        {
            Action next;
            lock (_tasksLock)
            {
                if (_mainThreadTasks.Count == 0)
                {
                    _queued = false;
                    break;
                }
                next = _mainThreadTasks[0];
                _mainThreadTasks.RemoveAt(0);
            }
            next();
        }
        Sleep();
    }
}
