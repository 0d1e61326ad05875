using Engine;

namespace Tennis;

/// <summary>
/// The process-wide pool of game-turn records, one queue per type, and beside it the saved views' copies of
/// them. Records come back as they were returned: nothing is reset. Only views read the records, so their
/// leftover values never reach the simulation. Both serve one match at a time, so neither takes a lock: the
/// game runs its matches on the main thread, and the test assemblies run serially.
/// </summary>
public static class CharacterActionFactory
{
    // The queues hold their records in slots: a queue of the abstract record class would check each record's class on
    // every store, and records go in and out several times a turn.
    public static readonly Queue<RefSlot<CharacterAction>>[] m_UnusedOrders = NewQueues();

    private static Queue<RefSlot<CharacterAction>>[] NewQueues()
    {
        var queues = new Queue<RefSlot<CharacterAction>>[(int)CharacterAction.E_TYPE.E_COUNT];
        for (int i = 0; i < queues.Length; i++)
        {
            queues[i] = new Queue<RefSlot<CharacterAction>>();
        }
        return queues;
    }

    // Copies the saved views of ended matches gave back, one queue per type: a saved view takes one before it makes
    // one, so the next match's first copy of each class is not made in its points' turns. They stay apart from the
    // unused records: a record is not reset on reuse, and a standing move or a serve's opening record keeps values
    // of its last use (values the view reads), so copies among them would change what the logic's records start
    // from. A copy is overwritten whole by the view that takes it. Copies hold values only, so nothing of the old
    // match stays alive through them.
    private static readonly Queue<RefSlot<CharacterAction>>[] s_viewCopies = NewQueues();
    private const int MaxViewCopies = 64;

    /// <summary>Empties every queue; the next records and view copies are made new.</summary>
    internal static void ClearPool()
    {
        foreach (Queue<RefSlot<CharacterAction>> queue in m_UnusedOrders)
        {
            queue.Clear();
        }
        foreach (Queue<RefSlot<CharacterAction>> queue in s_viewCopies)
        {
            queue.Clear();
        }
    }

    /// <summary>Keeps a saved view's copy for the saved views of later matches, while fewer than the most are kept.</summary>
    internal static void ReturnViewCopy(CharacterAction copy)
    {
        int kept = 0;
        foreach (Queue<RefSlot<CharacterAction>> queue in s_viewCopies)
        {
            kept += queue.Count;
        }
        if (kept < MaxViewCopies)
        {
            s_viewCopies[(int)copy.Type].Enqueue(new RefSlot<CharacterAction>(copy));
        }
    }

    /// <summary>A kept view copy of the given action's class, or null; its values are the last view's.</summary>
    internal static CharacterAction? TakeViewCopy(CharacterAction like)
    {
        Queue<RefSlot<CharacterAction>> queue = s_viewCopies[(int)like.Type];
        return queue.Count > 0 && queue.Peek().Item.GetType() == like.GetType() ? queue.Dequeue().Item : null;
    }

    public static CharacterAction? Create(CharacterAction.E_TYPE type)
    {
        if (type == CharacterAction.E_TYPE.E_STOP)
        {
            Log.Error("no Character Action to create.");
            return null;
        }
        Queue<RefSlot<CharacterAction>> queue = m_UnusedOrders[(int)type];
        if (queue.Count > 0)
        {
            // A reused record still carries the finished flag of its last use; the view would skip it.
            CharacterAction reused = queue.Dequeue().Item;
            reused.SetFinished(false);
            return reused;
        }
        return type switch
        {
            CharacterAction.E_TYPE.E_MOVE => new CharacterActionMove(),
            CharacterAction.E_TYPE.E_HIT => new CharacterActionHit(),
            CharacterAction.E_TYPE.E_HIT_FINISH => new CharacterActionHitFinish(),
            CharacterAction.E_TYPE.E_SERVE => new CharacterActionServe(),
            CharacterAction.E_TYPE.E_SERVE_MOVE => new CharacterActionServeMove(),
            CharacterAction.E_TYPE.E_SERVE_FAIL => new CharacterActionServeFail(),
            CharacterAction.E_TYPE.E_CLOSEUP => new CharacterActionCloseup(),
            _ => null,
        };
    }

    public static T Create<T>(CharacterAction.E_TYPE type) where T : CharacterAction => (T)Create(type)!;

    public static void Return(CharacterAction action) => m_UnusedOrders[(int)action.Type].Enqueue(new RefSlot<CharacterAction>(action));
}
