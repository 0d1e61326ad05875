/*
 * Describes one plugin by id, type, location, version and service numbers, the form in which
 * IServiceProvider lists its plugins. The constructor taking services fills allService; after the
 * other two it stays null until assigned.
 */
using System.Collections.Generic;

namespace Orvane.PluginStructs;

using Orvane.Extensions;

/// <summary>What a plugin manager knows of one plugin; never serialised.</summary>
public class PluginDefine
{
    public string? pluginId;
    public string? pluginType;
    public EPluginLocation pluginLocation;
    public int[]? allService;
    public string? pluginVersion;

    public PluginDefine()
    {
        pluginId = "";
        pluginType = "";
        pluginVersion = "";
        pluginLocation = EPluginLocation.ManagedCode;
    }

    public PluginDefine(string? id, string? type, EPluginLocation location, string? version)
    {
        pluginId = id;
        pluginType = type;
        pluginLocation = location;
        pluginVersion = version;
    }

    public PluginDefine(string? id, string? type, EPluginLocation location, string? version, IEnumerable<int> services)
        : this(id, type, location, version)
    {
        // The chained constructor has already set the other four fields.
        allService = services.ToArrayEx();
    }

    /// <summary>
    /// The location is left out, so plugins differing only there print alike.
    /// </summary>
    public override string ToString() =>
        string.Format("[PluginDefine pluginId({0}), pluginType({1}), pluginVersion({2}), services({3})]", pluginId, pluginType, pluginVersion, allService.ToStringEx("services"));
}
