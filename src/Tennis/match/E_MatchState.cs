namespace Tennis;

/// <summary>The match phases; also the state's index in the machine.</summary>
public enum E_MatchState
{
    STATE_PREPARE = 0,
    STATE_OPENING = 1,
    STATE_SERVE_PREPARE = 2,
    STATE_SERVE_BEGIN = 3,
    STATE_SERVE_END = 4,
    STATE_PLAYING = 5,
    STATE_BREAK = 6,
    STATE_END = 7,
}
