/*
 * Runs an EngineHost frame by frame and compares the order in which Worker components log their
 * updates and late updates. Frame prepares the host, the workers and a shared log, and the tests
 * then sleep, wake or destroy workers, often from a hook in the middle of a pass. The expected
 * logs hold the rule: workers run in the order they were added, the update pass comes before the
 * late pass, and a worker woken after its turn waits for the next pass.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Components that leave the frame's updates while idle and join them again at their own place.</summary>
public sealed class FrameSleepTests
{
    /// <summary>Logs its updates into a shared list and runs what a case asks of it in its update.</summary>
    private sealed class Worker : Component
    {
        /// <summary>
        /// Null until Frame sets it, which must happen before the first frame because both hooks
        /// write to it.
        /// </summary>
        public List<string> Log = null!;
        public Action<Worker>? OnUpdate;
        public Action<Worker>? OnLate;

        public override void Update()
        {
            Log.Add(GameObject.Name);
            OnUpdate?.Invoke(this);
        }

        public override void LateUpdate()
        {
            Log.Add(GameObject.Name + ".late");
            OnLate?.Invoke(this);
        }

        public void GoToSleep() => Sleep();
    }

    /// <summary>
    /// The host is created first because new GameObject is given none. One frame is run and its log
    /// dropped, so a test starts with workers that have already been through a full frame.
    /// </summary>
    private static (EngineHost Host, List<string> Log, Worker[] Workers) Frame(int count)
    {
        var host = new EngineHost(new ManualClock());
        var log = new List<string>();
        var workers = new Worker[count];
        for (int i = 0; i < count; i++)
        {
            // The index gives the name: 0 is "a", 3 is "d". Log order can therefore be read as
            // order of adding.
            workers[i] = new GameObject(((char)('a' + i)).ToString()).AddComponent<Worker>();
            workers[i].Log = log;
        }
        host.RunFrames(1);
        log.Clear();
        return (host, log, workers);
    }

    [Fact]
    public void A_sleeping_component_gets_no_hook_and_comes_back_at_its_own_place()
    {
        var (host, log, w) = Frame(4);
        w[1].GoToSleep();
        w[2].GoToSleep();
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "d", "a.late", "d.late" }, log);
        // Sleeping is kept apart from Enabled: a sleeping worker still counts as enabled.
        Assert.True(w[1].IsAsleep && w[1].Enabled);

        log.Clear();
        // Woken in the other order: the frame's order is still the order they were added in.
        w[2].Wake();
        w[1].Wake();
        // Waking a worker that is already awake must change nothing. If it joined twice, "b" would
        // be logged twice below.
        w[1].Wake();
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "b", "c", "d", "a.late", "b.late", "c.late", "d.late" }, log);
    }

    public static TheoryData<string, int, int, string[]> WakesAndSleepsInAPass => new()
    {
        // (case, the worker that acts in its update, the one it acts on, this frame's log)
        { "woken by one before it: runs in this frame", 0, 2, new[] { "a", "b", "c", "d", "a.late", "b.late", "c.late", "d.late" } },
        { "woken by one after it: its turn is over, so late update only", 3, 1, new[] { "a", "c", "d", "a.late", "b.late", "c.late", "d.late" } },
        { "sleeps in its own update: the rest still run", 1, 1, new[] { "a", "b", "c", "d", "a.late", "c.late", "d.late" } },
        { "put to sleep by one before it: skipped from then on", 0, 2, new[] { "a", "b", "d", "a.late", "b.late", "d.late" } },
    };

    [Theory]
    [MemberData(nameof(WakesAndSleepsInAPass))]
    public void A_wake_or_sleep_in_the_middle_of_a_pass_keeps_the_pass_in_order(string name, int actor, int target, string[] expected)
    {
        var (host, log, w) = Frame(4);
        // The case name decides the action, so a new wake case must begin with "woken"; any other
        // name is run as a sleep.
        bool wake = name.StartsWith("woken");
        if (wake)
        {
            // Sleeps before the frame starts, so the target is out of both passes until the actor
            // wakes it.
            w[target].GoToSleep();
        }
        // The hook runs after the actor has logged its own name. That is why the worker that puts
        // itself to sleep still shows "b" but no "b.late".
        w[actor].OnUpdate = _ =>
        {
            if (wake)
            {
                w[target].Wake();
            }
            else
            {
                w[target].GoToSleep();
            }
        };
        host.RunFrames(1);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_sleep_in_a_late_update_leaves_both_lists_and_a_wake_in_one_joins_both()
    {
        var (host, log, w) = Frame(3);
        // "a" sleeps after logging its late update, so the first frame's log is still complete.
        w[0].OnLate = self => self.GoToSleep();
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "b", "c", "a.late", "b.late", "c.late" }, log);

        log.Clear();
        // "c" wakes "a" when the turn of "a" in the update pass is over, so the frame logs
        // "a.late" without "a", and at the front of the late pass.
        w[2].OnUpdate = _ => w[0].Wake();
        // Without this "a" would go back to sleep in the late pass it has just rejoined.
        w[0].OnLate = null;
        host.RunFrames(1);
        Assert.Equal(new[] { "b", "c", "a.late", "b.late", "c.late" }, log);
    }

    [Fact]
    public void A_count_of_the_components_in_a_pass_sweeps_the_destroyed_without_losing_the_pass_place()
    {
        var (host, log, w) = Frame(4);
        // "a" has already run when "c" destroys it and asks for the count. Sweeping "a" moves the
        // later workers down one place, so a pass that kept its old index would step over "d".
        w[2].OnUpdate = _ =>
        {
            GameObject.DestroyImmediate(w[0].GameObject);
            Assert.Equal(3, host.ComponentCount);
        };
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "b", "c", "d", "b.late", "c.late", "d.late" }, log);
    }

    [Fact]
    public void A_wake_from_another_thread_joins_before_the_next_frame_updates()
    {
        var (host, log, w) = Frame(2);
        w[0].GoToSleep();
        var thread = new Thread(() => w[0].WakeSoon());
        thread.Start();
        thread.Join();
        // The other thread has finished, yet the worker still sleeps: WakeSoon only leaves a
        // request, which RunFrames carries out.
        Assert.True(w[0].IsAsleep);
        host.RunFrames(1);
        Assert.False(w[0].IsAsleep);
        Assert.Equal(new[] { "a", "b", "a.late", "b.late" }, log);
    }

    [Fact]
    public void A_wake_from_another_thread_asked_while_still_awake_is_kept_for_a_sleep_that_follows()
    {
        // The frame's thread looked at its work and found none; another thread gives it work and wakes it, still
        // awake; then the frame's thread sleeps on its stale look. The next frame must run it.
        var (host, log, w) = Frame(2);
        w[0].OnUpdate = self =>
        {
            var thread = new Thread(() => self.WakeSoon());
            thread.Start();
            thread.Join();
            self.GoToSleep();
            // Cleared so that the second frame does not put the worker to sleep again, which would
            // fail the check that it is awake.
            self.OnUpdate = null;
        };
        host.RunFrames(1);
        // The early request does not cancel the sleep in this frame; it takes effect at the start
        // of the next one.
        Assert.True(w[0].IsAsleep);

        log.Clear();
        host.RunFrames(1);
        Assert.False(w[0].IsAsleep);
        Assert.Equal(new[] { "a", "b", "a.late", "b.late" }, log);
    }

    [Fact]
    public void A_component_of_an_earlier_host_joins_no_later_frame()
    {
        var (_, log, w) = Frame(1);
        w[0].GoToSleep();
        // The worker was added under the first host. Waking it while a newer host exists must not
        // put it into the newer host's passes, so the log stays empty.
        var next = new EngineHost(new ManualClock());
        w[0].Wake();
        next.RunFrames(1);
        Assert.Empty(log);
    }
}
