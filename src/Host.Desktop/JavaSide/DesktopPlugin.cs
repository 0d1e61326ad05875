namespace Host.Desktop.JavaSide;

/// <summary>
/// One plugin of the desktop's Java side. It answers the contract methods of its services that it implements;
/// the others answer as the Java base plugin does (nothing, "", 0 or false).
/// </summary>
public abstract class DesktopPlugin
{
    protected DesktopPlugin(string id, int[] services)
    {
        Id = id;
        Services = services;
    }

    public string Id { get; }

    public int[] Services { get; }

    /// <summary>The plugin's type name in the plugin lists.</summary>
    public abstract string TypeName { get; }

    public virtual string Version => "1.0";

    public bool Offers(int service) => Array.IndexOf(Services, service) >= 0;

    public virtual void Init()
    {
    }

    public virtual void Dispose()
    {
    }

    /// <summary>Runs a contract method; false when this plugin does not implement it.</summary>
    public abstract bool TryCall(string method, object?[] args, out object? answer);

    public virtual bool HasFunction(string functionId) => false;

    /// <summary>The JSON of the function's result, or "" when there is no such function.</summary>
    public virtual string CallFunction(string functionId, string parameterJson) => "";
}
