/*
 * Picks how a presentation ends: Replay by turn count, others by timer, None included.
 */
namespace Tennis;

public enum E_CloseupType
{
    Replay = 0,
    Action = 1,
    KeyPoint = 2,
    None = 3,
}
