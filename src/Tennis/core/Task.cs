using System;
using System.Collections;
using Engine;

/// <summary>A unit of work that produces a routine, plus the wrapper that runs nested routines with results and errors.</summary>
public abstract class Task
{
    public abstract IEnumerator Exec();

    /// <summary>Runs one step; false when the routine ended or threw (then the exception is logged).</summary>
    public static bool TryMoveEnumerator(IEnumerator iter, out bool gotException)
    {
        try
        {
            bool more = iter.MoveNext();
            gotException = false;
            return more;
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
            gotException = true;
            return false;
        }
    }

    /// <summary>Runs main and everything it yields nested in place; yields one final value: the error or the merged result.</summary>
    public static IEnumerator Recursion(IEnumerator main)
    {
        bool gotError = false;
        CorError? err = null;
        CorResult? result = null;
        bool gotException = false;

        while (!gotError && TryMoveEnumerator(main, out gotException))
        {
            object? current = main.Current;
            if (current is CorError e)
            {
                gotError = true;
                err = e;
                break;
            }
            if (current is CorResult r)
            {
                r.Merge(result);
                result = r;
                yield return null;
                continue;
            }
            if (current is IEnumerator nested)
            {
                IEnumerator sub = Recursion(nested);
                while (!gotError && TryMoveEnumerator(sub, out _))
                {
                    object? subCurrent = sub.Current;
                    if (subCurrent is CorError se)
                    {
                        gotError = true;
                        err = se;
                        break;
                    }
                    if (subCurrent is CorResult sr)
                    {
                        sr.Merge(result);
                        result = sr;
                        yield return null;
                        continue;
                    }
                    yield return subCurrent;
                }
                continue;
            }
            yield return current;
        }

        // A throw inside a nested routine arrives here as its error, never as this level's exception.
        if (gotException)
        {
            yield return new CorExceptionError();
        }
        else if (gotError)
        {
            Log.Error("error in task routine : " + err!.errCode);
            Log.Error(err.description);
            yield return err;
        }
        else
        {
            yield return result;
        }
    }

    /// <summary>Runs main nested, then the callback (only when main ended without error).</summary>
    public static IEnumerator Append(IEnumerator main, Action? callback)
    {
        yield return main;
        callback?.Invoke();
    }

    /// <summary>Waits until the engine time reaches now + seconds.</summary>
    public static IEnumerator Wait(float seconds)
    {
        float end = Time.GameTime + seconds;
        while (Time.GameTime < end)
        {
            yield return null;
        }
    }

    /// <summary>Waits one frame, frames times.</summary>
    public static IEnumerator WaitForFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }
    }
}
