/*
 * Covers the coroutine layer of TaskMgr and Task and the queue that brings work to the main
 * thread. Some tests step a wrapped routine by hand with MoveNext to see the yielded values; the
 * others start it through a TaskMgr and run host frames. Together they fix how nested routines,
 * results, errors and callbacks follow one another: a clean end leads to the callback, while an
 * error stops all the routines around it. The queue tests cover order, a throwing action and many
 * producer threads.
 */
using System.Collections;
using Engine;

namespace Tennis.Tests.core;

public sealed class TaskTests
{
    /// <summary>
    /// The manual clock moves 1/30 s per frame, so time in these tests depends on the frames run
    /// and not on the machine.
    /// </summary>
    private static (EngineHost Host, TaskMgr Mgr) NewRunner()
    {
        var host = new EngineHost(new ManualClock(1.0 / 30.0));
        var main = new GameObject("Main");
        return (host, new GameObject("TaskMgr").AddComponent<TaskMgr>());
    }

    /// <summary>
    /// A routine that yields the given values one by one and then ends.
    /// </summary>
    private static IEnumerator Yield(params object?[] values)
    {
        foreach (object? v in values)
        {
            yield return v;
        }
    }

    private static CorResult Result(params object[] values)
    {
        var r = new CorResult();
        r.data.AddRange(values);
        return r;
    }

