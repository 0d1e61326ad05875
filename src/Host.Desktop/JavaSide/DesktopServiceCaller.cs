using Engine.Java;
using Orvane;

namespace Host.Desktop.JavaSide;

/// <summary>
/// The caller object of one service (or of all plugins, for the general caller): checks every call against the
/// contract, then hands commands to every target plugin and takes a query's answer from the first that has one.
/// </summary>
public sealed class DesktopServiceCaller : JavaObject
{
    private readonly int _service;
    private readonly DesktopPluginManager _manager;
    private readonly List<string>? _callLog;
    private HashSet<string>? _targets;

    internal DesktopServiceCaller(int service, DesktopPluginManager manager, List<string>? callLog)
    {
        _service = service;
        _manager = manager;
        _callLog = callLog;
    }

    public override string ClassName => "com.duskfern.orvane.common.ServiceCaller";

    public int Service => _service;

    protected override object? Invoke(string method, object?[] args)
    {
        if (!JavaPluginContract.Methods.TryGetValue(method, out JavaMethod? m)
            || (m.Service != JavaPluginContract.AnyService && m.Service != _service))
        {
            throw new JavaException("java.lang.NoSuchMethodError: caller of service " + _service + " has no method " + method);
        }
        if (!JavaPluginContract.Fits(m, args))
        {
            throw new JavaException("java.lang.IllegalArgumentException: " + method + " takes (" + string.Join(", ", m.Arguments.Select(t => t.Name)) + ")");
        }
        _callLog?.Add(_service + ":" + method);
        switch (method)
        {
            case "setTargetPlugins":
                string ids = (string?)args[0] ?? "";
                _targets = ids.Length == 0 ? new HashSet<string>() : new HashSet<string>(ids.Split(Constants.kStructDelimiter));
                return null;
            case "Plugin_hasFunction":
                return Targets().Any(p => p.HasFunction((string?)args[0] ?? ""));
            case "Plugin_callFunction":
                foreach (DesktopPlugin p in Targets())
                {
                    string r = p.CallFunction((string?)args[0] ?? "", (string?)args[1] ?? "");
                    if (r.Length > 0)
                    {
                        return r;
                    }
                }
                return "";
        }
        if (m.Answer == null)
        {
            // Every target gets the command even when one fails; the caller then learns of the first failure.
            Exception? failed = null;
            foreach (DesktopPlugin p in Targets())
            {
                try
                {
                    p.TryCall(method, args, out _);
                }
                catch (Exception ex)
                {
                    failed ??= ex;
                }
            }
            return failed == null ? null : throw new JavaException(failed.GetType().Name + " in " + method + ": " + failed.Message, failed);
        }
        foreach (DesktopPlugin p in Targets())
        {
            if (p.TryCall(method, args, out object? answer) && answer != null && answer.GetType() == m.Answer)
            {
                return answer;
            }
        }
        return JavaPluginContract.DefaultAnswer(m);
    }

    private List<DesktopPlugin> Targets() =>
        _manager.Plugins.Where(p => (_service == Constants.kUnknownService || p.Offers(_service)) && (_targets == null || _targets.Contains(p.Id))).ToList();
}
