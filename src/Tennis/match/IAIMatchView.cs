using System.Numerics;

namespace Tennis;

/// <summary>
/// What the computer opponent's tasks read of the running match: the logic state left by the last executed turn,
/// plus the displayed model positions some tasks use. Kept apart from the match so the tasks can be exercised
/// on a scripted court.
/// </summary>
public interface IAIMatchView
{
    /// <summary>The current ball's simulated state, or null when there is no ball.</summary>
    BallSnap? Ball { get; }

    /// <summary>The match's input-available flag.</summary>
    bool IsInputAvailable { get; }

    /// <summary>The referee's server of the current point (negative when unknown).</summary>
    int ServeId { get; }

    /// <summary>True while the referee waits for the serve.</summary>
    bool IsWaitingForServe { get; }

    /// <summary>The local player's peer id.</summary>
    uint MainPlayerId { get; }

    /// <summary>A character's logic position in metres (y = 0).</summary>
    FixedVector3 LogicPosition(uint peerId);

    /// <summary>A character's side sign: +1 on the negative-z half facing +z, -1 on the other.</summary>
    int Sign(uint peerId);

    /// <summary>Where a character's model is shown.</summary>
    Vector3 ModelPosition(uint peerId);
}
