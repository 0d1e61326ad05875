namespace Engine.Java;

/// <summary>A failure on the Java side (a missing class or method, wrong arguments, or an exception thrown there).</summary>
public sealed class JavaException : Exception
{
    /// <summary>Creates the failure with the Java side's text.</summary>
    public JavaException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
