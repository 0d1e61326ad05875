using System.Numerics;
using Engine;
using Engine.Resources;

namespace Tennis;

/// <summary>One scripted close-up of the camera, a settings asset under "Obj/Closeup/" named like the close-up.</summary>
public sealed class CloseupMoveParam
{
    public const string PathPrefix = "Obj/Closeup/";

    /// <summary>Length in seconds.</summary>
    public float Time = 2f;

    /// <summary>True: the camera stands in the scene and turns about its vertical axis; false: it rides on the character.</summary>
    public bool IsScene;

    public bool IsRelativeToBone;

    /// <summary>Camera position: in the world for a scene close-up, in the character's space otherwise.</summary>
    public Vector3 StartPos = new(0f, 2f, 2f);

    /// <summary>Look-at point, added to the character's position.</summary>
    public Vector3 LookAtPos = new(0f, 1.5f, 0f);

    /// <summary>Field of view in degrees.</summary>
    public float Fov = 20f;

    /// <summary>Degrees per second the camera turns.</summary>
    public float AngularVelocity;

    /// <summary>The close-up of that name, or null (with a warning) when its asset is missing or unreadable.</summary>
    public static CloseupMoveParam? Load(string name)
    {
        string path = PathPrefix + name;
        if (BuiltinResources.Load<SettingsAsset>(path) is not { } asset)
        {
            Log.Warning("Close-up: settings asset " + path + " not found");
            return null;
        }
        try
        {
            return asset.Read<CloseupMoveParam>();
        }
        catch (Engine.Json.JsonRecordException ex)
        {
            Log.Warning("Close-up: settings asset " + path + " not read (" + ex.Message + ")");
            return null;
        }
    }
}
