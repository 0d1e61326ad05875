/*
 * Tells a normal match from practice; an unset field reads as NORMAL.
 */
namespace Tennis;

public enum E_MatchType
{
    NORMAL = 0,
    PRACTICE = 1,
}
