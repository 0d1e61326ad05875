/*
 * Gives the computer opponent a read-only window on one match. Each member reads through to the
 * match when asked, so nothing is cached, and returns a neutral value while the part it needs is
 * missing.
 */
using System.Numerics;

namespace Tennis;

/// <summary>What the computer opponent reads of a match: the logic state of the last executed turn.</summary>
public class MatchAIView : IAIMatchView
{
    private readonly Match _match;

    public MatchAIView(Match match) => _match = match;

    public BallSnap? Ball => _match.TennisBall?.Snap;

    public bool IsInputAvailable => _match.IsInputAvailable;

    public int ServeId => _match.MatchReferee?.GetServeId() ?? -1;

    public bool IsWaitingForServe => _match.MatchReferee?.State == E_RefereeState.WAITING_FOR_SERVE;

    public uint MainPlayerId => _match.CharacterMgr?.MainPlayer?.PeerId ?? 0;

    /// <summary>
    /// Fixed-point position from the snapshot, whereas ModelPosition returns the floating-point
    /// one.
    /// </summary>
    public FixedVector3 LogicPosition(uint peerId) => _match.CharacterMgr?.GetPlayerById(peerId)?.Snap.TransformPosFP ?? FixedVector3.Zero;

    public int Sign(uint peerId) => _match.CharacterMgr?.GetPlayerById(peerId)?.Sign ?? 1;

    public Vector3 ModelPosition(uint peerId) => _match.CharacterMgr?.GetPlayerById(peerId)?.m_SnapPosition ?? Vector3.Zero;
}
