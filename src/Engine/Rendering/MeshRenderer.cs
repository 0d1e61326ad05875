namespace Engine;

/// <summary>Draws the mesh of the object's mesh filter with the renderer's material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw, taken from the mesh filter on the same object.</summary>
    public Mesh? Mesh => GameObject.GetComponent<MeshFilter>()?.Mesh;
}
