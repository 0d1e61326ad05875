namespace Engine.Java;

/// <summary>
/// Messages from the Java side to a named scene object's method. A message is never delivered inside the call
/// that posts it: it waits for the start of the next frame and runs on the main thread, in posting order.
/// </summary>
public sealed class NativeMessageQueue
{
    private readonly object _lock = new();
    private List<Message> _pending = new();
    private List<Message> _delivering = new();
    // Raised with every post and lowered when the posts are taken, so a frame with nothing posted takes no lock. A post
    // that this frame's look misses waits for the next frame, as one posted during the delivery does.
    private volatile bool _posted;

    /// <summary>Messages that found no receiver (for tests and diagnostics).</summary>
    public int Undelivered { get; private set; }

    /// <summary>Number of messages waiting for the next frame.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Queues a message for the object's method; safe from any thread.</summary>
    public void Post(string objectName, string method, string message)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        lock (_lock)
        {
            _pending.Add(new Message(objectName, method, message ?? ""));
            _posted = true;
        }
    }

    /// <summary>Delivers what was queued before this call; messages posted meanwhile wait for the next frame.</summary>
    internal void Deliver(SceneManager scenes)
    {
        if (!_posted)
        {
            return;
        }
        lock (_lock)
        {
            (_pending, _delivering) = (_delivering, _pending);
            _posted = false;
        }
        try
        {
            foreach (Message m in _delivering)
            {
                // One failing receiver must not cost the messages queued behind it.
                try
                {
                    if (!DeliverOne(scenes, m))
                    {
                        Undelivered++;
                        Log.Warning("Native message for " + m.ObjectName + "." + m.Method + " has no receiver");
                    }
                }
                catch (Exception ex)
                {
                    EngineHost.ReportUnhandled(ex);
                }
            }
        }
        finally
        {
            _delivering.Clear();
        }
    }

    private static bool DeliverOne(SceneManager scenes, Message m)
    {
        GameObject? target = scenes.Find(m.ObjectName);
        if (target == null)
        {
            return false;
        }
        foreach (Component c in target.Components.ToArray())
        {
            if (c is INativeMessageReceiver r && !c.IsDestroyed && r.ReceiveNativeMessage(m.Method, m.Text))
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Message(string ObjectName, string Method, string Text);
}
