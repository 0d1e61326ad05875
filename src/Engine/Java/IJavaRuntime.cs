namespace Engine.Java;

/// <summary>
/// The host application's Java side as the game reaches it: objects made by class name. A host installs its
/// runtime on <see cref="EngineHost.Java"/>; without one every class is unknown.
/// </summary>
public interface IJavaRuntime
{
    /// <summary>Creates an object of the named class with no constructor arguments; throws <see cref="JavaException"/> for an unknown class.</summary>
    JavaObject NewObject(string className);
}
