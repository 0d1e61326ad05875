using System;
using System.Collections.Generic;
using System.Threading;
using Engine;

namespace EventKit;

/// <summary>
/// The in-process event bus: synchronous delivery in registration order to the listeners registered when the post
/// began. Each event's listeners are an array that registering and removing replace, so a post (several a turn)
/// walks the array it read without copying it.
/// </summary>
public class EventMgr
{
    private Action<EventId, object?>? _postHandler;
    // Each event's listeners by the event's number: a post looks its event up in an array, not a dictionary.
    private IEventListener[]?[] _router = new IEventListener[]?[(int)Enum.GetValues<EventId>().Max() + 1];
    private bool isCleared;

    /// <summary>Called before the listeners on every post.</summary>
    public event Action<EventId, object?>? PostHandler
    {
        add
        {
            Action<EventId, object?>? current = _postHandler, seen;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref _postHandler, (Action<EventId, object?>?)Delegate.Combine(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
        remove
        {
            Action<EventId, object?>? current = _postHandler, seen;
            do
            {
                seen = current;
                current = Interlocked.CompareExchange(ref _postHandler, (Action<EventId, object?>?)Delegate.Remove(seen, value), seen);
            }
            while (!ReferenceEquals(current, seen));
        }
    }

    public bool IsCleared => isCleared;

    private IEventListener[]? ListenersOf(EventId eventId)
    {
        IEventListener[]?[] router = _router;
        return (uint)eventId < (uint)router.Length ? router[(int)eventId] : null;
    }

    public void Register(EventId eventId, IEventListener listener)
    {
        if ((uint)eventId >= (uint)_router.Length)
        {
            Array.Resize(ref _router, (int)eventId + 1);
        }
        if (_router[(int)eventId] is not { } list)
        {
            _router[(int)eventId] = [listener];
            return;
        }
        if (Array.IndexOf(list, listener) < 0)
        {
            var grown = new IEventListener[list.Length + 1];
            list.CopyTo(grown, 0);
            grown[^1] = listener;
            _router[(int)eventId] = grown;
        }
    }

    public void Remove(EventId eventId, IEventListener listener)
    {
        if (ListenersOf(eventId) is { } list)
        {
            int at = Array.IndexOf(list, listener);
            if (at < 0)
            {
                Log.Error("# Listeners didn't contains " + listener);
                return;
            }
            var shrunk = new IEventListener[list.Length - 1];
            Array.Copy(list, 0, shrunk, 0, at);
            Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
            _router[(int)eventId] = shrunk;
        }
        else if (!isCleared)
        {
            Log.Error("# Event Router didn't contains event " + eventId);
        }
    }

    public void Post(EventId eventId, object? param = null)
    {
        _postHandler?.Invoke(eventId, param);
        if (ListenersOf(eventId) is not { } list)
        {
            return;
        }
        // A listener that registers or removes others replaces the event's array; this post goes on over the one it read.
        foreach (IEventListener listener in list)
        {
            try
            {
                listener.OnEvent(eventId, param);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    public void ClearAll()
    {
        Array.Clear(_router);
        isCleared = true;
    }

    /// <summary>Listeners currently registered for an event.</summary>
    public int ListenerCount(EventId eventId) => ListenersOf(eventId)?.Length ?? 0;
}
