namespace Engine.Java;

/// <summary>A host without a Java side: every class is unknown.</summary>
public sealed class NullJavaRuntime : IJavaRuntime
{
    /// <summary>The shared instance.</summary>
    public static readonly NullJavaRuntime Instance = new();

    /// <summary>Always throws, as a missing class does on a device.</summary>
    public JavaObject NewObject(string className) =>
        throw new JavaException("java.lang.ClassNotFoundException: " + className);
}
