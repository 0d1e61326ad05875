/*
 * Numbers the referee's phases; HitResultCalculator.Run ignores hit input during
 * WAITING_FOR_SERVE.
 */
namespace Tennis;

public enum E_RefereeState
{
    WAITING_FOR_SERVE = 0,
    SERVING = 1,
    PLAYING = 2,
    PRACTICING = 3,
}
