/// <summary>The session state: before login, waiting for its reply, logged in, matching, in a game.</summary>
public enum EGameState
{
    NotLogin = 0,
    WaitForLoginResponse = 1,
    Login = 2,
    Matching = 3,
    InMatch = 4,
}
