using System.Collections;

namespace Engine;

/// <summary>Base of the engine's own wait instructions.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resume after this many seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after this many further frames (1 is the same as yielding null).</summary>
public sealed class WaitForFrames : YieldInstruction
{
    public WaitForFrames(int frames) => Frames = frames;

    public int Frames { get; }
}

/// <summary>Resume at the end of the current frame, after late update and drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a routine can wait on; polled once per frame until it stops waiting.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>A waitable defined by a predicate.</summary>
public sealed class WaitUntil : IWaitable
{
    private readonly Func<bool> _done;

    public WaitUntil(Func<bool> done) => _done = done;

    public bool KeepWaiting => !_done();
}

/// <summary>A started routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : YieldInstruction
{
    private enum WaitKind
    {
        NextFrame,
        Seconds,
        RealSeconds,
        Frames,
        EndOfFrame,
        Routine,
        Waitable,
    }

    private readonly IEnumerator _steps;
    private WaitKind _wait;
    private double _until;
    private int _untilFrame;
    private Routine? _awaited;
    private IWaitable? _waitable;

    internal Routine(Component host, IEnumerator steps)
    {
        Host = host;
        _steps = steps;
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Host { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True when a step threw; the routine ended there.</summary>
    public bool Faulted { get; private set; }

    internal bool WaitsForEndOfFrame => !IsDone && _wait == WaitKind.EndOfFrame;

    internal void Stop() => IsDone = true;

    internal bool IsReady(int frame)
    {
        switch (_wait)
        {
            case WaitKind.NextFrame:
            case WaitKind.Frames:
                return frame >= _untilFrame;
            case WaitKind.Seconds:
                return Time.GameTime >= _until;
            case WaitKind.RealSeconds:
                return Time.UnscaledTime >= _until;
            case WaitKind.EndOfFrame:
                return false;
            case WaitKind.Routine:
                return _awaited!.IsDone;
            case WaitKind.Waitable:
                return !_waitable!.KeepWaiting;
            default:
                return true;
        }
    }

    /// <summary>Runs one step and records what it waits for next.</summary>
    internal void Step()
    {
        if (IsDone)
        {
            return;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            Faulted = true;
            IsDone = true;
            return;
        }
        if (!more)
        {
            IsDone = true;
            return;
        }
        _awaited = null;
        _waitable = null;
        int frame = Time.FrameCount;
        switch (_steps.Current)
        {
            case null:
                _wait = WaitKind.NextFrame;
                _untilFrame = frame + 1;
                break;
            case WaitForSeconds w:
                _wait = WaitKind.Seconds;
                _until = Time.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                _wait = WaitKind.RealSeconds;
                _until = Time.UnscaledTime + w.Seconds;
                break;
            case WaitForFrames w:
                _wait = WaitKind.Frames;
                _untilFrame = frame + Math.Max(1, w.Frames);
                break;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                break;
            case Routine r:
                _wait = WaitKind.Routine;
                _awaited = r;
                break;
            case IEnumerator nested:
                _wait = WaitKind.Routine;
                _awaited = Host.StartRoutine(nested);
                break;
            case IWaitable k:
                _wait = WaitKind.Waitable;
                _waitable = k;
                break;
            default:
                _wait = WaitKind.NextFrame;
                _untilFrame = frame + 1;
                break;
        }
    }

    internal void ResumeAtEndOfFrame()
    {
        if (_wait == WaitKind.EndOfFrame && !IsDone)
        {
            // Set a neutral wait first so a step that yields end-of-frame again waits for the next frame's end.
            _wait = WaitKind.NextFrame;
            Step();
        }
    }
}

/// <summary>Keeps every running routine of a host and advances them once per frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _pass = new();

    public int Count => _running.Count;

    public Routine Start(Component host, IEnumerator steps)
    {
        var routine = new Routine(host, steps);
        _running.Add(routine);
        routine.Step();
        return routine;
    }

    public void StopAll(Component host)
    {
        foreach (Routine r in _running)
        {
            if (ReferenceEquals(r.Host, host))
            {
                r.Stop();
            }
        }
    }

    public void Tick(int frame)
    {
        _pass.Clear();
        _pass.AddRange(_running);
        foreach (Routine r in _pass)
        {
            if (r.IsDone || !r.Host.CanRunRoutines)
            {
                continue;
            }
            if (r.IsReady(frame))
            {
                r.Step();
            }
        }
        Sweep();
    }

    public void EndOfFrame()
    {
        _pass.Clear();
        foreach (Routine r in _running)
        {
            if (r.WaitsForEndOfFrame && r.Host.CanRunRoutines)
            {
                _pass.Add(r);
            }
        }
        foreach (Routine r in _pass)
        {
            r.ResumeAtEndOfFrame();
        }
        Sweep();
    }

    private void Sweep()
    {
        _running.RemoveAll(r => r.IsDone || r.Host.IsDestroyed);
    }
}
