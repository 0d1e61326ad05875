namespace Engine.Resources;

/// <summary>An asset that makes scene objects: an object template or a 3D model file.</summary>
public interface ISceneObjectAsset
{
    /// <summary>Creates a fresh copy in the active scene under the parent; null when it cannot be built.</summary>
    GameObject? Instantiate(Transform? parent = null);
}
