/*
 * Pins down the delivery rules of the event bus and the life cycle of Singleton. Listeners write
 * each call into a shared list, so a test reads the exact order of calls, nested posts included,
 * from that list. The hook OnCall lets a listener change the bus, post again or throw in the
 * middle of a delivery.
 */
using Engine;
using EventKit;

namespace Tennis.Tests.core;

public sealed class EventMgrTests
{
    private sealed class Listener : IEventListener
    {
        public readonly string Name;
        public readonly List<string> Log;
        public Action<EventId, object?>? OnCall;

        public Listener(string name, List<string> log)
        {
            Name = name;
            Log = log;
        }

        public void OnEvent(EventId eventId, object? param)
        {
            // Written before OnCall runs, so a listener that throws still leaves its line. A null
            // param adds nothing: ServeHit posted with 1 gives a:ServeHit=1, without a param
            // a:ServeHit.
            Log.Add(Name + ":" + eventId + (param == null ? "" : "=" + param));
            OnCall?.Invoke(eventId, param);
        }

        public override string ToString() => "Listener " + Name;
    }

    [Fact]
    public void Delivery_rules()
    {
        using var log = new LogCapture();
        var bus = new EventMgr();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        var c = new Listener("c", calls);
        var late = new Listener("late", calls);

        // Duplicate registration: called once per post.
        bus.Register(EventId.ServeHit, a);
        bus.Register(EventId.ServeHit, a);
        bus.Register(EventId.ServeHit, b);
        bus.Register(EventId.ServeHit, c);

        // a registers a new listener and removes b during the post; b still gets this post, late does not.
        a.OnCall = (id, _) =>
        {
            if (id == EventId.ServeHit)
            {
                bus.Register(EventId.ServeHit, late);
                bus.Remove(EventId.ServeHit, b);
                bus.Post(EventId.PointChanged, "nested");
            }
        };
        bus.Register(EventId.PointChanged, c);
        // A throwing listener is logged and the others still run.
        b.OnCall = (_, _) => throw new InvalidOperationException("listener failed");

        bus.Post(EventId.ServeHit, 1);
        // The nested post finishes inside a's call, so its line stands before b's. The removed b
        // is still called, and its exception does not keep c from running.
        Assert.Equal(new[] { "a:ServeHit=1", "c:PointChanged=nested", "b:ServeHit=1", "c:ServeHit=1" }, calls);
        Assert.Single(log.Of(LogType.Exception));

        calls.Clear();
        a.OnCall = null;
        bus.Post(EventId.ServeHit);
        // The changes made during the first post show now: b is gone and late comes last.
        Assert.Equal(new[] { "a:ServeHit", "c:ServeHit", "late:ServeHit" }, calls);

        // Posting an id nobody registered: nothing at all.
        bus.Post(EventId.FteLoop);
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void Remove_texts_before_and_after_clear_all()
    {
        using var log = new LogCapture();
        var bus = new EventMgr();
        var x = new Listener("x", new List<string>());
        bus.Register(EventId.ServeHit, new Listener("y", new List<string>()));
        bus.Remove(EventId.ServeHit, x);
        bus.Remove(EventId.PomeloMsg, x);
        // The two texts tell the cases apart: ServeHit has listeners but not x, while PomeloMsg
        // has no entry at all.
        Assert.Equal(new[] { "# Listeners didn't contains Listener x", "# Event Router didn't contains event PomeloMsg" }, log.Of(LogType.Error));

        bus.ClearAll();
        bus.Remove(EventId.PomeloMsg, x);
        bus.Remove(EventId.ServeHit, x);
        // Still the two errors from before: after ClearAll both removals are silent.
        Assert.Equal(2, log.Of(LogType.Error).Count());
    }

    [Fact]
    public void A_listener_removing_itself_gets_no_later_posts()
    {
        var bus = new EventMgr();
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        a.OnCall = (id, _) => bus.Remove(id, a);
        bus.Register(EventId.MatchLoaded, a);
        bus.Register(EventId.MatchLoaded, b);
        bus.Post(EventId.MatchLoaded);
        bus.Post(EventId.MatchLoaded);
        // The first post reaches a and b although a removes itself during it; the second reaches b
        // alone.
        Assert.Equal(new[] { "a:MatchLoaded", "b:MatchLoaded", "b:MatchLoaded" }, calls);
    }

    /// <summary>
    /// Singleton state is held per type argument, so a private type keeps this test apart from
    /// other users of Singleton.
    /// </summary>
    private sealed class Thing
    {
    }

    [Fact]
    public void Singleton_exists_on_first_use_and_is_made_again_after_destroy()
    {
        Thing first = Singleton<Thing>.Instance;
        Assert.Same(first, Singleton<Thing>.GetInstance());
        // With an instance present, CreateInstance keeps it.
        Singleton<Thing>.CreateInstance();
        Assert.Same(first, Singleton<Thing>.Instance);
        Singleton<Thing>.DestroyInstance();
        Assert.NotSame(first, Singleton<Thing>.Instance);
    }
}
