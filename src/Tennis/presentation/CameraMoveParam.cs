using Engine;
using Engine.Resources;

namespace Tennis;

/// <summary>The match camera's follow parameters, a settings asset ("Obj/CameraMove"); the developers' camera panel edits one in place.</summary>
public sealed class CameraMoveParam
{
    public const string AssetPath = "Obj/CameraMove";

    public float zScale = 0.8f;
    public float zDistance = -12f;
    public float zMax = -26f;
    public float height = 7f;
    public float angle = 28f;
    public float fov = 45f;
    public float moveSpeed = 0.5f;
    public float ballPullHeight = 3f;
    public float angleScale = -0.01f;
    public float angleSpeed = 0.1f;
    public float fovScale = 3f;
    public float fovSpeed = 0.05f;

    /// <summary>A new record read from the settings asset, or null when the asset is missing or unreadable.</summary>
    public static CameraMoveParam? Load()
    {
        if (BuiltinResources.Load<SettingsAsset>(AssetPath) is not { } asset)
        {
            Log.Warning("Camera: settings asset " + AssetPath + " not found");
            return null;
        }
        try
        {
            return asset.Read<CameraMoveParam>();
        }
        catch (Engine.Json.JsonRecordException ex)
        {
            Log.Warning("Camera: settings asset " + AssetPath + " not read (" + ex.Message + ")");
            return null;
        }
    }
}
