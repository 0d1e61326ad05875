namespace Tennis;

/// <summary>The match camera; its simplest form only keeps its mode and flags.</summary>
public class CameraController
{
    public E_CameraMode Mode { get; set; }

    public bool Started { get; private set; }

    public bool Enabled { get; set; } = true;

    public int ResetCount { get; private set; }

    public void Init()
    {
        Reset();
        Mode = E_CameraMode.CM_Normal;
    }

    public void Reset()
    {
        Mode = E_CameraMode.CM_Normal;
        ResetCount++;
    }

    public void StartTrack() => Started = true;
}
