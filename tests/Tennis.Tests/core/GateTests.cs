/*
 * Fixes the contract of the gate, through which mediators, commands and proxies are registered and
 * notifications are sent. Recording mediators and proxies write their hooks and deliveries into a
 * list, and the tests compare that list in order, mostly after clearing out the lines that
 * registration wrote. Deliveries run synchronously on the sender's thread, so nested sends and
 * changes made by a handler show up at exact places in the list. The gate is shared static state,
 * which is why it is reset before and after each test. The numbers in the expected strings are the
 * values of the MsgId constants.
 */
using MVC.core;
using MVC.entrance.command;
using MVC.entrance.gate;
using MVC.entrance.observer;
using MVC.interfaces;

namespace Tennis.Tests.core;

public sealed class GateTests : IDisposable
{
    /// <summary>
    /// The journal that a test's mediators and proxies share, so that its order is the order of
    /// calls across them.
    /// </summary>
    private readonly List<string> _calls = new();

    public GateTests()
    {
        Gate.ResetForTests();
    }

    /// <summary>
    /// The reset here keeps this class's mediators from receiving what other tests send.
    /// </summary>
    public void Dispose()
    {
        Gate.ResetForTests();
    }

    /// <summary>
    /// Wants the ids it is given and records register, remove and each delivery as name:event.
    /// OnHandle lets a test act from inside a delivery.
    /// </summary>
    private sealed class RecordingMediator : ViewMediator
    {
        private readonly List<string> _calls;
        private readonly string _name;
        private readonly uint[] _wanted;

        public RecordingMediator(uint id, string name, List<string> calls, params uint[] wanted)
            : base(id)
        {
            _name = name;
            _calls = calls;
            _wanted = wanted;
        }

        public Action<INotification>? OnHandle { get; set; }

        public override List<uint> ListReferNotification() => new(_wanted);

        public override void HandleNotification(INotification notification)
        {
            // Recorded before OnHandle, so the line is there even if the hook throws, and it
            // stands ahead of the lines of sends made in the hook.
            _calls.Add(_name + ":" + notification.notifyId);
            OnHandle?.Invoke(notification);
        }

        public override void onRegister() => _calls.Add(_name + ":register");

        public override void onRemove() => _calls.Add(_name + ":remove");
    }

    /// <summary>
    /// Fetched on each use, so no reference is held across ResetForTests.
    /// </summary>
    private static IGate GateManager => Gate.instance;

    [Theory]
    [InlineData("a,b,c")]
    [InlineData("c,a,b")]
    public void Mediators_wanting_one_id_receive_it_in_registration_order(string names)
    {
        string[] order = names.Split(',');
        uint id = 1;
        foreach (string name in order)
        {
            GateManager.registerMediator(new RecordingMediator(id++, name, _calls, MsgId.MSG_BEGIN_SERVE));
        }
        // Registration has already written name:register lines; clearing them leaves only the
        // deliveries to compare.
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_BEGIN_SERVE);

