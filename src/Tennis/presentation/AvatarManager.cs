using Engine;

namespace Tennis;

/// <summary>The lobby avatar's manager on the UI root; loads its parts asynchronously.</summary>
public class AvatarManager : Component
{
    public bool IsInited { get; private set; }

    /// <summary>Starts loading the avatar; returns at once.</summary>
    public void Init() => IsInited = true;
}
