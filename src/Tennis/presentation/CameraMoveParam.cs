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

    // The values of the asset as last read, and the asset they were read from: the resource cache hands out the
    // same asset until it is cleared, so each match gets a copy instead of parsing it again.
    private static SettingsAsset? s_source;
    private static CameraMoveParam? s_asset;

    /// <summary>A new record with the settings asset's values, or null when the asset is missing or unreadable.</summary>
    public static CameraMoveParam? Load()
    {
        if (BuiltinResources.Load<SettingsAsset>(AssetPath) is not { } asset)
        {
            Log.Warning("Camera: settings asset " + AssetPath + " not found");
            return null;
        }
        if (!ReferenceEquals(asset, s_source) || s_asset == null)
        {
            try
            {
                s_asset = asset.Read<CameraMoveParam>();
                s_source = asset;
            }
            catch (Engine.Json.JsonRecordException ex)
            {
                Log.Warning("Camera: settings asset " + AssetPath + " not read (" + ex.Message + ")");
                return null;
            }
        }
        return (CameraMoveParam)s_asset.MemberwiseClone();
    }
}