        Assert.Equal(order.Select(n => n + ":" + MsgId.MSG_BEGIN_SERVE), _calls);
    }

    [Fact]
    public void Notification_reaches_only_mediators_that_want_its_id()
    {
        GateManager.registerMediator(new RecordingMediator(1, "score", _calls, MsgId.MSG_POINT_CHANGED, MsgId.MSG_BEGIN_SERVE));
        GateManager.registerMediator(new RecordingMediator(2, "notice", _calls, MsgId.MSG_SERVE_OUT));
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_SERVE_OUT, "body");
        GateManager.SendNotification(MsgId.MSG_POINT_CHANGED);
        GateManager.SendNotification(MsgId.MSG_LOGIN);

        // The order is that of the sends, not of registration, and MSG_LOGIN, which neither
        // mediator wants, leaves no line.
        Assert.Equal(new[] { "notice:21005", "score:21002" }, _calls);
    }

    [Fact]
    public void Body_and_type_arrive_as_sent()
    {
        (object? body, string? type)? seen = null;
        // The values are copied out inside the handler because the gate reuses its notifications,
        // so one kept for later could have been refilled by then.
        var m = new RecordingMediator(1, "m", _calls, MsgId.MSG_SERVE_COUNTDOWN) { OnHandle = n => seen = (n.body, n.type) };
        GateManager.registerMediator(m);

        GateManager.SendNotification(MsgId.MSG_SERVE_COUNTDOWN, 3, "count");

        Assert.Equal((3, "count"), seen);
    }

    // The gate sends from spare notifications, one per level of sends made inside a delivery, and new ones past
    // its spares: a send from inside a handler must leave the notification that handler holds as it was.
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void Sends_made_inside_a_delivery_leave_the_outer_notification_as_sent(int levels)
    {
        // One id for each level, counted up from MSG_SERVE_COUNTDOWN: with two levels these are
        // 21010 and 21011.
        uint[] ids = Enumerable.Range(0, levels).Select(i => MsgId.MSG_SERVE_COUNTDOWN + (uint)i).ToArray();
        var seen = new List<string>();
        var m = new RecordingMediator(1, "m", _calls, ids);
        m.OnHandle = n =>
        {
            int level = Array.IndexOf(ids, n.notifyId);
            // Taken before the inner send and compared with the same fields after it; a
            // notification refilled by the inner send would differ in the second half.
            string before = n.notifyId + "/" + n.body + "/" + n.type;
            // Each level sends the next id, and the last sends nothing, which ends the recursion.
            if (level + 1 < levels)
            {
                GateManager.SendNotification(ids[level + 1], "body" + (level + 1), "type" + (level + 1));
            }
            seen.Add(before + " then " + n.notifyId + "/" + n.body + "/" + n.type);
        };
        GateManager.registerMediator(m);

        GateManager.SendNotification(ids[0], "body0", "type0");
        // The second round must give the same result, so the gate has to be back at its outermost
        // level once the first has returned.
        GateManager.SendNotification(ids[0], "body0", "type0");

        // A line is added only after the inner send returns, so the deepest level comes first. For
        // two levels: 21011/body1/type1, then 21010/body0/type0.
        string[] once = Enumerable.Range(0, levels).Reverse()
            .Select(i => $"{ids[i]}/body{i}/type{i} then {ids[i]}/body{i}/type{i}").ToArray();
        Assert.Equal(once.Concat(once), seen);
    }

    [Fact]
    public void Mediator_registered_during_delivery_gets_only_later_notifications()
    {
        var late = new RecordingMediator(2, "late", _calls, MsgId.MSG_GAME_START);
        var first = new RecordingMediator(1, "first", _calls, MsgId.MSG_GAME_START);
        first.OnHandle = _ =>
        {
            // The handler runs for both sends, and late is registered only during the first.
            if (!GateManager.hasMediator(2))
            {
                GateManager.registerMediator(late);
            }
        };
        GateManager.registerMediator(first);
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_GAME_START);
        GateManager.SendNotification(MsgId.MSG_GAME_START);

        // Late's registration hook runs at once, inside the first delivery, but its first
        // notification is that of the second send.
        Assert.Equal(new[] { "first:11007", "late:register", "first:11007", "late:11007" }, _calls);
    }

    [Fact]
    public void Mediator_removed_during_delivery_still_receives_that_notification_only()
    {
        var first = new RecordingMediator(1, "first", _calls, MsgId.MSG_GAME_START);
        var second = new RecordingMediator(2, "second", _calls, MsgId.MSG_GAME_START);
        // Runs on both sends; the second time the id is unknown, and the removal passes without a
        // hook call.
        first.OnHandle = _ => GateManager.removeMediator(2);
        GateManager.registerMediator(first);
        GateManager.registerMediator(second);
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_GAME_START);
        GateManager.SendNotification(MsgId.MSG_GAME_START);

        // The remove hook runs at once, before the delivery under way reaches second. A mediator
        // can therefore still be handed a notification after its onRemove, and its handler must
        // cope with that.
        Assert.Equal(new[] { "first:11007", "second:remove", "second:11007", "first:11007" }, _calls);
        Assert.False(GateManager.hasMediator(2));
    }

    [Fact]
    public void Notification_sent_by_a_mediator_is_delivered_before_the_outer_one_goes_on()
    {
        var relay = new RecordingMediator(1, "relay", _calls, MsgId.MSG_SERVE_HIT);
        // The relay does not want MSG_SERVE_COUNTDOWN itself, so its send cannot call it again.
        relay.OnHandle = _ => relay.SendNotification(MsgId.MSG_SERVE_COUNTDOWN, 3);
        GateManager.registerMediator(relay);
        GateManager.registerMediator(new RecordingMediator(2, "notice", _calls, MsgId.MSG_SERVE_HIT, MsgId.MSG_SERVE_COUNTDOWN));
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_SERVE_HIT);

        // The notice mediator sees the inner 21010 before the outer 21008, although 21008 was sent
        // first.
        Assert.Equal(new[] { "relay:21008", "notice:21010", "notice:21008" }, _calls);
    }

    [Fact]
    public void Registrations_from_several_threads_during_deliveries_all_land()
    {
        const int threads = 4, perThread = 200;
        var sink = new List<string>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // Each thread has its own block of ids, so no two registrations collide: thread 0
                // takes 1000 to 1199, thread 3 takes 1600 to 1799.
                uint id = (uint)(1000 + t * perThread + i);
                // A list for each mediator keeps the workers from writing to one shared List,
                // which does not support concurrent writes.
                var m = new RecordingMediator(id, "m", new List<string>(), MsgId.MSG_BOX_PROGRESS);
                GateManager.registerMediator(m);
                // Every second mediator is removed again, so registrations and removals both
                // overlap with the deliveries.
                if (i % 2 == 1)
                {
                    GateManager.removeMediator(id);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // The test thread keeps delivering for as long as any worker is still changing the
        // registrations.
        while (workers.Any(w => w.IsAlive))
        {
            GateManager.SendNotification(MsgId.MSG_BOX_PROGRESS);
        }
        workers.ForEach(w => w.Join());

        int registered = Enumerable.Range(0, threads * perThread).Count(i => GateManager.hasMediator((uint)(1000 + i)));
        // Of the 800 registered, the 400 with an even i must remain; a lost registration or
        // removal would change the count.
        Assert.Equal(threads * perThread / 2, registered);
        var counter = new RecordingMediator(1, "counter", sink, MsgId.MSG_BOX_PROGRESS);
        GateManager.registerMediator(counter);
        GateManager.SendNotification(MsgId.MSG_BOX_PROGRESS);
        // The gate still delivers after the contention, and exactly once to a newcomer.
        Assert.Equal(new[] { "counter:register", "counter:11011" }, sink);
    }

    [Fact]
    public void Throwing_mediator_fails_the_sender_and_stops_later_mediators()
    {
        var thrower = new RecordingMediator(1, "thrower", _calls, MsgId.MSG_BALL_OUT)
        {
            OnHandle = _ => throw new InvalidOperationException("boom"),
        };
        GateManager.registerMediator(thrower);
        GateManager.registerMediator(new RecordingMediator(2, "after", _calls, MsgId.MSG_BALL_OUT));
        _calls.Clear();

        var ex = Assert.Throws<InvalidOperationException>(() => GateManager.SendNotification(MsgId.MSG_BALL_OUT));

        Assert.Equal("boom", ex.Message);
        // The exception passes through SendNotification to the sender, and the mediator named
        // after is not reached. The event bus differs: it logs a throwing listener and goes on.
        Assert.Equal(new[] { "thrower:21007" }, _calls);
    }

    [Fact]
    public void Duplicate_mediator_id_keeps_the_first_and_ignores_the_second()
    {
        var first = new RecordingMediator(MediatorId.MEDIATOR_SCOREBOARD, "first", _calls, MsgId.MSG_POINT_CHANGED);
        var second = new RecordingMediator(MediatorId.MEDIATOR_SCOREBOARD, "second", _calls, MsgId.MSG_POINT_CHANGED);

        GateManager.registerMediator(first);
        GateManager.registerMediator(second);
        GateManager.SendNotification(MsgId.MSG_POINT_CHANGED);

        Assert.Same(first, GateManager.retrieveMediator(MediatorId.MEDIATOR_SCOREBOARD));
        // The second is ignored entirely: neither its register hook nor its handler runs.
        Assert.Equal(new[] { "first:register", "first:21002" }, _calls);
    }

    [Fact]
    public void Mediator_wanting_nothing_is_registered_retrieved_and_removed_with_its_hooks()
    {
        var box = new RecordingMediator(MediatorId.MEDIATOR_OPEN_BOX, "box", _calls);

        GateManager.registerMediator(box);
        Assert.Same(box, GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX));
        GateManager.SendNotification(MsgId.MSG_UPDATE_BOX_DATA);
        GateManager.removeMediator(MediatorId.MEDIATOR_OPEN_BOX);

        Assert.Null(GateManager.retrieveMediator(MediatorId.MEDIATOR_OPEN_BOX));
        // With no wanted ids the send adds no line, yet both hooks run, so registration does not
        // depend on wanting anything.
        Assert.Equal(new[] { "box:register", "box:remove" }, _calls);
    }

    /// <summary>
    /// Removing or sending to an id that nothing is registered under must not throw.
    /// </summary>
    [Fact]
    public void Unknown_ids_are_ignored()
    {
        GateManager.removeMediator(99);
        GateManager.SendNotification(12345);

        Assert.Null(GateManager.retrieveMediator(99));
        Assert.False(GateManager.hasMediator(99));
    }

    [Fact]
    public void Removing_an_observer_takes_back_only_the_first_with_that_context()
    {
        IView view = View.instance;
        var owner = new object();
        int hits = 0;
        // The two observers share id and context but add different amounts, so the total shows
        // which one ran.
        view.registerObserver(7, new Observer(_ => hits++, owner));
        view.registerObserver(7, new Observer(_ => hits += 10, owner));

        view.removeObserver(7, owner);
        view.notifyObservers(new Notification(7));
        // The first was taken away, so only the one adding 10 ran; with both left the total would
        // be 11.
        Assert.Equal(10, hits);

        view.removeObserver(7, owner);
        view.notifyObservers(new Notification(7));
        // The second removal took the remaining observer, so the total stays where it was.
        Assert.Equal(10, hits);
    }

    [Fact]
    public void Removed_mediator_receives_nothing_and_other_listeners_keep_theirs()
    {
        var a = new RecordingMediator(1, "a", _calls, MsgId.MSG_MATCH_ANM_PLAYED, MsgId.MSG_GAME_START);
        var b = new RecordingMediator(2, "b", _calls, MsgId.MSG_GAME_START);
        GateManager.registerMediator(a);
        GateManager.registerMediator(b);
        // The mediator wanted two ids, and the removal must take it off both; leaving either
        // behind would add a line for a below.
        GateManager.removeMediator(1);
        _calls.Clear();

        GateManager.SendNotification(MsgId.MSG_MATCH_ANM_PLAYED);
        GateManager.SendNotification(MsgId.MSG_GAME_START);

        Assert.Equal(new[] { "b:11007" }, _calls);
    }

    /// <summary>
    /// A null body or type is written as the word null, so the text has three lines in either case.
    /// </summary>
    [Theory]
    [InlineData(21001u, null, null, "Notification ID: 21001\nBody:null\nType:null")]
    [InlineData(11011u, "box", "progress", "Notification ID: 11011\nBody:box\nType:progress")]
    public void Notification_text_form_has_three_lines(uint id, string? body, string? type, string expected)
    {
        var n = new Notification(id, body, type);

        Assert.Equal(expected, n.toString());
    }

    private sealed class CountingCommand : SimpleCommand
    {
        /// <summary>
        /// Static because commands come from a factory and the count has to outlive the single
        /// instance.
        /// </summary>
        public static int Runs;

        public override void execute(INotification notification) => Runs++;
    }

    [Fact]
    public void Command_runs_once_per_notification_and_stops_after_removal()
    {
        // Nothing else sets the static count back, so the test starts it from zero.
        CountingCommand.Runs = 0;
        GateManager.registerCommand(CommandId.CMD_INIT_POMELO, () => new CountingCommand());
        // Registering the same id again must not make the command run twice for one notification.
        GateManager.registerCommand(CommandId.CMD_INIT_POMELO, () => new CountingCommand());

        GateManager.SendNotification(CommandId.CMD_INIT_POMELO);
        Assert.Equal(1, CountingCommand.Runs);

        GateManager.removeCommand(CommandId.CMD_INIT_POMELO);
        GateManager.SendNotification(CommandId.CMD_INIT_POMELO);
        Assert.Equal(1, CountingCommand.Runs);
        Assert.False(GateManager.hasCommand(CommandId.CMD_INIT_POMELO));
    }

    [Fact]
    public void Macro_command_runs_sub_commands_in_order()
    {
        var order = new List<int>();
        var macro = new MacroCommand();
        macro.addSubCommand(() => new LambdaCommand(() => order.Add(1)));
        macro.addSubCommand(() => new LambdaCommand(() => order.Add(2)));

        macro.execute(new Notification(1));
        // The first run uses up the sub-commands, so this one does nothing and the list stays 1, 2
        // instead of repeating.
        macro.execute(new Notification(1));

        Assert.Equal(new[] { 1, 2 }, order);
    }

    private sealed class LambdaCommand(Action run) : SimpleCommand
    {
        public override void execute(INotification notification) => run();
    }

    private sealed class CountingProxy(uint id, List<string> calls) : ModelProxy(id)
    {
        public override void onRegister() => calls.Add("register:" + proxyId);

        public override void onRemove() => calls.Add("remove:" + proxyId);
    }

    [Fact]
    public void Proxy_registration_replaces_and_removal_calls_its_hook()
    {
        var p1 = new CountingProxy(3, _calls);
        var p2 = new CountingProxy(3, _calls);

        GateManager.registerProxy(p1);
        // Unlike a second mediator under a taken id, a second proxy replaces the first. The
        // replaced proxy gets no remove call.
        GateManager.registerProxy(p2);
        Assert.Same(p2, GateManager.retrieveProxy(3));
        GateManager.removeProxy(3);
        // Nothing is left under the id, so the remove hook is not called again.
        GateManager.removeProxy(3);

        Assert.False(GateManager.hasProxy(3));
        Assert.Equal(new[] { "register:3", "register:3", "remove:3" }, _calls);
    }
}
