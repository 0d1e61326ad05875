/*
 * Selects the match camera's mode; CloseupPlayer sets CM_Replay on a replay's second turn.
 */
namespace Tennis;

public enum E_CameraMode
{
    CM_Normal = 0,
    CM_Replay = 1,
    CM_Closeup = 2,
}
