using Engine;

namespace Tennis;

/// <summary>The tutorial manager under "Main".</summary>
public class FteMgr : Component
{
    public bool IsInited { get; private set; }

    /// <summary>True when the tutorial was started again from the settings window.</summary>
    public bool IsSettingFte { get; private set; }

    public bool IsRunning { get; private set; }

    public void Init(bool fromSetting)
    {
        IsSettingFte = fromSetting;
        IsInited = true;
    }

    public void StartFte()
    {
        App.EventMgr?.Post(EventKit.EventId.AvatarActive, false);
        IsRunning = true;
    }
}
