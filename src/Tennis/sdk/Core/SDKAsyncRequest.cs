using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>A request to the plugins that a routine can wait on until its answer arrives.</summary>
public class SDKAsyncRequest : IWaitable
{
    public bool isDone { get; internal set; }

    public string pluginId { get; internal set; } = "";

    public SDKError? error { get; internal set; }

    public bool keepWaiting => !isDone;

    bool IWaitable.KeepWaiting => keepWaiting;
}
