namespace Engine;

/// <summary>Base of every component that draws something; the object's layer decides which cameras see it.</summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private Material? _sharedMaterial;

    /// <summary>The material shared with other renderers (template instances share it until one asks for its own).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _material = null;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so edits stay local.</summary>
    public Material Material
    {
        get
        {
            if (_material == null)
            {
                _material = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material();
                _sharedMaterial = _material;
            }
            return _material;
        }
        set
        {
            _material = value;
            _sharedMaterial = value;
        }
    }

    /// <summary>Whether this renderer casts shadows (kept for the drawing layer; the simple pass ignores it).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>True when a camera with this culling mask would draw it this frame.</summary>
    public bool IsVisibleTo(int cullingMask) => IsActiveAndEnabled && Layers.Contains(cullingMask, GameObject.Layer);
}
