/*
 * Exec yields the wait first and the stored routine second, so the routine's own steps begin only
 * after the delay.
 */
using System.Collections;

/// <summary>Runs a routine after a delay.</summary>
public class DelayTask : Task
{
    /// <summary>
    /// An iterator runs through once, so a task holding one is good for a single Exec.
    /// </summary>
    private readonly IEnumerator _delayedTask;
    private readonly float _delay;

    public DelayTask(IEnumerator delayedTask, float delay)
    {
        _delayedTask = delayedTask;
        _delay = delay;
    }

    public override IEnumerator Exec()
    {
        yield return Wait(_delay);
        yield return _delayedTask;
    }
}
