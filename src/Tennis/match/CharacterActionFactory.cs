using Engine;

namespace Tennis;

/// <summary>
/// The process-wide pool of game-turn records, one queue per type. Records come back as they were
/// returned: nothing is reset. Only views read the records, so their leftover values never reach
/// the simulation.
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

    /// <summary>Empties every queue; the next records are made new.</summary>
    internal static void ClearPool()
    {
        foreach (Queue<RefSlot<CharacterAction>> queue in m_UnusedOrders)
        {
            queue.Clear();
        }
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
