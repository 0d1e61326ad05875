using EventKit;

public static partial class Utils
{
    /// <summary>Runs its callback on the first posting of one event, then unregisters itself.</summary>
    public sealed class OneshotEventHelper : IEventListener
    {
        private readonly EventId evtId;
        private readonly Action<object?> callbacak;
        private readonly EventMgr _bus;

        public OneshotEventHelper(EventMgr bus, EventId evtId, Action<object?> callback)
        {
            AssertNotNull(callback);
            _bus = bus;
            this.evtId = evtId;
            callbacak = callback;
        }

        public void OnEvent(EventId eventId, object? param)
        {
            Assert(eventId == evtId, "");
            _bus.Remove(evtId, this);
            callbacak(param);
        }
    }

    /// <summary>Calls the callback on the next posting of the event only.</summary>
    public static void RegisterOneshotEventHandler(EventId evtId, Action<object?> callback)
    {
        EventMgr? bus = EventBus();
        if (bus == null)
        {
            Engine.Log.Warning("EventMgr is null!");
            return;
        }
        bus.Register(evtId, new OneshotEventHelper(bus, evtId, callback));
    }
}
