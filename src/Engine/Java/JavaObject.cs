namespace Engine.Java;

/// <summary>
/// One object on the Java side. Methods are called by name, synchronously, with string, int, long and int[]
/// arguments; an answer is nothing, a bool, an int, a long, a string or another Java object.
/// </summary>
public abstract class JavaObject
{
    /// <summary>Creates an object of the named class through the running host's Java side.</summary>
    public static JavaObject Create(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return EngineHost.Require().Java.NewObject(className);
    }

    /// <summary>The Java class name of the object.</summary>
    public abstract string ClassName { get; }

    /// <summary>Calls a method whose answer is dropped.</summary>
    public void Call(string method, params object?[] args) => Invoke(method, CheckArguments(method, args));

    /// <summary>Calls a method and takes its answer as a T (bool, int, long, string or <see cref="JavaObject"/>).</summary>
    public T? Call<T>(string method, params object?[] args)
    {
        object? answer = Invoke(method, CheckArguments(method, args));
        if (answer == null)
        {
            // A null object or string comes back as null; a primitive answer is always present on the Java side.
            if (default(T) != null)
            {
                throw new JavaException(ClassName + "." + method + " answered nothing where a " + typeof(T).Name + " was expected");
            }
            return default;
        }
        if (answer is T typed)
        {
            return typed;
        }
        throw new JavaException(ClassName + "." + method + " answered a " + answer.GetType().Name + " where a " + typeof(T).Name + " was expected");
    }

    /// <summary>Runs the named method; throws <see cref="JavaException"/> for an unknown method or wrong arguments.</summary>
    protected abstract object? Invoke(string method, object?[] args);

    private object?[] CheckArguments(string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        foreach (object? a in args)
        {
            // The bridge marshals only these; anything else would be a fault in the caller, not in Java.
            if (a is not (null or string or int or long or int[]))
            {
                throw new ArgumentException(ClassName + "." + method + ": a " + a.GetType().Name + " cannot cross to Java");
            }
        }
        return args;
    }
}
