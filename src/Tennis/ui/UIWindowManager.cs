namespace Tennis;

/// <summary>The game's window manager on the UI root.</summary>
public class UIWindowManager : UIBaseWindowManager
{
    /// <summary>True while the cameras draw the match layers rather than the lobby's.</summary>
    public bool GameCullingMask { get; private set; }

    public void SetCameraCullingMaskGame() => GameCullingMask = true;

    public void SetCameraCullingMaskMain() => GameCullingMask = false;
}
