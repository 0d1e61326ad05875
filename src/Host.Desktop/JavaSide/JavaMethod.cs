namespace Host.Desktop.JavaSide;

/// <summary>One method of the Java side's contract: its service, argument types in order and answer type (null: none).</summary>
internal sealed record JavaMethod(string Name, int Service, Type[] Arguments, Type? Answer);
