using System;
using System.Buffers;
using System.Collections.Generic;
using System.Threading;
using Engine;

namespace EventKit;

/// <summary>The in-process event bus: synchronous delivery in registration order over a copy of the listeners.</summary>
public class EventMgr
{
    private Action<EventId, object?>? _postHandler;
    private readonly Dictionary<EventId, List<IEventListener>> _router = new();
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

    public void Register(EventId eventId, IEventListener listener)
    {
        if (!_router.TryGetValue(eventId, out List<IEventListener>? list))
        {
            list = new List<IEventListener>();
            _router[eventId] = list;
        }
        if (!list.Contains(listener))
        {
            list.Add(listener);
        }
    }

    public void Remove(EventId eventId, IEventListener listener)
    {
        if (_router.TryGetValue(eventId, out List<IEventListener>? list))
        {
            if (!list.Remove(listener))
            {
                Log.Error("# Listeners didn't contains " + listener);
            }
        }
        else if (!isCleared)
        {
            Log.Error("# Event Router didn't contains event " + eventId);
        }
    }

    public void Post(EventId eventId, object? param = null)
    {
        _postHandler?.Invoke(eventId, param);
        if (!_router.TryGetValue(eventId, out List<IEventListener>? list))
        {
            return;
        }
        // Posted several times a turn: the copy (a listener may register or remove others) is a rented array.
        int count = list.Count;
        IEventListener[] copy = ArrayPool<IEventListener>.Shared.Rent(count);
        list.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    copy[i].OnEvent(eventId, param);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        finally
        {
            ArrayPool<IEventListener>.Shared.Return(copy, clearArray: true);
        }
    }

    public void ClearAll()
    {
        _router.Clear();
        isCleared = true;
    }

    /// <summary>Listeners currently registered for an event.</summary>
    public int ListenerCount(EventId eventId) => _router.TryGetValue(eventId, out List<IEventListener>? list) ? list.Count : 0;
}
