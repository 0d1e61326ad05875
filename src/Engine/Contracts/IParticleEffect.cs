namespace Engine;

/// <summary>A particle effect on a scene object.</summary>
public interface IParticleEffect
{
    /// <summary>Starts emitting.</summary>
    void Play();
}
