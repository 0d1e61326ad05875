namespace Engine.Net.PomeloClient;

/// <summary>
/// Keeps a connection alive: sends a heartbeat every interval and closes the connection when the server has
/// been silent for more than two intervals. This base runs on a timer thread; subclasses may tick elsewhere.
/// </summary>
public class HeartBeatService
{
    private readonly object _lock = new();
    private double _lastResetSeconds;
    private int _timeout;
    private Timer? _timer;

    /// <summary>Creates an uninitialised service; the client initialises it from the handshake.</summary>
    public HeartBeatService(IClock? clock = null)
    {
        Clock = clock ?? new StopwatchClock();
    }

    /// <summary>The clock that "now" is read from.</summary>
    protected IClock Clock { get; }

    /// <summary>Heartbeat period in milliseconds; 0 before initialisation.</summary>
    public int Interval { get; private set; }

    /// <summary>The connection this service keeps alive; null before initialisation.</summary>
    public IPomeloLink? Link { get; private set; }

    /// <summary>Milliseconds between the last reset and the last tick; 0 after a reset.</summary>
    public int Timeout
    {
        get
        {
            lock (_lock)
            {
                return _timeout;
            }
        }
    }

    /// <summary>Sets the period from the handshake's interval in seconds and the connection to use.</summary>
    public void init(int intervalSeconds, IPomeloLink link)
    {
        Interval = intervalSeconds > 0 ? intervalSeconds * 1000 : 0;
        Link = link;
    }

    /// <summary>Called whenever a heartbeat or data package arrives.</summary>
    public virtual void resetTimeout()
    {
        lock (_lock)
        {
            _timeout = 0;
            _lastResetSeconds = Clock.NowSeconds;
        }
    }

    /// <summary>Starts ticking; does nothing with an interval below one second.</summary>
    public virtual void start()
    {
        if (Interval < 1000)
        {
            return;
        }
        resetTimeout();
        lock (_lock)
        {
            _timer?.Dispose();
            _timer = new Timer(_ => Tick(), null, Interval, Interval);
        }
    }

    /// <summary>Stops ticking; called when the connection closes or another service replaces this one.</summary>
    public virtual void stop()
    {
        lock (_lock)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }

    /// <summary>One tick: records the silence so far and either sends a heartbeat or closes the connection.</summary>
    protected void Tick()
    {
        bool tooLong = MeasureSilence();
        IPomeloLink? link = Link;
        if (link == null)
        {
            return;
        }
        if (tooLong)
        {
            Log.Warning("Pomelo: no heartbeat from the server for " + Timeout + " ms, disconnecting");
            link.Disconnect();
        }
        else
        {
            link.SendHeartBeat();
        }
    }

    /// <summary>Updates the timeout from the clock; true when more than two intervals have passed since the last reset.</summary>
    protected bool MeasureSilence()
    {
        lock (_lock)
        {
            // Rounded to microseconds so that clock arithmetic noise cannot move a tick across the limit.
            double elapsedMs = Math.Round((Clock.NowSeconds - _lastResetSeconds) * 1000.0, 3);
            _timeout = (int)Math.Min(elapsedMs, int.MaxValue);
            // Exactly two intervals still counts as alive.
            return elapsedMs > 2.0 * Interval;
        }
    }
}
