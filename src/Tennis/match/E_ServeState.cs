/*
 * Numbers the serve's steps from 0; an unset field reads as SS_NONE.
 */
namespace Tennis;

public enum E_ServeState
{
    SS_NONE = 0,
    SS_TOUCH = 1,
    SS_HIT = 2,
}
