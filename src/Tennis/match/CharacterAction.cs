namespace Tennis;

/// <summary>A game-turn record the logic hands to the view; pooled and reused without reset.</summary>
public class CharacterAction : IGameTurnAction
{
    public enum E_TYPE
    {
        E_MOVE = 0,
        E_HIT = 1,
        E_HIT_FINISH = 2,
        E_SERVE = 3,
        E_SERVE_MOVE = 4,
        E_SERVE_FAIL = 5,
        E_STOP = 6,
        E_CLOSEUP = 7,
        E_COUNT = 8,
    }

    public readonly E_TYPE Type;
    public bool m_Finished;

    protected CharacterAction(E_TYPE type) => Type = type;

    /// <summary>A record of its own with the same values (not from the pool).</summary>
    public CharacterAction Copy() => (CharacterAction)MemberwiseClone();

    public virtual bool IsFinished() => m_Finished;

    public virtual void SetFinished(bool finished) => m_Finished = finished;
}
