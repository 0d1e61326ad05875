using Engine;

/// <summary>
/// Where inputs are logged until the match-log manager exists: one info line per input.
/// Replaced by LogMgr.DebugPBJoyStick.
/// </summary>
internal static class LockStepLogStandIn
{
    internal static void DebugPBJoyStick(uint peerId, int joyStickX, int joyStickY, uint touchType)
    {
        if (!Log.Enabled)
        {
            return;
        }
        Log.Info("peer=" + peerId + ", JoyStickX=" + joyStickX + ", JoyStickY=" + joyStickY + ", TouchType=" + touchType);
    }
}
