/*
 * Checks that a manager component with nothing to do falls asleep within a few frames, and that
 * giving it work gets the work done one frame later. Make builds a case by name and returns the
 * component, an action that hands it work and a predicate that tells whether the work was done.
 * The theory runs idle frames, then the action, then a single frame, then the predicate, and that
 * order is what proves the wake. The last test contrasts a window that sleeps with one that stays
 * in the frame.
 */
using Engine;

namespace Tennis.Tests.core;

/// <summary>
/// The managers under "Main" leave the frame's updates while they have nothing to do; whatever gives one work wakes
/// it, and the work is done in the next frame as before. A missed wake would be a feature that silently stops.
/// </summary>
public sealed class IdleManagerTests
{
    /// <summary>
    /// Answers true to NeedUpdate and counts its updates, so a check for exactly one tells a prompt
    /// start from a late or doubled one.
    /// </summary>
    private sealed class CountedStep : FteStep
    {
        public int Updates;

        public override bool NeedUpdate() => true;

        public override void OnExec()
        {
        }

        public override void OnUpdate(float deltaTime) => Updates++;
    }

    /// <summary>
    /// Returning false from Update ends the task: the case that uses it expects one poll and an
    /// in-progress count of zero after the same frame.
    /// </summary>
    private sealed class PolledTask : BundleKit.LoadTask
    {
        public int Polls;

        public PolledTask()
            : base("bundle", "asset")
        {
        }

        public override bool Update()
        {
            Polls++;
            return false;
        }
    }

    /// <summary>
    /// Has no refresh of its own, so it can sleep; Shows counts each OnShow call.
    /// </summary>
    private sealed class PlainWindow : UIBaseWindow
    {
        public int Shows;

        public override void OnShow() => Shows++;
    }

    /// <summary>The manager on an object of its own, what gives it work, and whether that work was done.</summary>
    private static (Component Manager, Action GiveWork, Func<bool> Done) Make(string name, GameObject obj)
    {
        switch (name)
        {
            case "scheduler: a timer added":
            {
                var mgr = obj.AddComponent<ScheduleMgr>();
                int fired = 0;
                // Comparing with 1 rejects a missed timer as well as one that fires twice in the
                // frame.
                return (mgr, () => mgr.AddScheduler(new ScheduleAction(1f, () => fired++, 0f)), () => fired == 1);
            }
            case "task runner: an action queued on the frame's thread":
            case "task runner: an action queued on another thread":
            {
                var mgr = obj.AddComponent<TaskMgr>();
                bool ran = false;
                // Both task-runner cases share this block, and the ending of the name picks the
                // thread that queues.
                bool other = name.EndsWith("another thread", StringComparison.Ordinal);
                return (mgr, () =>
                {
                    if (other)
                    {
                        var thread = new Thread(() => mgr.AddMainThreadTasks(() => ran = true));
                        thread.Start();
                        // Join returns after the action is queued, so the single frame that
                        // follows cannot run ahead of it.
                        thread.Join();
                    }
                    else
                    {
                        mgr.AddMainThreadTasks(() => ran = true);
                    }
                }, () => ran);
            }
            case "player: a chest starts unlocking":
            {
                var mgr = obj.AddComponent<PlayerManager>();
                var notes = new List<uint>();
                mgr.Services.Notify = (id, _) => notes.Add(id);
                BoxManager rack = mgr.BoxMan!;
                // The chest ends 90 seconds from now, so CountDown is still above zero when
                // checked. Its Bid of 5 is the value later assigned to ProgressBoxId, which is
                // what gives the manager work.
                rack.BoxList[0].BoxServer = new Box { Bid = 5, ConfigId = 1, Status = 1, OpenEndTime = (uint)Utils.TotalSeconds() + 90 };
                return (mgr, () => rack.ProgressBoxId = 5, () => notes.SequenceEqual(new[] { MsgId.MSG_BOX_PROGRESS }) && rack.BoxList[0].CountDown > 0);
            }
            case "tutorial: started":
            {
                var mgr = obj.AddComponent<FteMgr>();
                var step = new CountedStep();
                // The step is current before the idle frames run, so they also show that a step
                // alone does not keep the manager awake before StartFte.
                mgr.m_CurrentStep = step;
                return (mgr, mgr.StartFte, () => step.Updates == 1);
            }
            case "bundles: a load queued":
            {
                var mgr = obj.AddComponent<BundleKit.BundleMgr>();
                var task = new PolledTask();
                return (mgr, () => mgr.LoadAssetAsync(task), () => task.Polls == 1 && BundleKit.BundleMgr.InProgressTaskCount == 0);
            }
            case "session: logged out again":
            {
                var mgr = obj.AddComponent<GameMgr>();
                // The action sets NotLogin, so finding WaitForLoginResponse afterwards proves that
                // the new frame moved the state on.
                return (mgr, () => mgr.m_GameState = EGameState.NotLogin, () => mgr.m_GameState == EGameState.WaitForLoginResponse);
            }
            case "window: hidden, then shown by its object alone":
            {
                var window = obj.AddComponent<PlainWindow>();
                return (window, () =>
                {
                    window.SetObjectActive(false);
                    // Activating the object goes round the window's own method. The expected total
                    // of 2 is the first show plus this one.
                    obj.SetActive(true);
                }, () => window.Shows == 2);
            }
            default:
                // A misspelt case name fails here instead of passing without a check.
                throw new ArgumentException(name);
        }
    }

    [Theory]
    [InlineData("scheduler: a timer added")]
    [InlineData("task runner: an action queued on the frame's thread")]
    [InlineData("task runner: an action queued on another thread")]
    [InlineData("player: a chest starts unlocking")]
    [InlineData("tutorial: started")]
    [InlineData("bundles: a load queued")]
    [InlineData("session: logged out again")]
    [InlineData("window: hidden, then shown by its object alone")]
    public void An_idle_manager_sleeps_and_does_the_work_it_is_given_in_the_next_frame(string name)
    {
        using var game = new TestGame();
        var (manager, giveWork, done) = Make(name, new GameObject("Main"));
        // Start-up work gets three frames to finish before sleep is judged.
        game.Host.RunFrames(3);
        Assert.True(manager.IsAsleep, name + ": idle but awake");
        // Sleeping is kept apart from being disabled: the component must still be enabled.
        Assert.True(manager.Enabled);

        giveWork();
        // Exactly one frame is run, so a manager that wakes a frame late fails.
        game.Host.RunFrames(1);
        Assert.True(done(), name + ": the work was not done");
    }

    [Fact]
    public void A_window_with_a_refresh_of_its_own_stays_in_the_frame()
    {
        using var game = new TestGame();
        var box = new GameObject("box").AddComponent<UIMessageBox>();
        var title = new GameObject("title").AddComponent<UICommonTitle>();
        game.Host.RunFrames(3);
        // The message box fits its layout once and then sleeps; the title refreshes every frame.
        Assert.True(box.IsAsleep);
        Assert.False(title.IsAsleep);
    }
}
