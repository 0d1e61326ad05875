namespace Engine;

/// <summary>A component whose opacity clips can animate (the first one on an object receives a track's alpha keys).</summary>
public interface IAnimatedAlpha
{
    /// <summary>Opacity, 0 transparent to 1 opaque.</summary>
    float Alpha { get; set; }
}
