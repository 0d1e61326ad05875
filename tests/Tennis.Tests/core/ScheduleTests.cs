/*
 * Pins down when scheduled actions fire, in frames and in seconds. The tests work at three levels:
 * a ScheduleAction updated directly, a ScheduleMgr ticked by hand, and the manager as a component
 * driven by an engine host with a manual clock. Fixed time steps make the expected frames exact,
 * including the effects of float rounding.
 */
using Engine;

namespace Tennis.Tests.core;

public sealed class ScheduleTests
{
    /// <summary>
    /// Returns the numbers of the frames in which the action fired, counted from 1.
    /// </summary>
    private static List<int> FireFrames(float interval, float delay, int frames, float dt = 1f / 30f)
    {
        var fires = new List<int>();
        // Declared outside the loop because the callback captures this variable and must read the
        // frame being ticked.
        int frame = 0;
        var action = new ScheduleAction(interval, () => fires.Add(frame), delay);
        var mgr = new ScheduleMgr();
        mgr.AddScheduler(action);
        for (frame = 1; frame <= frames; frame++)
        {
            mgr.Tick(dt);
        }
        return fires;
    }

    /// <summary>
    /// In the last case the fires after frame 16 are 15 frames apart, not 16, because the time
    /// beyond 0.5 s is carried over instead of being thrown away.
    /// </summary>
    public static TheoryData<float, float, int, int[]> Cases => new()
    {
        // Delay 0: the delayed fire comes at once; then one fire whenever more than 1 s has built up.
        { 1f, 0f, 95, new[] { 1, 30, 60, 90 } },
        // Fires once, in the first update after more than 2 s.
        { 10000f, 2f, 200, new[] { 61 } },
        // A delay longer than the interval never fires the delayed call.
        { 0.5f, 2f, 50, new[] { 16, 31, 46 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fires_at_the_expected_frames_at_one_thirtieth(float interval, float delay, int frames, int[] expected)
    {
        Assert.Equal(expected, FireFrames(interval, delay, frames));
    }

    [Fact]
    public void A_paused_action_keeps_its_timer_and_resumes_from_it()
    {
        int fires = 0;
        // The delay of 5 s keeps the delayed fire out of the test. The 10 s update while paused
        // adds nothing, so the timer goes from 0.6 to 1.2 after the resume and passes the interval
        // once.
        var a = new ScheduleAction(1f, () => fires++, 5f);
        a.Update(0.6f);
        a.Pause();
        a.Update(10f);
        Assert.Equal(0.6f, a.m_Timer);
        Assert.Equal(0, fires);
        a.Resume();
        a.Update(0.6f);
        Assert.Equal(1, fires);
    }

    [Fact]
    public void A_long_frame_fires_once_and_works_the_surplus_off_one_interval_per_frame()
    {
        int fires = 0;
        var a = new ScheduleAction(1f, () => fires++, 0f);
        // The interval fire leaves 2.5 s on the timer; the two empty updates that follow take it
        // to 1.5 and then 0.5.
        a.Update(3.5f);
        Assert.Equal(2, fires); // the delayed fire plus one interval fire
        a.Update(0f);
        Assert.Equal(3, fires);
        a.Update(0f);
        Assert.Equal(4, fires);
        a.Update(0f);
        Assert.Equal(4, fires); // 0.5 s left, below the interval
        Assert.Equal(0.5f, a.m_Timer);
    }

    [Fact]
    public void Removal_inside_a_callback_is_safe_and_new_actions_wait_a_frame()
    {
        var mgr = new ScheduleMgr();
        var calls = new List<string>();
        // Declared before it is assigned because the callback refers to the action itself.
        ScheduleAction? self = null;
        ScheduleAction other = new(100f, () => calls.Add("other"), 0f);
        self = new ScheduleAction(100f, () =>
        {
            calls.Add("self");
            mgr.RemoveScheduler(self!);
            mgr.AddScheduler(new ScheduleAction(100f, () => calls.Add("new"), 0f));
        }, 0f);
        mgr.AddScheduler(other);
        mgr.AddScheduler(self);
        mgr.Tick(0.1f);
        // The action added last runs first. Removing it during the tick must neither skip "other"
        // nor run it twice, and the 100 s interval keeps repeat fires out of the list.
        Assert.Equal(new[] { "self", "other" }, calls);
        mgr.Tick(0.1f);
        Assert.Equal(new[] { "self", "other", "new" }, calls);
    }

    [Fact]
    public void The_scheduler_component_uses_the_scaled_frame_time()
    {
        var host = new EngineHost(new ManualClock(0.25));
        var mgr = new GameObject("SchedulerMgr").AddComponent<ScheduleMgr>();
        int fires = 0;
        mgr.AddScheduler(new ScheduleAction(10000f, () => fires++, 0.6f));
        // Two frames of 0.25 s make 0.5 s, short of the 0.6 s delay; the third reaches 0.75 s.
        host.RunFrames(2);
        Assert.Equal(0, fires);
        host.RunFrames(1);
        Assert.Equal(1, fires);
    }
}
