/*
 * Describes the life cycle of states in two machines: LogicFSM, which takes a list of lock-step
 * inputs each turn, and FSM, which takes a single game turn action. Small test machines let the
 * test choose the next state, and recording states write their calls to a shared log, so the order
 * across states can be compared as one list. A turn has two halves: the action call may change the
 * state, and UpdateStates then replaces a finished state by the default one and updates the
 * current state. Initialize must come before the first turn, because it activates the default
 * state.
 */
namespace Tennis.Tests.core;

public class StateMachineTests
{
    private sealed class Recording : LogicState
    {
        private readonly string _name;
        private readonly List<string> _log;
        /// <summary>
        /// Answer to the machine's question whether to remain in this state; true suppresses the
        /// transition.
        /// </summary>
        public bool Stay;
        public bool FinishOnUpdate;
        /// <summary>
        /// Starts at -1 so that an activation with no inputs, which sets 0, differs from no
        /// activation.
        /// </summary>
        public int Inputs = -1;

        public Recording(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public override void OnDeactivate() => _log.Add(_name + ".deactivate");
        public override void Release()
        {
            // Written before the base call, so a deactivation brought about by that call is listed
            // after the release.
            _log.Add(_name + ".release");
            base.Release();
        }
        public override bool HandleLockStepAction(IReadOnlyList<ILockStepAction> actions) => Stay;
        public override void Update()
        {
            _log.Add(_name + ".update");
            if (FinishOnUpdate)
            {
                SetFinished(true);
            }
        }
        public override void Initialize(IReadOnlyList<ILockStepAction> actions)
        {
            Inputs = actions.Count;
            _log.Add(_name + ".init");
        }
    }

    private sealed class Machine : LogicFSM
    {
        public LogicState? Choice;

        /// <summary>
        /// The current state is asked first. If it stays, a pending next state is dropped;
        /// otherwise Choice becomes the next state and is entered at once with this turn's inputs.
        /// </summary>
        public override void DoLockStepAction(IReadOnlyList<ILockStepAction> actions)
        {
            if (CurrentState.HandleLockStepAction(actions))
            {
                NextState = null;
                return;
            }
            NextState = Choice;
            ProgressToNextState(actions);
        }
    }

    /// <summary>
    /// Both states write to the same log, and idle is the default. The machine is not yet
    /// initialized, so a test can look at the states before that.
    /// </summary>
    private static (Machine M, Recording Idle, Recording Play, List<string> Log) Build()
    {
        var log = new List<string>();
        var idle = new Recording("idle", log);
        var play = new Recording("play", log);
        var m = new Machine();
        m.States.Add(idle);
        m.States.Add(play);
        m.DefaultState = idle;
        return (m, idle, play, log);
    }

    /// <summary>
    /// Two entries, so that a state given the turn's inputs (2) differs from one activated with
    /// none (0).
    /// </summary>
    private static readonly List<ILockStepAction> TwoInputs = [new LockStepAction(), new LockStepAction()];

    [Fact]
    public void States_start_finished_and_initialize_activates_the_default_with_no_inputs()
    {
        var (m, idle, play, log) = Build();
        Assert.True(idle.IsFinished());
        m.Initialize("ignored");
        Assert.Same(idle, m.CurrentState);
        Assert.False(idle.IsFinished());
        Assert.True(play.IsFinished());
        Assert.Equal(0, idle.Inputs);
        // Play has no entry: Initialize touches the default state alone.
        Assert.Equal(["idle.init"], log);
    }

    [Fact]
    public void A_transition_releases_then_deactivates_and_the_new_state_sees_the_turn_inputs()
    {
        var (m, idle, play, log) = Build();
        m.Initialize(null);
        // Drops "idle.init", so that the expected list holds just the transition.
        log.Clear();
        m.Choice = play;
        m.DoLockStepAction(TwoInputs);
        m.UpdateStates();
        Assert.Same(play, m.CurrentState);
        Assert.Null(m.NextState);
        Assert.Equal(2, play.Inputs);
        Assert.True(idle.IsFinished());
        Assert.Equal(["idle.release", "idle.deactivate", "play.init", "play.update"], log);
    }

