/*
 * Collects tasks and raw routines, then Exec wraps them all in one list and steps each entry once
 * per pass until none remain. Subtasks added after Exec has built that list are not picked up by
 * that run.
 */
using System.Collections;
using System.Collections.Generic;
using Engine;

/// <summary>Runs several routines side by side, one step each per frame.</summary>
public class MultiTask : Task
{
    private readonly List<Task> subtasks = new();
    private readonly List<IEnumerator> enumerators = new();

    public void AddSubTask(Task task) => subtasks.Add(task);

    public void AddSubTask(IEnumerator routine) => enumerators.Add(routine);

    public void AddSubTask(Task task, float delay) => subtasks.Add(new DelayTask(task.Exec(), delay));

    public void AddSubTask(IEnumerator routine, float delay) => enumerators.Add(new DelayTask(routine, delay).Exec());

    public override IEnumerator Exec()
    {
        var running = new List<IEnumerator>();
        foreach (Task t in subtasks)
        {
            running.Add(Recursion(t.Exec()));
        }
        foreach (IEnumerator e in enumerators)
        {
            running.Add(Recursion(e));
        }
        while (running.Count > 0)
        {
            for (int i = 0; i < running.Count; i++)
            {
                IEnumerator r = running[i];
                if (!TryMoveEnumerator(r, out _))
                {
                    if (r.Current is YieldInstruction)
                    {
                        Log.Error("Subtype of YieldInsturction is not supported in MultiTask!");
                    }
                    running.RemoveAt(i);
                    // Removal shifts the next routine into slot i; without stepping back, dropping
                    // index 1 of 3 would skip the third this frame.
                    i--;
                }
            }
            // Also reached after the last removal, so completion comes one resume later; an empty
            // list ends without yielding.
            yield return null;
        }
    }
}
