/*
 * Replaces the Java runtime with objects that log each call into one shared list and give canned
 * answers. NewObject yields the plugin manager, whose caller getters yield further objects tied to
 * the same script, so Calls shows the order of calls across all of them.
 */
using Engine.Java;

namespace Tennis.Tests.sdk;

/// <summary>A Java side that answers from a script and writes every call down as "object.method(args)".</summary>
internal sealed class ScriptedJava : IJavaRuntime
{
    public readonly List<string> Calls = new();

    /// <summary>The plugin list answered per service type; a missing type answers "".</summary>
    public readonly Dictionary<int, string> Lists = new();

    /// <summary>A method of the plugin manager that throws, as a broken Java side would.</summary>
    public string? Failing;

    /// <summary>
    /// Recorded before the class is checked, so a refused class still appears in Calls. Only the
    /// plugin manager's class exists here.
    /// </summary>
    public JavaObject NewObject(string className)
    {
        Calls.Add("new " + className);
        return className == "com.duskfern.orvane.common.PluginManager"
            ? new Obj(this, "manager")
            : throw new JavaException("java.lang.ClassNotFoundException: " + className);
    }

    /// <summary>
    /// Makes arguments readable in Calls: an int array becomes "[1,2]", and the control character
    /// U+0001 inside strings becomes "|".
    /// </summary>
    private static string Text(object? a) => a switch
    {
        null => "null",
        int[] ia => "[" + string.Join(",", ia) + "]",
        string s => s.Replace('\u0001', '|'),
        _ => a.ToString()!,
    };

    private sealed class Obj : JavaObject
    {
        private readonly ScriptedJava _java;
        private readonly string _name;

        public Obj(ScriptedJava java, string name)
        {
            _java = java;
            _name = name;
        }

        public override string ClassName => _name;

        protected override object? Invoke(string method, object?[] args)
        {
            _java.Calls.Add(_name + "." + method + "(" + string.Join(",", args.Select(Text)) + ")");
            // Compared on every object, not just the manager, and after recording, so the failing
            // call is listed too. A null Failing matches no method.
            if (method == _java.Failing)
            {
                throw new JavaException("java.lang.RuntimeException: " + method + " failed");
            }
            if (method == "getPluginList")
            {
                return _java.Lists.GetValueOrDefault((int)args[0]!, "");
            }
            if (method.StartsWith("get", StringComparison.Ordinal) && method.EndsWith("Caller", StringComparison.Ordinal))
            {
                // Cuts "get" and "Caller" off the name, so getPayServiceCaller returns an object
                // called "PayService".
                return new Obj(_java, method[3..^6]);
            }
            // The answers are typed as string, long and bool; other methods, including those
            // without a result, give null.
            return method switch
            {
                "Plugin_getDeviceId" => "dev",
                "Plugin_getTotalRAMInBytes" => 0L,
                "Plugin_hasFunction" => false,
                _ => null,
            };
        }
    }
}