    [Fact]
    public void Staying_in_a_finished_state_still_falls_back_in_the_same_turn()
    {
        var (m, idle, play, log) = Build();
        m.Initialize(null);
        m.Choice = play;
        m.DoLockStepAction(TwoInputs);
        play.SetFinished(true);
        play.Stay = true;
        // Cleared after SetFinished, so the "play.deactivate" expected below is written by the
        // machine's later calls and not by the finishing itself.
        log.Clear();
        m.DoLockStepAction(TwoInputs);
        // The action call leaves the finished state in place because Stay is true; the fallback
        // happens in UpdateStates, which also updates idle in the same call.
        Assert.Same(play, m.CurrentState);
        m.UpdateStates();
        Assert.Same(idle, m.CurrentState);
        // A state that finished itself is deactivated without a release.
        Assert.Equal(["play.deactivate", "idle.init", "idle.update"], log);
    }

    [Fact]
    public void A_transition_to_the_current_state_reactivates_it()
    {
        var (m, idle, _, log) = Build();
        m.Initialize(null);
        log.Clear();
        // Choosing the running state is no shortcut: it goes through release, deactivation and a
        // new Initialize like any other target.
        m.Choice = idle;
        m.DoLockStepAction(TwoInputs);
        Assert.Equal(["idle.release", "idle.deactivate", "idle.init"], log);
        Assert.False(idle.IsFinished());
    }

    [Fact]
    public void The_default_state_finishing_itself_is_restarted()
    {
        var (m, idle, _, log) = Build();
        m.Initialize(null);
        idle.FinishOnUpdate = true;
        idle.Stay = true;
        // In this first turn idle is updated and finishes itself. In the second, the fallback
        // leads to the default, which is idle again, so it is deactivated, initialized and updated
        // anew.
        m.DoLockStepAction(TwoInputs);
        m.UpdateStates();
        log.Clear();
        m.DoLockStepAction(TwoInputs);
        m.UpdateStates();
        Assert.Equal(["idle.deactivate", "idle.init", "idle.update"], log);
    }

    [Fact]
    public void Reset_finishes_running_states_and_keeps_the_current_one()
    {
        var (m, idle, play, log) = Build();
        m.Initialize(null);
        log.Clear();
        m.Reset();
        Assert.True(idle.IsFinished());
        Assert.Same(idle, m.CurrentState);
        // Play was already finished, so it gets no second deactivation.
        Assert.Equal(["idle.deactivate"], log);
    }

    private sealed class ViewState : State
    {
        public IGameTurnAction? Seen;
        /// <summary>
        /// Counts activations, since Seen alone cannot tell an Initialize with null from none.
        /// </summary>
        public int Activations;
        public override void Initialize(IGameTurnAction? action)
        {
            Seen = action;
            Activations++;
        }
    }

    private sealed class Turn : IGameTurnAction
    {
        /// <summary>
        /// False at first, unlike the states, which begin finished.
        /// </summary>
        private bool _finished;
        public bool IsFinished() => _finished;
        public void SetFinished(bool finished) => _finished = finished;
    }

    private sealed class ViewMachine : FSM
    {
        public State? Choice;

        /// <summary>
        /// Same steps as in Machine, with one action, which may be null, in place of the input
        /// list.
        /// </summary>
        public override void DoGameTurnAction(IGameTurnAction? action)
        {
            if (CurrentState.HandleGameTurnAction(action))
            {
                NextState = null;
                return;
            }
            NextState = Choice;
            ProgressToNextState(action);
        }
    }

    [Fact]
    public void View_machine_has_the_same_lifecycle_with_one_game_turn_action()
    {
        var idle = new ViewState();
        var run = new ViewState();
        var m = new ViewMachine { DefaultState = idle };
        m.States.Add(idle);
        m.States.Add(run);
        m.Initialize();
        Assert.Null(idle.Seen);
        var turn = new Turn();
        m.Choice = run;
        m.DoGameTurnAction(turn);
        Assert.Same(turn, run.Seen);
        Assert.True(idle.IsFinished());
        run.SetFinished(true);
        // Run was finished by hand, so this call falls back to idle.
        m.UpdateStates();
        Assert.Same(idle, m.CurrentState);
        // One activation from Initialize, one from the fallback.
        Assert.Equal(2, idle.Activations);
    }

    [Fact]
    public void Shared_constants()
    {
        // Compares the stored raw number, so even the smallest change to the constant shows.
        Assert.Equal(21474836L, PhysicsDefine.SLEEP_THRESHOLD.RawValue);
        Assert.Equal(new FixedPoint(1000), GlobalDefine.MillisecPerSecond);
    }
}
