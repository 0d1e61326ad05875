/*
 * Tells which kind of key point applies; an unset field reads as NONE.
 */
namespace Tennis;

public enum E_KeyPointType
{
    NONE = 0,
    BREAK_POINT = 1,
    SET_POINT = 2,
    MATCH_POINT = 3,
}
