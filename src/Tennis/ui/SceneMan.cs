using Engine;

namespace Tennis;

/// <summary>Switches between scene types behind a loading window.</summary>
public class SceneMan
{
    public ESceneType CurrentSceneType { get; set; } = ESceneType.SCENE_INVALID;

    public ESceneType PreviousSceneType { get; private set; } = ESceneType.SCENE_INVALID;

    public bool IsInited { get; private set; }

    public void Init() => IsInited = true;

    public void SwitchScene(ESceneType type, string? sceneName = null, object? param = null)
    {
        if (type == CurrentSceneType)
        {
            return;
        }
        PreviousSceneType = CurrentSceneType;
        CurrentSceneType = type;
        if (!string.IsNullOrEmpty(sceneName) && EngineHost.Current is { } host && host.Scenes.IsRegistered(sceneName))
        {
            host.Scenes.LoadScene(sceneName);
        }
    }
}