    [Fact]
    public void Three_levels_run_innermost_first_and_results_merge_upward()
    {
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner1");
            yield return null;
            trace.Add("inner2");
        }
        IEnumerator Middle()
        {
            trace.Add("middle1");
            yield return Inner();
            trace.Add("middle2");
        }
        IEnumerator Outer()
        {
            trace.Add("outer1");
            yield return Middle();
            trace.Add("outer2");
            yield return Result("a");
            yield return Result("b");
        }
        // Recursion steps into a yielded routine itself, so plain MoveNext calls run all three
        // levels without a host.
        IEnumerator wrapped = Task.Recursion(Outer());
        object? last = null;
        while (wrapped.MoveNext())
        {
            last = wrapped.Current;
        }
        Assert.Equal(new[] { "outer1", "middle1", "inner1", "inner2", "middle2", "outer2" }, trace);
        var final = Assert.IsType<CorResult>(last);
        // Both results of Outer end up in one CorResult, the later "b" ahead of the earlier "a".
        Assert.Equal(new object?[] { "b", "a" }, final.Data);
    }

    [Fact]
    public void A_routine_without_results_ends_with_nothing_after_one_extra_frame()
    {
        var (host, mgr) = NewRunner();
        IEnumerator wrapped = Task.Recursion(Yield(null, null));
        var values = new List<object?>();
        while (wrapped.MoveNext())
        {
            values.Add(wrapped.Current);
        }
        // Two nulls come from the routine; the third is the extra frame at the end, and no result
        // object follows.
        Assert.Equal(new object?[] { null, null, null }, values);
    }

    [Fact]
    public void A_throw_in_a_nested_second_step_is_logged_once_and_stops_the_chain()
    {
        using var log = new LogCapture();
        var (host, mgr) = NewRunner();
        bool outerContinued = false;
        bool callbackRan = false;
        IEnumerator Nested()
        {
            // Suspends once before the throw, so the error arises in a resumed step and not while
            // the routine is being started.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        IEnumerator Outer()
        {
            yield return Nested();
            outerContinued = true;
        }
        mgr.Exec(Outer(), () => callbackRan = true);
        host.RunFrames(10);
        // Neither the code after the nested yield nor the callback may run, as both count on a
        // nested routine that ended well.
        Assert.False(outerContinued);
        Assert.False(callbackRan);
        Assert.Single(log.Of(LogType.Exception));
        // Levels: Outer's wrapper, Append's wrapper and the outermost wrapper each report the error once.
        var errors = log.Of(LogType.Error).ToList();
        // A thrown exception is reported with code -1, whereas a yielded CorError brings its own
        // code.
        Assert.Equal("error in task routine : -1", errors[0]);
        Assert.Equal("Exception occurs!", errors[1]);
        // The error lines come in pairs, so half of them must be the routine message, however many
        // wrappers report.
        Assert.Equal(errors.Count / 2, errors.Count(e => e == "error in task routine : -1"));
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void A_yielded_error_stops_the_chain_and_is_the_final_value()
    {
        using var log = new LogCapture();
        var err = new CorError(7, "no bundle");
        bool after = false;
        IEnumerator Failing()
        {
            yield return err;
            after = true;
        }
        IEnumerator wrapped = Task.Recursion(Failing());
        object? last = null;
        while (wrapped.MoveNext())
        {
            last = wrapped.Current;
        }
        Assert.False(after);
        // The very object that was yielded comes out last, so a caller can read its code and
        // message.
        Assert.Same(err, last);
        Assert.Equal(new[] { "error in task routine : 7", "no bundle" }, log.Of(LogType.Error));
    }

    [Fact]
    public void Append_runs_the_callback_after_a_clean_end()
    {
        var (host, mgr) = NewRunner();
        var trace = new List<string>();
        IEnumerator Work()
        {
            trace.Add("work");
            yield return null;
            trace.Add("work-end");
        }
        mgr.Exec(Work(), () => trace.Add("callback"));
        host.RunFrames(5);
        // The callback waits for the whole routine, including the step after its yield.
        Assert.Equal(new[] { "work", "work-end", "callback" }, trace);
    }

    [Fact]
    public void Wait_ends_when_engine_time_reaches_the_end()
    {
        var (host, mgr) = NewRunner();
        // Stays -1 if the routine never resumes, which then fails the range check.
        int doneFrame = -1;
        IEnumerator Body()
        {
            yield return Task.Wait(0.1f);
            doneFrame = Time.FrameCount;
        }
        mgr.Exec(Body());
        host.RunFrames(10);
        // 0.1 s at 1/30 s frames: engine time passes 0.1 at frame 3 or 4 depending on float rounding.
        Assert.InRange(doneFrame, 3, 5);
    }

    [Fact]
    public void ClearAllTasks_stops_waiting_routines_and_drops_queued_actions()
    {
        var (host, mgr) = NewRunner();
        int steps = 0;
        bool actionRan = false;
        IEnumerator Waiting()
        {
            steps++;
            yield return new WaitForSeconds(0.5f);
            steps++;
            yield return Task.Wait(1f);
            steps++;
        }
        // Started in two ways, through Exec and StartRoutine, because clearing has to stop both.
        mgr.Exec(Waiting());
        mgr.StartRoutine(Waiting());
        mgr.AddMainThreadTasks(() => actionRan = true);
        mgr.ClearAllTasks();
        // At 1/30 s per frame, 90 frames make 3 s, twice the 1.5 s a routine would need to reach
        // its end. A survivor would therefore raise steps above 2, which is one first step from
        // each routine.
        host.RunFrames(90);
        Assert.Equal(2, steps);
        Assert.False(actionRan);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void The_main_thread_queue_drains_in_order_including_actions_queued_by_actions()
    {
        var (host, mgr) = NewRunner();
        var order = new List<int>();
        mgr.AddMainThreadTasks(() =>
        {
            order.Add(1);
            // Queued while the drain is running, so it lands behind 2 but still runs in the same
            // frame.
            mgr.AddMainThreadTasks(() => order.Add(3));
        });
        mgr.AddMainThreadTasks(() => order.Add(2));
        host.RunFrames(1);
        Assert.Equal(new[] { 1, 2, 3 }, order);
    }

    [Fact]
    public void A_throwing_action_ends_the_drain_and_the_rest_run_next_frame()
    {
        using var log = new LogCapture();
        var (host, mgr) = NewRunner();
        var order = new List<string>();
        mgr.AddMainThreadTasks(() => order.Add("a"));
        mgr.AddMainThreadTasks(() => throw new InvalidOperationException("x"));
        mgr.AddMainThreadTasks(() => order.Add("c"));
        host.RunFrames(1);
        Assert.Equal(new[] { "a" }, order);
        // The action that threw has left the queue and is not tried again; just "c" is pending.
        Assert.Equal(1, mgr.PendingMainThreadTasks);
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "c" }, order);
        Assert.Single(log.Of(LogType.Exception));
    }

    [Fact]
    public void Actions_from_many_threads_run_exactly_once()
    {
        var (host, mgr) = NewRunner();
        const int threads = 8, perThread = 2000;
        var seen = new int[threads * perThread];
        // Holds the workers back until all are started, so that they add to the queue at the same
        // time.
        using var go = new ManualResetEventSlim(false);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perThread; i++)
            {
                // Gives every action a slot of its own: thread 3, step 5 has id 6005. The variable
                // is declared inside the loop, so each closure keeps its own value.
                int id = t * perThread + i;
                // The increment takes no lock; it relies on the actions being run by the thread
                // that runs the frames.
                mgr.AddMainThreadTasks(() => seen[id]++);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        go.Set();
        // Drain while producers are still adding.
        for (int frame = 0; frame < 10_000 && workers.Any(w => w.IsAlive); frame++)
        {
            host.RunFrames(1);
        }
        workers.ForEach(w => w.Join());
        // Runs what was queued after the last frame of the loop; the workers are joined first, so
        // nothing can be added later.
        host.RunFrames(1);
        // A 0 would mean a lost action, a 2 one that ran twice.
        Assert.All(seen, count => Assert.Equal(1, count));
    }
}
