/*
 * Builds scene objects and looks up components by type. CreateComponent goes through
 * CreateSceneObject, and FindOrCreate falls back to CreateComponent when its search finds nothing.
 */
using Engine;

/// <summary>Creates named scene objects and components.</summary>
public static class SceneObjectMgr
{
    public static GameObject CreateSceneObject(string name, GameObject? parent)
    {
        // A null parent passes a null transform on instead of throwing.
        return new GameObject(name, parent?.Transform);
    }

    public static T CreateComponent<T>(string name, GameObject? parent) where T : Component, new() =>
        CreateSceneObject(name, parent).AddComponent<T>();

    /// <summary>The first T in the loaded scenes, or a new one on an object named "Tobe Named".</summary>
    public static T FindOrCreate<T>() where T : Component, new()
    {
        // Checked before the search, since both scenes are reached through the host.
        EngineHost host = EngineHost.Current ?? throw new System.InvalidOperationException("No engine host is running.");
        foreach (GameObject root in host.Scenes.ActiveScene.RootObjects)
        {
            T? found = root.GetComponentInChildren<T>(true);
            if (found != null)
            {
                return found;
            }
        }
        // Reached only when the active scene has no T, so a match there wins over one in the
        // persistent scene.
        foreach (GameObject root in host.Scenes.PersistentScene.RootObjects)
        {
            T? found = root.GetComponentInChildren<T>(true);
            if (found != null)
            {
                return found;
            }
        }
        return CreateComponent<T>("Tobe Named", null);
    }
}
