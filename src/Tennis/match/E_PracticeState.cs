/*
 * Numbers the practice phases in order; unlike E_MatchState, none concerns the serve.
 */
namespace Tennis;

public enum E_PracticeState
{
    STATE_PREPARE = 0,
    STATE_PLAYING = 1,
    STATE_END = 2,
}
