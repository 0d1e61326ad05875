/*
 * Numbers a character's states 0 to 4; an unset field reads as STATE_MOVE.
 */
namespace Tennis;

public enum E_CharacterState
{
    STATE_MOVE = 0,
    STATE_HIT = 1,
    STATE_SERVE = 2,
    STATE_SERVE_FAIL = 3,
    STATE_CLOSEUP = 4,
}
